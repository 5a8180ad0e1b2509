using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Moves the soldier (or pins a native to its slot) from the shared joystick direction every physics step,
/// keeps the soldier's position in stored preferences and plays the footsteps.
/// </summary>
public sealed class MoveController : Component
{
    public const string PositionXKey = "PlayerPosx";
    public const string PositionYKey = "PlayerPosy";
    public const string PositionZKey = "PlayerPosz";

    /// <summary>A footstep sounds at the first frame of movement, then this often while it lasts.</summary>
    public const float FootstepSeconds = 0.45f;

    public InputData? _inputData;
    public Rigidbody? _rigidbody;
    public PlayerData? _playerData;
    public bool _isNPC;
    public Vector3 _offset;
    public AudioSource? _footAudio;

    /// <summary>The last movement goal.</summary>
    public Vector3 _target;

    // Counted down in the frame rather than by a routine started at each first step: the stick is taken and let
    // go all game long, and nothing is made for it.
    private float _untilFootstep;

    // Both stay through a disable and leave when the soldier is destroyed.
    private Listeners? _sinceAwake;
    private Listeners? _sinceStart;

    private InputData Input => _inputData ?? throw new InvalidOperationException($"'{Name}' has no input data.");

    /// <summary>The stored position, stored from the current one on the very first run; movement on.</summary>
    public void SetPlayerPosition()
    {
        var store = GameServices.Preferences;
        var position = Transform.Position;
        if (!store.HasKey(PositionXKey))
        {
            StoredValue.SetCoordinate(PositionXKey, position.X);
            StoredValue.SetCoordinate(PositionYKey, position.Y);
            StoredValue.SetCoordinate(PositionZKey, position.Z);
        }

        Transform.Position = new Vector3(
            StoredValue.Coordinate(PositionXKey, position.X),
            StoredValue.Coordinate(PositionYKey, position.Y),
            StoredValue.Coordinate(PositionZKey, position.Z));
        Enabled = true;
    }

    /// <summary>Where the soldier stood when it took the flag: its x and z.</summary>
    public void SavePlayerPosition()
    {
        var position = Transform.Position;
        StoredValue.SetCoordinate(PositionXKey, position.X);
        StoredValue.SetCoordinate(PositionZKey, position.Z);
    }

    public void Fail()
    {
        Enabled = false;
        StopFootsteps();
    }

    /// <summary>
    /// One physics step of movement: the goal is the direction times the first level's speed times 1.25, not
    /// scaled by the step time, so the speed in units per second follows the physics step.
    /// </summary>
    public void Move()
    {
        var body = _rigidbody ?? throw new InvalidOperationException($"'{Name}' has no rigid body.");
        var data = _playerData ?? throw new InvalidOperationException($"'{Name}' has no player data.");
        _target = body.Position + (Input.Direction * data.levelDatas[0].speed * 1.25f);
        if (_isNPC)
        {
            Transform.LocalPosition = _offset;
        }
        else
        {
            body.MovePosition(_target);
        }
    }

    protected override void Awake()
    {
        _offset = Transform.LocalPosition;
        if (!_isNPC)
        {
            SetPlayerPosition();
            (_sinceAwake = new() { { EventManager.OnTakeFlag, SavePlayerPosition }, { EventManager.OnRetry, SetPlayerPosition } }).AddAll();
        }
    }

    protected override void Start() => (_sinceStart = new() { { EventManager.OnFail, Fail } }).AddAll();

    protected override void FixedUpdate() => Move();

    /// <summary>The footsteps: one at once when movement starts, then one every <see cref="FootstepSeconds"/> unless the last still sounds.</summary>
    protected override void Update()
    {
        if (Input.Direction.Length() <= 0f)
        {
            StopFootsteps();
            return;
        }

        _untilFootstep -= Time.DeltaTime;
        if (_untilFootstep > 0f)
        {
            return;
        }

        _untilFootstep = FootstepSeconds;
        if (_footAudio is not null && !_footAudio.IsPlaying)
        {
            _footAudio.Play();
        }
    }

    protected override void OnDestroy()
    {
        _sinceAwake?.RemoveAll();
        _sinceStart?.RemoveAll();
    }

    private void StopFootsteps() => _untilFootstep = 0f;
}
