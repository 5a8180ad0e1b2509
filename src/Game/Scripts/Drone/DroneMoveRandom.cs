using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The drone body's sway: it rests 5 s, glides to the mirror image of its sideways place (a tenth of the
/// remaining way each frame) until within 0.05 of it, rests 5 s again and glides back.
/// </summary>
public sealed class DroneMoveRandom : Component
{
    public const float RestSeconds = 5f;

    public Vector3 _defaultPos;

    public Vector3 _nextPos;

    /// <summary>The rest timer, and the phase once it is past the rest.</summary>
    public float _flag;

    protected override void Start()
    {
        _defaultPos = Transform.LocalPosition;
        _nextPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (_flag < RestSeconds)
        {
            _flag += Time.DeltaTime;
            return;
        }

        if (_flag < 7f)
        {
            _flag = 8f;
            _nextPos.X = -Transform.LocalPosition.X;
        }

        if (MathF.Abs(Transform.LocalPosition.X - _nextPos.X) > 0.05f)
        {
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, _nextPos, 0.1f);
            return;
        }

        _flag = 0f;
    }
}
