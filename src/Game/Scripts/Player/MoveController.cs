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

    public InputData? _inputData;
    public Rigidbody? _rigidbody;
    public PlayerData? _playerData;
    public bool _isNPC;
    public Vector3 _offset;
    public AudioSource? _footAudio;

    /// <summary>The last movement goal.</summary>
    public Vector3 _target;

    private Routine? _footRoutine;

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

    public IEnumerator<Wait> PlayFootSound()
    {
        var step = Wait.Seconds(0.45f);
        while (true)
        {
            if (_footAudio is not null && !_footAudio.IsPlaying)
            {
                _footAudio.Play();
            }

            yield return step;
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

    protected override void Update()
    {
        bool moving = Input.Direction.Length() > 0f;
        if (moving && _footRoutine is null)
        {
            _footRoutine = StartCoroutine(PlayFootSound());
        }
        else if (!moving && _footRoutine is not null)
        {
            StopFootsteps();
        }
    }

    protected override void OnDestroy()
    {
        _sinceAwake?.RemoveAll();
        _sinceStart?.RemoveAll();
    }

    private void StopFootsteps()
    {
        if (_footRoutine is not null)
        {
            StopCoroutine(_footRoutine);
            _footRoutine = null;
        }
    }
}
