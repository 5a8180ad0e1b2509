namespace Conquest.Engine;

/// <summary>
/// Measures text with the advances of a host's two interface fonts, regular and bold, whatever font asset a
/// label names: the host draws every label in one of the two.
/// </summary>
public sealed class GlyphTextMeasurer(GlyphAdvances regular, GlyphAdvances bold, float lineSpacing) : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, FontAsset? font, float size, bool isBold) =>
        (isBold ? bold : regular).Measure(text, size);

    public float LineHeight(FontAsset? font, float size, bool isBold) => size * lineSpacing;
}
