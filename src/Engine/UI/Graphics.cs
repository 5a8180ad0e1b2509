namespace Conquest.Engine;

/// <summary>Something drawn in an interface rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element can be hit by the pointer (and so block what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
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

/// <summary>A coloured rectangle, optionally showing a named sprite, optionally filled only in part.</summary>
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

/// <summary>A line (or lines) of text. Rich text understands colour and link tags.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>None means the host's default font.</summary>
    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool RichText { get; set; } = true;
}
