using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Keeps its object at the offset it had from the target at start; rotation is left alone.</summary>
public sealed class TargetFollower : Component
{
    public Transform? _target;
    public Vector3 _offset;

    protected override void Start()
    {
        if (_target is not null)
        {
            _offset = Transform.Position - _target.Position;
        }
    }

    protected override void Update()
    {
        if (_target.IsAlive())
        {
            Transform.Position = _target.Position + _offset;
        }
    }
}
