using System.Numerics;

namespace Conquest.Engine;

/// <summary>Something drawn in an interface rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element can be hit by the pointer (and so block what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The root canvas of the tree this element is in, or none.</summary>
    public Canvas? Canvas => UiLayout.FindRootCanvas(Transform);

    /// <summary>The element's rectangle on the screen now (see <see cref="RectTransform.ScreenRect"/>).</summary>
    public ScreenRect ScreenRect => UiLayout.TryGetRect(Transform, out var rect, out _) ? rect : default;

    /// <summary>The opacity it is drawn with: its colour's alpha times every enabled canvas group above it.</summary>
    public float EffectiveAlpha => Color.A * GroupState.At(Transform).Alpha;
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A coloured rectangle, optionally showing a named sprite, optionally filled only in part. A filled image
/// grows from the left (horizontal), the bottom (vertical), or clockwise from twelve o'clock (radial);
/// <see cref="FillFromEnd"/> starts it at the right, the top, or turns it anticlockwise.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite's name, or none for a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For a filled image, whether the fill grows from the far end (right, top) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A font by name; the host maps names to the fonts it loaded.</summary>
public sealed record FontAsset(string Name);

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
    /// The text laid out for a rectangle <paramref name="width"/> canvas units wide, with the world's measurer.
    /// The same object is returned each time and rebuilt only when something it depends on changed.
    /// </summary>
    public TextLayout GetLayout(float width)
    {
        EnsureParsed();
        _layout.Update(this, _source, _sourceVersion, World.EventSystem.TextMeasurer, width);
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

        var layout = GetLayout(rect.Width / scale);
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
