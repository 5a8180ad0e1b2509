using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests;

/// <summary>
/// A fresh world attached to the game, with the game's statics (the event bus, the ad hub) emptied, an
/// in-memory store, recorded analytics, the content's attribution tokens, a network a test can switch off, a local clock it
/// moves, and a remote values service answering in the next frame. Unless asked not to, a remote values manager whose
/// values count as applied is kept across loads, so analytics flow from the first call in every scene (a
/// scene's own manager is then the duplicate). Dispose it at the end of the test: that tears the scene down.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly MemoryPreferences? _memory;

    private static readonly Lazy<PlatformSettings> _settings = new(() => GameAssets.Load(GameAssets.DefaultDirectory).Platform);

    /// <param name="through">The store the game writes through, over <paramref name="preferences"/>; by default those themselves.</param>
    public GameFixture(MemoryPreferences? preferences = null, bool remoteValuesApplied = true, Func<MemoryPreferences, IPreferences>? through = null)
        : this(preferences ?? new MemoryPreferences(), through, remoteValuesApplied)
    {
    }

    /// <summary>A fixture over another store, such as the real SQLite file, which a test reads through the world's preferences.</summary>
    public GameFixture(IPreferences store, bool remoteValuesApplied = true)
        : this(store, store as MemoryPreferences, remoteValuesApplied)
    {
    }

    private GameFixture(MemoryPreferences memory, Func<MemoryPreferences, IPreferences>? through, bool remoteValuesApplied)
        : this(through?.Invoke(memory) ?? memory, memory, remoteValuesApplied)
    {
    }

    private GameFixture(IPreferences store, MemoryPreferences? memory, bool remoteValuesApplied)
    {
        EventManager.RemoveAllListeners();
        EventManager.OnOpenStore.RemoveAllListeners();
        AdControl.RemoveAllListeners();
        AdjustManager.SetTokens(Settings.AttributionTokens);
        _memory = memory;
        World = new World(store);
        GameServices.Attach(World);
        Remote = new FakeRemoteConfig(World);
        World.Platform.RemoteConfig = Remote;
        World.Platform.Reachability = Network;
        World.Platform.Clock = Clock;
        if (remoteValuesApplied)
        {
            Spawn<RemoteConfigManager>("RemoteConfigManager", manager => manager._isDontDestroy = true).isInitFirebase = true;
        }
    }

    /// <summary>The content's platform settings (attribution tokens, store page, ad platform name).</summary>
    public static PlatformSettings Settings => _settings.Value;

    public FakeRemoteConfig Remote { get; }

    public FakeReachability Network { get; } = new();

    /// <summary>The local clock the claim timers read: frozen at a morning until the test moves it.</summary>
    public FakeClock Clock { get; } = new(new DateTime(2025, 3, 14, 10, 0, 0, DateTimeKind.Local));

    public World World { get; }

    /// <summary>The in-memory store the world runs on, or under the store it writes through.</summary>
    public MemoryPreferences Preferences => _memory ?? throw new InvalidOperationException("This fixture runs on another store: use World.Preferences.");

    public RecordedAnalytics Analytics => (RecordedAnalytics)World.Platform.Analytics;

    /// <summary>The names of the analytics events logged so far, in order.</summary>
    public List<string> EventNames => Analytics.Events.Select(e => e.Name).ToList();

    public IEnumerable<string> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Stores the first-play guides as done (the tutorial, the contact tip, the rate-us prompt), for a test of
    /// something else that plays from a fresh store and must not be paused by them.
    /// </summary>
    public void SkipFirstPlay()
    {
        World.Preferences.SetInt(TutorialCanvas.TutorialKey, 1);
        World.Preferences.SetInt(TutorialCollision.CollisionTutorialKey, 1);
        World.Preferences.SetInt(RateUsControl.RateKey, 1);
    }

    /// <summary>Makes an object with one component, configured before its hooks run.</summary>
    public T Spawn<T>(string name, Action<T>? configure = null, Transform? parent = null)
        where T : Component, new()
    {
        var go = World.CreateObject(name, parent);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside the next frame (at its start), as game code runs, so an await in it
    /// resumes on the world's main thread; returns what it returned.
    /// </summary>
    public T InFrame<T>(Func<T> work)
    {
        T result = default!;
        World.MainThread.Post(() => result = work());
        World.Step(0.02f);
        return result;
    }

    /// <summary>Steps frames of 1/50 s (one physics step each) for <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => World.StepSeconds(seconds, 0.02f);

    public void Dispose() => World.Dispose();
}
