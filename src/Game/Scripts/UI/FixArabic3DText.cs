using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Applies the localised-text rule to a label whose entry is bound on the same object: after each text the
/// binding writes, and once at start on whatever text the label holds then.
/// </summary>
public sealed class FixArabic3DText : Component
{
    /// <summary>Keep Arabic diacritics when shaping.</summary>
    public bool showTashkeel = true;

    /// <summary>Write digits as Hindu numerals when shaping.</summary>
    public bool useHinduNumbers = true;

    public Text? textMesh;

    public FontData? _fontData;

    /// <summary>The binding wrote a new text into the label: style it for the selected locale.</summary>
    public void FixedText(string text)
    {
        var label = Label;
        Log.Info(Name);
        var locale = World.Localization.SelectedLocale;
        Log.Info("Selected Language : " + locale?.Name);
        _fontData?.SetFont(label, locale?.SortOrder ?? -1);
        if (LocalizedText.IsArabic(locale))
        {
            label.Bold = true;
            Log.Info("Fixed Text");
            label.Value = ArabicShaper.Shape(label.Value, showTashkeel, useHinduNumbers);
        }
        else
        {
            label.Bold = false;
        }
    }

    /// <summary>Bold and shaped, whatever the locale; the font is left alone.</summary>
    public void FixedText()
    {
        var label = Label;
        Log.Info("Selected Language : " + World.Localization.SelectedLocale?.Name);
        label.Bold = true;
        Log.Info("Fixed Text");
        label.Value = ArabicShaper.Shape(label.Value, showTashkeel, useHinduNumbers);
    }

    protected override void Awake()
    {
        _fontData = World.Resources.Load<FontData>(FontData.ResourceName);
        textMesh ??= GetComponent<Text>();
        if (GetComponent<LocalizedTextBinding>() is { } binding)
        {
            binding.TextUpdated.AddListener(FixedText); // the binding is on this object and lives as long as it

            // A binding that came first on the object has written its text already, and a scene's first frame
            // is drawn before the starts: style that text now (shaping is safe to repeat at start).
            if (textMesh is { Value.Length: > 0 } written)
            {
                FixedText(written.Value);
            }
        }
    }

    protected override void Start() => FixedText(Label.Value);

    private Text Label => textMesh ?? throw new InvalidOperationException($"'{Name}' has no label to localise.");
}
