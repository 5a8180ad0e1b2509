namespace Conquest.Engine;

/// <summary>
/// A mixer the game's sounds go through, a shared data asset. It exposes one parameter, the effects volume in
/// decibels (0 = as recorded, -80 = silent), under a name the content chooses; sources routed to it are scaled
/// by the matching linear gain. Values are kept within <see cref="MinDecibels"/>..<see cref="MaxDecibels"/>.
/// </summary>
public sealed class AudioMixer
{
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>At or below this the mixer is silent.</summary>
    public const float MinDecibels = -80f;

    public const float MaxDecibels = 20f;

    private float _effectsDecibels;

    public AudioMixer(string name = "Mixer", string effectsVolumeParameter = EffectsVolume)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(effectsVolumeParameter);
        Name = name;
        EffectsVolumeParameter = effectsVolumeParameter;
    }

    public string Name { get; }

    /// <summary>The name under which the effects volume is exposed to <see cref="SetFloat"/> and <see cref="GetFloat"/>.</summary>
    public string EffectsVolumeParameter { get; }

    public float EffectsVolumeDecibels
    {
        get => _effectsDecibels;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mixer '{Name}': a volume in decibels is a number.");
            }

            _effectsDecibels = Math.Clamp(value, MinDecibels, MaxDecibels);
        }
    }

    /// <summary>The linear factor the effects volume stands for: 1 at 0 dB, 0 at <see cref="MinDecibels"/>.</summary>
    public float EffectsGain => DecibelsToGain(_effectsDecibels);

    /// <summary>Sets an exposed parameter; false, and nothing changes, when the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!string.Equals(name, EffectsVolumeParameter, StringComparison.Ordinal))
        {
            return false;
        }

        EffectsVolumeDecibels = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false, and 0, when the mixer exposes no such name.</summary>
    public bool GetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bool known = string.Equals(name, EffectsVolumeParameter, StringComparison.Ordinal);
        value = known ? _effectsDecibels : 0f;
        return known;
    }

    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);

    public override string ToString() => $"{Name} ({EffectsVolumeParameter} {_effectsDecibels} dB)";
}
