using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A line (or lines) of text. With <see cref="RichText"/> on, <c>&lt;color=#RRGGBB&gt;...&lt;/color&gt;</c>
/// colours what it holds and <c>&lt;link="id"&gt;...&lt;/link&gt;</c> makes it a link; other markup shows as
/// written. Sizes are in canvas units (reference pixels on a screen-space canvas). The text is laid out with the
/// world's <see cref="EventSystem.TextMeasurer"/>, the same one the host draws with, so the link found under a
/// point is the link drawn there.
/// </summary>
public sealed class Text : Graphic
{
    private readonly RichTextMarkup _source = new();
    private readonly TextLayout _layout = new();
    private string _value = string.Empty;
    private bool _richText = true;
    private float _shrinkLimit = 1f;
    private bool _parsed;
    private int _sourceVersion;

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _parsed = false;
            }
        }
    }

    /// <summary>None means the host's default font.</summary>
    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public VerticalTextAlignment VerticalAlignment { get; set; } = VerticalTextAlignment.Middle;

    /// <summary>Whether lines wrap at the rectangle's width; either way, what passes the rectangle is clipped.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>
    /// How far the text may shrink, as a fraction of <see cref="FontSize"/>, so that it fits its rectangle: its
    /// lines within the height and the width, and no word broken across two lines. It takes the largest size
    /// that fits, down to this fraction (and that smallest size when even it does not fit). 1, the default, keeps
    /// <see cref="FontSize"/>.
    /// </summary>
    public float ShrinkLimit
    {
        get => _shrinkLimit;
        set => _shrinkLimit = Math.Clamp(value, 0.05f, 1f);
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    /// <summary>The characters shown: the value without its rich-text tags.</summary>
    public string DisplayedText
    {
        get
        {
            EnsureParsed();
            return _source.Plain;
        }
    }

    /// <summary>How many links the text holds, in order of appearance.</summary>
    public int LinkCount
    {
        get
        {
            EnsureParsed();
            return _source.LinkIds.Count;
        }
    }

    public string GetLinkId(int index)
    {
        EnsureParsed();
        return _source.LinkIds[index];
    }

    /// <summary>
    /// The text laid out for a rectangle of <paramref name="width"/> by <paramref name="height"/> canvas units,
    /// with the world's measurer. The same object is returned each time and rebuilt only when something it
    /// depends on changed.
    /// </summary>
    public TextLayout GetLayout(float width, float height)
    {
        EnsureParsed();
        _layout.Update(this, _source, _sourceVersion, World.EventSystem.TextMeasurer, width, height);
        return _layout;
    }

    /// <summary>
    /// The id of the link drawn under a screen point, or none when the point is over no link (or the text is not
    /// on a shown canvas).
    /// </summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled || !UiLayout.TryGetRect(Transform, out var rect, out float scale) || scale <= 0f)
        {
            return null;
        }

        var layout = GetLayout(rect.Width / scale, rect.Height / scale);
        int run = layout.RunAt(screenPoint, rect, scale);
        if (run < 0)
        {
            return null;
        }

        int link = layout.GetRun(run).Link;
        return link < 0 ? null : _source.LinkIds[link];
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _source.Parse(_value, _richText);
        _sourceVersion++;
        _parsed = true;
    }
}
