using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A "+N" pop-up: once shown it leaves its bearer, faces the camera and rises 4 units over 3 s, then is gone.</summary>
public sealed class NativeGold : Component
{
    public const float Rise = 4f;
    public const float RiseSeconds = 3f;

    private Action? _risen;

    public void StartMove() =>
        World.Tweens.MoveY(Transform, Transform.Position.Y + Rise, RiseSeconds).OnComplete(_risen ??= Gone);

    protected override void OnEnable()
    {
        Transform.SetParent(null);
        if (Transform.ChildCount > 0 && World.Cameras.Main is { } camera)
        {
            var face = Transform.GetChild(0);
            face.LookAt(camera.Transform.Position);
            face.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
        }

        StartMove();
    }

    private void Gone() => Destroy(GameObject);
}
