using System.Diagnostics;
using Conquest.Engine;

namespace Conquest.Bench;

/// <summary>What one measured round of frames cost: the time per frame, the bytes allocated and the gen-0 collections.</summary>
public readonly record struct Round(double MsPerFrame, long Bytes, int Collections)
{
    /// <summary>Steps <paramref name="world"/> <paramref name="frames"/> frames of one physics step each (0.02 s), after a collection.</summary>
    public static Round Of(World world, int frames)
    {
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Step(0.02f);
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        return new Round(elapsed.TotalMilliseconds / frames, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, GC.CollectionCount(0) - gcBefore);
    }
}
