namespace Conquest.Engine;

/// <summary>
/// A sound asset: a name and a length. The engine keeps no samples; a host that plays sound makes them from the
/// name, so the length here is what the game's timing (<see cref="AudioSource.IsPlaying"/>) goes by.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': a sound lasts a finite number of seconds, 0 or more.");
        }

        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public override string ToString() => $"{Name} ({Length} s)";
}
