using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The soldier's drop at the start of the scene: movement and turning stay off until the drop animation's
/// landing event calls <see cref="CloseParachute"/>.
/// </summary>
public sealed class ParachuteControl : Component
{
    public GameObject? _playerMesh;
    public Animator? _playerAnim;
    public MoveController? _moveController;
    public RotateController? _rotateController;

    public void CloseParachute()
    {
        if (_playerMesh is not null)
        {
            _playerMesh.Transform.SetParent(Transform.Parent);
        }

        _playerAnim?.SetTrigger("ParachuteClose");
        SetSteering(true);
        if (_playerMesh is not null)
        {
            _playerMesh.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }

        Destroy(GameObject);
    }

    protected override void Start()
    {
        _playerAnim?.SetTrigger("ParachuteOpen");
        SetSteering(false);
    }

    private void SetSteering(bool on)
    {
        if (_moveController is not null)
        {
            _moveController.Enabled = on;
        }

        if (_rotateController is not null)
        {
            _rotateController.Enabled = on;
        }
    }
}
