namespace Conquest.Engine;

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
