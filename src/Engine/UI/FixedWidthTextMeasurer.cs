namespace Conquest.Engine;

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
