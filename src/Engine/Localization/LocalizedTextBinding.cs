namespace Conquest.Engine;

/// <summary>
/// Keeps a label showing a localised text. While enabled it resolves <see cref="StringReference"/> in the
/// selected locale, writes the text into <see cref="Target"/> (or the <see cref="Text"/> on its own object), and
/// then raises <see cref="TextUpdated"/> with it, so that a listener can restyle the label it just wrote (bold and
/// shaping for Arabic). A missing entry writes and reports the empty text.
///
/// It resolves when it is enabled, when the reference is set and when the selected locale changes, but writes
/// and raises only when the table, the key or the locale differ from what it last wrote: handing it the same
/// reference again does nothing. A change made while it is raising (a listener that re-points and hands back
/// the reference, or changes the locale) is taken up after the raise returns, never inside it, so listeners do
/// not recurse. It listens to locale changes only while enabled; one made while disabled is taken up at enable.
/// </summary>
public sealed class LocalizedTextBinding : Component
{
    // Listeners that keep handing different entries back would otherwise loop for ever.
    private const int MaxUpdatesPerChange = 8;

    private LocalizedString? _reference;
    private Text? _target;
    private bool _listening;
    private bool _updating;
    private bool _changedWhileUpdating;
    private bool _written;
    private string? _writtenTable;
    private string? _writtenKey;
    private Locale? _writtenLocale;

    /// <summary>The entry shown; none shows nothing and leaves the label as it is.</summary>
    public LocalizedString? StringReference
    {
        get => Alive(_reference);
        set
        {
            _reference = Alive(value);
            if (value is null)
            {
                _written = false;
                return;
            }

            Rebind();
        }
    }

    /// <summary>The label written; none means the <see cref="Text"/> on this object, looked up at each write.</summary>
    public Text? Target
    {
        get => Alive(_target);
        set => _target = Alive(value);
    }

    /// <summary>Raised with the text just written (empty for a missing entry).</summary>
    public GameEvent<string> TextUpdated { get; } = new();

    protected internal override void OnEnable()
    {
        if (!_listening)
        {
            World.Localization.SelectedLocaleChanged.AddListener(OnLocaleChanged);
            _listening = true;
        }

        Rebind();
    }

    protected internal override void OnDisable()
    {
        if (_listening)
        {
            World.Localization.SelectedLocaleChanged.RemoveListener(OnLocaleChanged);
            _listening = false;
        }
    }

    private void OnLocaleChanged(Locale locale) => Rebind();

    private void Rebind()
    {
        if (_updating)
        {
            _changedWhileUpdating = true;
            return;
        }

        _updating = true;
        try
        {
            for (int pass = 0; pass < MaxUpdatesPerChange; pass++)
            {
                _changedWhileUpdating = false;
                if (!TryResolveChange(out string text))
                {
                    return;
                }

                var target = _target ?? GetComponent<Text>();
                if (target is not null)
                {
                    target.Value = text;
                }

                TextUpdated.Invoke(text);
                if (!_changedWhileUpdating)
                {
                    return;
                }
            }

            Log.Error($"{DisplayName}: the text-updated listeners kept changing the entry; stopped after {MaxUpdatesPerChange} updates.");
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>The text to write when the entry or the locale differs from what was last written.</summary>
    private bool TryResolveChange(out string text)
    {
        text = string.Empty;
        if (_reference is null || !IsActiveAndEnabled)
        {
            return false;
        }

        var localization = World.Localization;
        var locale = localization.SelectedLocale;
        string table = _reference.Table;
        string key = _reference.Key;
        if (_written && ReferenceEquals(locale, _writtenLocale)
            && string.Equals(table, _writtenTable, StringComparison.Ordinal)
            && string.Equals(key, _writtenKey, StringComparison.Ordinal))
        {
            return false;
        }

        _written = true;
        _writtenTable = table;
        _writtenKey = key;
        _writtenLocale = locale;
        text = localization.GetString(table, key) ?? string.Empty;
        return true;
    }
}
