namespace Conquest.Desktop;

/// <summary>The voices sounds are made with; the game ships no sound files.</summary>
internal enum ToneKind
{
    Beep,
    Click,
    Chime,
    Shot,
    Thud,
    Step,
    Hum,
    Fanfare,
}

/// <summary>
/// Makes a clip's samples in code from its name: a word in the name picks a voice (a coin chime, a shot, a
/// thud, ...), anything else beeps. The samples last as long as the clip says, within limits, so what is heard
/// ends about when the game thinks it does. Everything here is pure and deterministic: the same name and length
/// always give the same samples.
/// </summary>
internal static class Tones
{
    public const int SampleRate = 44100;

    public const float MinSeconds = 0.03f;

    public const float MaxSeconds = 2f;

    private const float Peak = 0.4f;

    private const float EdgeSeconds = 0.004f;

    // First match wins, so the more specific words come first.
    private static readonly (string Word, ToneKind Kind)[] Words =
    [
        ("click", ToneKind.Click),
        ("button", ToneKind.Click),
        ("tap", ToneKind.Click),
        ("coin", ToneKind.Chime),
        ("gold", ToneKind.Chime),
        ("money", ToneKind.Chime),
        ("earn", ToneKind.Chime),
        ("spend", ToneKind.Chime),
        ("collect", ToneKind.Chime),
        ("shot", ToneKind.Shot),
        ("shoot", ToneKind.Shot),
        ("gun", ToneKind.Shot),
        ("fire", ToneKind.Shot),
        ("cannon", ToneKind.Shot),
        ("canon", ToneKind.Shot),
        ("foot", ToneKind.Step),
        ("step", ToneKind.Step),
        ("engine", ToneKind.Hum),
        ("car", ToneKind.Hum),
        ("motor", ToneKind.Hum),
        ("win", ToneKind.Fanfare),
        ("upgrade", ToneKind.Fanfare),
        ("unlock", ToneKind.Fanfare),
        ("level", ToneKind.Fanfare),
        ("hit", ToneKind.Thud),
        ("die", ToneKind.Thud),
        ("dead", ToneKind.Thud),
        ("death", ToneKind.Thud),
        ("land", ToneKind.Thud),
        ("explo", ToneKind.Thud),
        ("bomb", ToneKind.Thud),
        ("nuke", ToneKind.Thud),
        ("destroy", ToneKind.Thud),
        ("fail", ToneKind.Thud),
        ("thud", ToneKind.Thud),
    ];

    public static ToneKind KindFor(string clipName)
    {
        foreach (var (word, kind) in Words)
        {
            if (clipName.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }

        return ToneKind.Beep;
    }

    public static int SampleCount(float clipSeconds) =>
        (int)(Math.Clamp(clipSeconds, MinSeconds, MaxSeconds) * SampleRate);

    /// <summary>Writes the voice's 16-bit mono samples into <paramref name="samples"/>, filling it.</summary>
    public static void Fill(ToneKind kind, Span<short> samples)
    {
        int count = samples.Length;
        float seconds = count / (float)SampleRate;
        uint noise = 0x9E3779B9u;
        float phase = 0f;
        float smoothed = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float value;
            switch (kind)
            {
                case ToneKind.Click:
                    value = Sine(2000f, t) * MathF.Exp(-t / 0.004f);
                    break;
                case ToneKind.Chime:
                    // Two bell notes a fourth apart, the second after 80 ms.
                    value = (t < 0.08f ? Sine(1318.5f, t) : Sine(1760f, t)) * MathF.Exp(-t / 0.15f);
                    break;
                case ToneKind.Shot:
                    value = ((0.7f * Noise(ref noise)) + (0.5f * Sine(120f, t))) * MathF.Exp(-t / 0.05f);
                    break;
                case ToneKind.Thud:
                    // A low note falling from 110 to 50 Hz; the phase is summed so the sweep stays smooth.
                    phase += 2f * MathF.PI * (50f + (60f * MathF.Exp(-t / 0.05f))) / SampleRate;
                    value = MathF.Sin(phase) * MathF.Exp(-t / 0.12f);
                    break;
                case ToneKind.Step:
                    smoothed += 0.15f * (Noise(ref noise) - smoothed);
                    value = 1.5f * smoothed * MathF.Exp(-t / 0.03f);
                    break;
                case ToneKind.Hum:
                    value = (0.6f * Sine(70f, t)) + (0.3f * Sine(140f, t));
                    break;
                case ToneKind.Fanfare:
                    // C, E, G, high C, one after another over the clip.
                    float note = seconds / 4f;
                    int step = Math.Min(3, (int)(t / note));
                    value = Sine(523.25f * Interval(step), t) * MathF.Exp(-(t - (step * note)) / 0.25f);
                    break;
                default:
                    value = Sine(880f, t);
                    break;
            }

            // Short fades at both ends, so no voice starts or stops with a click of its own.
            float edge = Math.Min(1f, Math.Min(i, count - 1 - i) / (EdgeSeconds * SampleRate));
            samples[i] = (short)(Math.Clamp(value * edge * Peak, -1f, 1f) * short.MaxValue);
        }
    }

    private static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    private static float Interval(int step) => step switch
    {
        0 => 1f,
        1 => 1.2599f,
        2 => 1.4983f,
        _ => 2f,
    };

    /// <summary>White noise from a fixed-seed generator, -1 to 1.</summary>
    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
