using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The drone's flight time, kept in the store: while time remains the drone is shown and the time counts down by
/// one each second of game time, the first second taken when the flight starts; when the countdown finds none
/// left, both stored values return to 0 and the drone hides. Time is added only through <see cref="OnBuyDrone"/>,
/// and nothing in the game raises it, so the drone flies only on stored time.
/// </summary>
/// <remarks>
/// A stored value that is negative or not a number reads 0, and a maximum below the remaining time reads as the
/// remaining time, so the bar's fraction never divides by 0 and never passes 1. The countdown never stores a
/// negative time: its last second is counted from 0.
/// </remarks>
public sealed class DroneController : Component
{
    public const string MaxTimeKey = "DroneMaxTime";
    public const string LastTimeKey = "DroneLastTime";

    /// <summary>Seconds of flight time to add.</summary>
    public static readonly GameEvent<float> OnBuyDrone = new();

    private static readonly Wait _second = Wait.Seconds(1f);

    /// <summary>The drone, hidden while it does not fly.</summary>
    public GameObject? _drone;

    private Routine? _countdown;

    private Listeners? _sinceStart;

    /// <summary>Seconds granted for the current flight; never below the remaining time.</summary>
    public static float DroneMaxTime
    {
        get => MathF.Max(StoredValue.Seconds(MaxTimeKey), DroneLastTime);
        set => GameServices.Preferences.SetFloat(MaxTimeKey, value);
    }

    /// <summary>Seconds of flight time left.</summary>
    public static float DroneLastTime
    {
        get => StoredValue.Seconds(LastTimeKey);
        set => GameServices.Preferences.SetFloat(LastTimeKey, value);
    }

    /// <summary>Whether the countdown runs.</summary>
    public bool IsFlying => _countdown is { IsRunning: true };

    /// <summary>The remaining fraction of the flight, 0 when no time was granted.</summary>
    public static float GetRemainingTime()
    {
        float max = DroneMaxTime;
        return max > 0f ? DroneLastTime / max : 0f;
    }

    /// <summary>Adds flight time; a time that is not a positive number is refused with a warning.</summary>
    public void BuyDrone(float time)
    {
        if (!float.IsFinite(time) || time <= 0f)
        {
            Log.Warning($"Drone flight time of {time.ToString(CultureInfo.InvariantCulture)} s ignored: it must be a positive number of seconds.");
            return;
        }

        DroneMaxTime += time;
        DroneLastTime += time;
        if (_drone is null || _drone.ActiveSelf)
        {
            return;
        }

        _drone.SetActive(true);
        if (!IsFlying)
        {
            _countdown = StartCoroutine(TimeCounter());
        }
    }

    /// <summary>Starts a flight on the stored time, then hears grants.</summary>
    public void Control()
    {
        if (DroneLastTime > 0f)
        {
            _countdown = StartCoroutine(TimeCounter());
            _drone?.SetActive(true);
        }

        (_sinceStart ??= new() { { OnBuyDrone, BuyDrone } }).AddAll();
    }

    public IEnumerator<Wait> TimeCounter()
    {
        while (true)
        {
            float left = DroneLastTime;
            if (left > 0f)
            {
                DroneLastTime = MathF.Max(0f, left - 1f);
                yield return _second;
                continue;
            }

            DroneMaxTime = 0f;
            DroneLastTime = 0f;
            _drone?.SetActive(false);
            _countdown = null;
            yield break;
        }
    }

    protected override void Start() => Control();

    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
