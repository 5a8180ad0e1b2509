using System.Diagnostics;
using System.Globalization;
using Conquest.Engine;

namespace Conquest.Desktop;

/// <summary>
/// Times a benchmark run (<c>--bench-scene N</c>, <c>--bench-view</c>) from the frame it is ready: the first <see cref="WarmUp"/> frames are left out
/// (shaders compile, the groups of instances grow, the JIT settles), the rest are timed on the wall clock from
/// the end of one frame's drawing to the end of the last one, and one line with the frames per second is
/// printed when the run ends, with the bytes the frame loop allocated (its goal is none). Both are taken as
/// the last timed frame is shown, so the report's own texts (who is left in the fight) count in neither.
/// </summary>
internal sealed class BenchFrames
{
    public const int WarmUp = 60;

    /// <summary>The run's length when --frames does not give one: the warm-up and 600 timed frames.</summary>
    public const int Default = WarmUp + 600;

    private readonly Stopwatch _clock = new();
    private int _frames;
    private int _timed;
    private long _bytesAtStart;
    private long _bytes;
    private double _seconds;

    /// <summary>After each frame has been shown.</summary>
    public void FrameShown()
    {
        _frames++;
        if (_frames == WarmUp)
        {
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _clock.Start();
        }
        else if (_frames > WarmUp)
        {
            _timed++;
            _bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
            _seconds = _clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Prints the line; <paramref name="what"/> names what was drawn (at the end of the run).</summary>
    public void Report(World world, string what, int width, int height)
    {
        int visible = 0;
        var renderers = world.Cameras.ActiveRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            visible += renderers[i].IsVisible ? 1 : 0;
        }

        if (_timed == 0)
        {
            Console.Out.WriteLine($"bench: the run ended within the {WarmUp} warm-up frames; nothing was timed.");
            return;
        }

        double seconds = _seconds;
        double fps = _timed / seconds;
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bench: {what} ({visible} renderers in view), {width}x{height}: {fps:F1} fps over {_timed} frames ({1000.0 * seconds / _timed:F2} ms a frame, {(double)_bytes / _timed:F0} bytes allocated a frame)"));
    }
}
