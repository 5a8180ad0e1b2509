using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Turns the on-screen joystick into the movement direction the soldier reads, as a pure direction in world
/// axes (any deflection moves at full speed), and shuts the input off while the game takes control: a flag
/// being taken, a fail, a nuke falling.
/// </summary>
public sealed class InputController : Component
{
    public InputData? _inputData;
    public Joystick? _joystick;

    /// <summary>While set, the direction written is zero.</summary>
    public bool _isClosed;

    private Listeners? _whileEnabled;

    private InputData Data => _inputData ?? throw new InvalidOperationException($"The input controller on '{Name}' has no input data.");

    public void OpenInput() => _isClosed = false;

    public void CloseInput()
    {
        _isClosed = true;
        Data.Direction = Vector3.Zero;
    }

    protected override void OnEnable() => (_whileEnabled ??= new()
    {
        { EventManager.OnTakeFlag, CloseInput },
        { EventManager.OnFail, CloseInput },
        { EventManager.OnSendNuke, CloseInput },
        { EventManager.OnContinue, OpenInput },
        { EventManager.OnRetry, OpenInput },
        { EventManager.OnCompletedNuke, OpenInput },
    }).AddAll();

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    protected override void Start() => Data.ResetData();

    protected override void Update()
    {
        if (_isClosed)
        {
            Data.Direction = Vector3.Zero;
            return;
        }

        var stick = _joystick is { } joystick ? joystick.Direction : Vector2.Zero;
        float length = stick.Length();
        stick = length > 0.00001f ? stick / length : Vector2.Zero;
        Data.Direction = new Vector3(stick.X, 0f, stick.Y);
    }
}
