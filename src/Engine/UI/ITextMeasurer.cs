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
