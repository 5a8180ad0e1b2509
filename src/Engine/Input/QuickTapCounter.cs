namespace Conquest.Engine;

/// <summary>
/// Finds the quick taps a sampled pointer misses. Some window layers keep only the button's state as it stands
/// at each frame's poll, so a press and its release both handled in one poll never show (a tap on a touchpad
/// is that quick). A host that also hears every press and release from a second source counts them here, and
/// <see cref="Report"/> passes its sampled state on to the <see cref="InputSystem"/>, adding a press just
/// before it when a tap fell between two samples.
///
/// The second source may hear an event up to one frame before the sampler does (it is read a moment after the
/// sampler's poll). So a press the sampler has not seen yet waits one frame: when its release comes then and
/// the sampler still shows the button up, the two were one tap. Anything counted in a frame whose sample, or
/// the one before, shows the button down belongs to a press the sampler saw. A lone press older than a frame
/// is dropped: it went down somewhere the sampler does not hear, and its release must not click here later.
/// </summary>
public sealed class QuickTapCounter
{
    private int _presses;
    private int _releases;
    private bool _pressWaiting;
    private bool _sampledHeld;

    public void CountPress() => _presses++;

    public void CountRelease() => _releases++;

    /// <summary>Ends the frame's counting and reports <paramref name="sampled"/>, after a tap's press when the sample missed one.</summary>
    public void Report(InputSystem input, InputState sampled)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool sawButton = sampled.PointerHeld || _sampledHeld;
        bool tap = !sawButton && _releases > 0 && (_presses > 0 || _pressWaiting);
        _pressWaiting = !sawButton && !tap && _presses > _releases;
        _presses = 0;
        _releases = 0;
        _sampledHeld = sampled.PointerHeld;

        if (tap)
        {
            input.Report(sampled with { PointerHeld = true });
        }

        input.Report(sampled);
    }
}
