using System.Numerics;

namespace Conquest.Game;

/// <summary>The joystick's tuning and the current movement direction.</summary>
public sealed class InputData : DataAsset
{
    public Vector3 _direction;

    public float _treshold = 1f;

    public float speed = 1f;

    /// <summary>The soldier's turning speed.</summary>
    public float rotateSpeed;

    /// <summary>Setting it stores the vector scaled by the threshold and the speed.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set => _direction = value * _treshold * speed;
    }

    public void ResetData() => _direction = Vector3.Zero;
}
