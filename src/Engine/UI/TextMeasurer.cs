namespace Conquest.Engine;

/// <summary>
/// Widths of text as the host draws it, so that the engine can wrap lines and find what lies under a point
/// the same way the host places the glyphs. Sizes and widths are in the same unit (the engine passes reference
/// pixels). Install the host's on <see cref="EventSystem.TextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance of <paramref name="text"/> drawn on one line.</summary>
    float Measure(ReadOnlySpan<char> text, FontAsset? font, float size, bool bold);

    /// <summary>The distance from one line's top to the next one's.</summary>
    float LineHeight(FontAsset? font, float size, bool bold);
}

/// <summary>
/// The measurer used until the host installs its own: every character (UTF-16 unit) is
/// <see cref="CharacterWidth"/> of the size wide, whatever the font, so layouts are the same on every machine.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharacterWidth { get; init; } = 0.5f;

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing { get; init; } = 1.2f;

    public float Measure(ReadOnlySpan<char> text, FontAsset? font, float size, bool bold) => text.Length * CharacterWidth * size;

    public float LineHeight(FontAsset? font, float size, bool bold) => LineSpacing * size;
}
