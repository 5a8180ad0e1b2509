namespace Conquest.Engine;

/// <summary>
/// How a tween's progress is shaped over its time. "In" starts slow, "Out" ends slow, "InOut" does both;
/// the back eases overshoot a little (below 0 at the start or above 1 at the end) before settling.
/// The project-wide default is <see cref="OutQuad"/> (see <see cref="Tweens.DefaultEase"/>).
/// </summary>
public enum Ease
{
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
}
