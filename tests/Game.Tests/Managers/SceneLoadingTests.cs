/*
 * Drives the loading scene and the restart button through a real scene switch, stepping a small
 * world by hand. A test calls Start with the loader type it wants, which registers scene 0, loads
 * it and steps twice, so the loader is already running when the test body goes on. Running the
 * world then lets the loader bring in scene 1, whose builder supplies the RestartLevel used by the
 * restart and wipe tests. Scene 1 has to be registered before any loader asks for it, so the
 * constructor does that.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

/// <summary>The two loaders and the restart buttons over two small scenes: 0 holds a loader of scene 1, and 1 a button with <see cref="RestartLevel"/>.</summary>
public sealed class SceneLoadingTests : IDisposable
{
    private readonly GameFixture _game = new(remoteValuesApplied: false);
    private SceneLoaderBase? _loader;
    private Image? _bar;
    /// <summary>
    /// Set by the scene builders, like the loader and the bar above, so it is null until scene 1
    /// has been built. Each new build replaces it, so a reference taken before a restart belongs to
    /// the old scene.
    /// </summary>
    private RestartLevel? _restart;

    public SceneLoadingTests() => _game.World.Scenes.Register(1, "Target", BuildTarget);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_scenes_loader_holds_the_next_scene_back_for_three_seconds_however_fast_it_loads()
    {
        Start<SceneLoaderFirstScene>();

        // The three runs add up to FillSeconds - 0.04 at the "Loading" check and FillSeconds +
        // 0.06 at the "Target" check, which pins the switch to a 0.1 second span around the end of
        // the wait.
        _game.Run(SceneLoaderBase.FillSeconds - 0.5f);
        Assert.InRange(_bar!.FillAmount, 0.9f, 0.99f);
        _game.Run(0.46f);
        Assert.Equal("Loading", ActiveScene);

        _game.Run(0.1f);
        Assert.Equal("Target", ActiveScene);
    }

    [Fact]
    public void The_bar_is_full_in_the_frame_the_wait_ends_and_the_scene_switches_at_the_end_of_it()
    {
        Start<SceneLoaderFirstScene>();
        float seen = 0f;
        // The cap of 400 frames, 8 seconds at 0.02 each, ends the loop if the switch does not
        // come. The fill is read before each step, so on leaving the loop it is the value the bar
        // had just before the step that switched scenes.
        for (int frame = 0; frame < 400 && ActiveScene == "Loading"; frame++)
        {
            seen = _bar!.FillAmount;
            _game.World.Step(0.02f);
        }

        Assert.Equal(1f, seen);
        Assert.Equal("Target", ActiveScene);
    }

    [Fact]
    public void The_plain_loader_does_not_wait_for_its_bar()
    {
        Start<SceneLoader>();

        _game.Run(0.1f);

        Assert.Equal("Target", ActiveScene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_loader_empties_the_ad_hub_as_it_starts(bool first)
    {
        // One listener on each event makes the zeros below meaningful: a count that was zero from
        // the start would prove nothing. The events are static, so they are reached here without
        // any object of the scene.
        AdControl.OnShowInterstitial.AddListener(_ => { });
        AdControl.OnShowRewarded.AddListener(_ => { });
        AdControl.OnGetRewardedResult.AddListener((_, _) => { });
        AdControl.OnCloseInsterstial.AddListener(_ => { });
        AdControl.OnLoadRewarded.AddListener(_ => { });

        if (first)
        {
            Start<SceneLoaderFirstScene>();
        }
        else
        {
            Start<SceneLoader>();
        }

        Assert.Equal(
            [0, 0, 0, 0, 0],
            new[] { AdControl.OnShowInterstitial.ListenerCount, AdControl.OnShowRewarded.ListenerCount, AdControl.OnGetRewardedResult.ListenerCount, AdControl.OnCloseInsterstial.ListenerCount, AdControl.OnLoadRewarded.ListenerCount });
    }

    [Fact]
    public void A_loader_disabled_during_its_wait_never_lets_its_scene_in()
    {
        Start<SceneLoaderFirstScene>();
        _game.Run(1f);

        // The loader is stopped after 1 second, while its scene is still held back. Running for
        // twice the full wait afterwards shows that the switch is cancelled and not merely late.
        _loader!.Enabled = false;
        _game.Run(SceneLoaderBase.FillSeconds * 2f);

        Assert.Equal("Loading", ActiveScene);
    }

    [Fact]
    public void Restart_is_not_interactable_before_its_load_and_finishes_when_pressed_with_the_game_paused()
    {
        Start<SceneLoaderFirstScene>();
        _game.Run(SceneLoaderBase.FillSeconds + 0.2f);
        var button = _restart!.GetComponent<Button>()!;
        // The pause is not lifted by the test, so both the restart and the second wait must get
        // through although the time scale was 0 when the button was pressed.
        _game.World.Time.TimeScale = 0f;

        button.OnClick.Invoke();
        // The click runs Restart synchronously, so the button is already off while the old scene
        // is still active; the switch needs the frames stepped below.
        Assert.False(button.Interactable);
        Assert.Equal("Target", ActiveScene);

        _game.World.Step(0.02f);
        _game.World.Step(0.02f);
        Assert.Equal("Loading", ActiveScene);
        _game.Run(SceneLoaderBase.FillSeconds + 0.2f);
        Assert.Equal("Target", ActiveScene);
        // Scene 1 has been built a second time, so this reads the replaced field and not the local
        // variable, which still holds the old, disabled button.
        Assert.True(_restart.GetComponent<Button>()!.Interactable, "the new scene's button");
    }

    [Fact]
    public void Wiping_leaves_only_the_privacy_choices_then_reloads_the_loading_screen()
    {
        Start<SceneLoaderFirstScene>();
        _game.Run(SceneLoaderBase.FillSeconds + 0.2f);
        var store = _game.Preferences;
        // Six keys are written, four of progress and two of privacy choices, so the check after
        // the reset covers both what must go and what must stay.
        store.SetInt(LevelManager.LevelKey, 3);
        store.SetInt(CoinManager.GoldKey, 900);
        store.SetInt(CoinManager.MoneyKey, 40);
        store.SetString(LevelManager.CityKey, "Utah");
        store.SetInt(StoredKeys.DoNotSellKey, 1);
        store.SetInt(StoredKeys.CustomRegionKey, 1);
        var button = _restart!.GetComponent<Button>()!;

        _restart.ResetGame();

        // The stored keys are sorted because their order in the store does not matter here; the
        // expected list is written in that sorted order.
        Assert.Equal([StoredKeys.CustomRegionKey, StoredKeys.DoNotSellKey], store.Entries.Select(e => e.Key).Order());
        Assert.Equal(1, store.GetInt(StoredKeys.DoNotSellKey));
        Assert.False(button.Interactable);
        _game.World.Step(0.02f);
        _game.World.Step(0.02f);
        Assert.Equal("Loading", ActiveScene);
    }

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    private void Start<TLoader>()
        where TLoader : SceneLoaderBase, new()
    {
        // The builder runs again whenever scene 0 is loaded, so a restart gets a new loader of the
        // same type and an empty bar. The bar and the scene number are assigned after
        // AddComponent, which is early enough because the loader starts on a later frame.
        _game.World.Scenes.Register(0, "Loading", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _bar = canvas.AddChild("Bar").AddComponent<Image>();
            _bar.Type = ImageType.Filled;
            _bar.FillAmount = 0f;
            _loader = scene.CreateObject("Loader").AddComponent<TLoader>();
            _loader._loader = _bar;
            _loader._scene = 1;
        });
        _game.World.Scenes.LoadScene(0);
        _game.World.Step(0.02f); // the switch, at the end of the frame
        _game.World.Step(0.02f); // the loader's start
    }

    private void BuildTarget(Scene scene)
    {
        var go = scene.CreateObject("Restart");
        var button = go.AddComponent<Button>();
        _restart = go.AddComponent<RestartLevel>();
        button.OnClick.AddListener(_restart.Restart);
    }
}
