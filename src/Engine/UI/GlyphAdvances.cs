namespace Conquest.Engine;

/// <summary>
/// How far each character a host loaded into a font moves the pen, at any size: the advances measured at one
/// pixel height and scaled. A character that was not loaded is drawn as the stand-in (a question mark) and
/// takes its room. A host that steps its glyphs by these advances and measures with them places text exactly
/// where it measured it. Reading allocates nothing.
/// </summary>
public sealed class GlyphAdvances
{
    /// <summary>What a font draws for a character it was not given.</summary>
    private const int StandIn = '?';

    private readonly float[] _ascii = new float[128];
    private readonly Dictionary<int, float> _advances;
    private readonly float _pixelHeight;
    private readonly float _standIn;
    private readonly float _spacing;

    /// <param name="advances">The loaded characters and their advances at <paramref name="pixelHeight"/>.</param>
    /// <param name="spacing">Room added after every character, as a fraction of the size.</param>
    public GlyphAdvances(IEnumerable<KeyValuePair<int, float>> advances, float pixelHeight, float spacing = 0f)
    {
        ArgumentNullException.ThrowIfNull(advances);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        _advances = new Dictionary<int, float>(advances);
        _pixelHeight = pixelHeight;
        _spacing = spacing;
        _standIn = _advances.TryGetValue(StandIn, out float standIn) ? standIn : pixelHeight / 2f;
        for (int c = 0; c < _ascii.Length; c++)
        {
            _ascii[c] = _advances.TryGetValue(c, out float advance) ? advance : _standIn;
        }
    }

    /// <summary>The advances of <paramref name="codepoints"/> as <paramref name="font"/> gives them.</summary>
    public static GlyphAdvances Of(TrueTypeMetrics font, IEnumerable<int> codepoints, float pixelHeight = 64f)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(codepoints);
        return new GlyphAdvances(codepoints.Distinct().Select(c => KeyValuePair.Create(c, font.Advance(c, pixelHeight))), pixelHeight);
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        float advance = codepoint is >= 0 and < 128
            ? _ascii[codepoint]
            : _advances.TryGetValue(codepoint, out float known) ? known : _standIn;
        return (advance * size / _pixelHeight) + (_spacing * size);
    }

    /// <summary>The width of <paramref name="text"/> on one line at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value, size);
        }

        return width;
    }
}
