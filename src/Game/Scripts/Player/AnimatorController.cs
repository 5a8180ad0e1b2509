using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The value of the animator's "state": what the character is doing.</summary>
public enum AnimationState
{
    Normal = 0,
    Fight = 1,
    Dead = 2,
}

/// <summary>Writes the model's animator parameters from the joystick every frame and on the level events.</summary>
public sealed class AnimatorController : Component
{
    public const string DIRECTION = "direction";
    public const string RUN_ROTATION_MULTIPLIER = "RunRotationMultiplier";
    public const string STATE = "state";
    public const string DANCE = "Dance";

    public Animator? animator;
    public InputData? _inputData;
    public PlayerData? _data;
    public bool _isNative;

    /// <summary>"direction": the current level's speed × 1.25 × the joystick's length.</summary>
    public void SetAnimation(float direction) => animator?.SetFloat(DIRECTION, direction);

    /// <summary>"RunRotationMultiplier": −1 when the move takes the model toward smaller z, else 1.</summary>
    public void SetRotation()
    {
        float z = Transform.Position.Z;
        animator?.SetFloat(RUN_ROTATION_MULTIPLIER, z + Input.Direction.Z < z ? -1f : 1f);
    }

    public void SetState(AnimationState state) => animator?.SetInteger(STATE, (int)state);

    public void SetDance() => animator?.SetTrigger(DANCE);

    /// <summary>Back to the default state and parameters (the soldier only).</summary>
    public void ResetAnim()
    {
        if (!_isNative)
        {
            animator?.Rebind();
        }
    }

    /// <summary>The model back at its parent's origin.</summary>
    public void SetPosition() => Transform.LocalPosition = System.Numerics.Vector3.Zero;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnTakeFlag, SetDance },
            { EventManager.OnContinue, ResetAnim },
            { EventManager.OnRetry, SetPosition },
        }).AddAll();
    }

    protected override void OnDisable()
    {
        _sinceStart?.RemoveAll();
    }

    protected override void Update()
    {
        var data = _data ?? throw new InvalidOperationException($"'{Name}' has no player data.");
        SetAnimation(data.CurrentInfo.speed * 1.25f * Input.Direction.Length());
        SetRotation();
    }

    private Listeners? _sinceStart;

    private InputData Input => _inputData ?? throw new InvalidOperationException($"'{Name}' has no input data.");
}
