namespace Conquest.Engine;

/// <summary>
/// The sound sources of one world, for a host that plays them, and the mixer that sources without one of their
/// own go through. A source is listed from its creation hook until it is destroyed; a host walks
/// <see cref="Sources"/> once per frame (by index, which allocates nothing).
/// </summary>
public sealed class AudioSystem
{
    internal readonly List<AudioSource> SourceList = [];

    internal AudioSystem()
    {
    }

    /// <summary>Every source that has had its creation hook and is not destroyed, in no particular order.</summary>
    public IReadOnlyList<AudioSource> Sources => SourceList;

    /// <summary>The mixer of sources that name none; with none either, they play at their own volume.</summary>
    public AudioMixer? DefaultMixer { get; set; }

    internal void Add(AudioSource source)
    {
        source.Slot = SourceList.Count;
        SourceList.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        int slot = source.Slot;
        if (slot < 0)
        {
            return;
        }

        // Order means nothing here, so the last source fills the hole.
        var last = SourceList[^1];
        SourceList[slot] = last;
        last.Slot = slot;
        SourceList.RemoveAt(SourceList.Count - 1);
        source.Slot = -1;
    }
}
