/*
 * Runs the real game content in a GameFixture world and checks that stored progress, balances,
 * movement, the base's route and the cities fit together. A test writes its preferences first,
 * then installs the content, loads a scene and lets time pass, because the scene reads the stored
 * values as it comes up. Afterwards it looks at the managers through their static instances, at
 * the scene's root objects, at the preferences and at the log. The fixture's error list and the
 * warnings in the log show whether the start went cleanly.
 */
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Content;

public class GameSceneTests
{
    [Theory]
    [InlineData(0, "Arizona")]
    [InlineData(3, "Utah")]
    public void The_real_game_scene_runs_and_binds_the_city_at_the_stored_level(int level, string city)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, level);
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.LoadingScene);

        game.Run(SceneLoaderBase.FillSeconds + 3f); // the loading screen, then the game scene's first seconds

        Assert.Equal("Game", game.World.Scenes.ActiveScene.Name);
        var levels = LevelManager.instance;
        Assert.NotNull(levels);
        Assert.Equal(city, levels.currentCity!.Name);
        // The stored level is the index of the city's child under the level manager, so 3 picks
        // the fourth child, Utah.
        Assert.Same(levels.Transform.GetChild(level), levels.currentCity.Transform);
        Assert.Equal(city, game.Preferences.GetString(LevelManager.CityKey));
        Assert.Equal(levels.Transform.ChildCount, levels.levelWinCoins.Length);
        // Nothing is stored under the gold key here, so this is the balance a new game starts
        // with.
        Assert.Equal("100", CoinManager.instance!._goldText!.Value);
        Assert.NotNull(SplineController.GetSpline());
        Assert.NotNull(game.World.Resources.Load<FontData>(FontData.ResourceName));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Pairs a preference key with one value its reader must refuse: negative counts, a gun index
    /// below or above the range, coordinates that are not finite, and 3e9, which is finite but far
    /// too large for a position.
    /// </summary>
    public static TheoryData<string, PreferenceValue> OutOfRangeStoredValues => new()
    {
        { LevelManager.LevelKey, PreferenceValue.Of(-5) },
        { CoinManager.GoldKey, PreferenceValue.Of(-40) },
        { CoinManager.MoneyKey, PreferenceValue.Of(int.MinValue) },
        { RankManager.RankKey, PreferenceValue.Of(-1) },
        { RankManager.CollectedKey, PreferenceValue.Of(-2) },
        { GunsController.SelectedGunKey, PreferenceValue.Of(99) },
        { GunsController.SelectedGunKey, PreferenceValue.Of(-1) },
        { MoveController.PositionXKey, PreferenceValue.Of(float.NaN) },
        { MoveController.PositionYKey, PreferenceValue.Of(float.NegativeInfinity) },
        { MoveController.PositionZKey, PreferenceValue.Of(3e9f) },
        { BaseControl.PositionXKey, PreferenceValue.Of(float.PositiveInfinity) },
        { BaseControl.PositionZKey, PreferenceValue.Of(float.NaN) },
    };

    /// <summary>
    /// The bad value sits among good ones, so the test shows both that it is treated as absent and
    /// that the rest of the progress survives.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeStoredValues))]
    public void A_stored_value_out_of_range_counts_as_absent_with_one_warning_naming_its_key(string key, PreferenceValue value)
    {
        using var game = new GameFixture();
        // Progress a run of the game could have stored, with the one bad value among it.
        game.Preferences.SetInt(LevelManager.LevelKey, 2);
        game.Preferences.SetInt(CoinManager.GoldKey, 500);
        foreach (var coordinate in new[] { MoveController.PositionXKey, MoveController.PositionYKey, MoveController.PositionZKey })
        {
            game.Preferences.SetFloat(coordinate, 0f);
        }

        // The base where it starts, so a coordinate read as absent leaves it there and the soldier clear of its area.
        game.Preferences.SetFloat(BaseControl.PositionXKey, GameScene.BaseStart.X);
        game.Preferences.SetFloat(BaseControl.PositionZKey, GameScene.BaseStart.Z);

        // Comes after the good values, to overwrite the one under the same key, and before the
        // scene loads and reads them.
        game.Preferences.Set(key, value);
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);

        game.Run(3f);

        Assert.Empty(game.Errors);
        // Assert.Single also fails on a second warning, so a bad value may neither be reported
        // twice nor upset a neighbouring key.
        var warning = Assert.Single(game.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"'{key}'", warning.Message, StringComparison.Ordinal);
        // The refused value must not stay in the store, where the next start would meet it again.
        Assert.NotEqual(value, game.Preferences.Entries.FirstOrDefault(e => e.Key == key).Value);
        // The good level 2 leads to Nevada. When the level itself is the bad value, it counts as
        // absent and the game begins at the first city, Arizona.
        Assert.Equal(key == LevelManager.LevelKey ? "Arizona" : "Nevada", LevelManager.instance!.currentCity!.Name);
        // Gold falls back to the starting 100 only when its own key is the bad one; otherwise the
        // stored 500 has to be kept.
        Assert.Equal(key == CoinManager.GoldKey ? "100" : "500", CoinManager.instance!._goldText!.Value);
        var soldier = Assert.Single(game.World.Scenes.ActiveScene.GetRootObjects(), o => o.Name == "Soldier").Transform.Position;
        // A NaN or infinite coordinate would spread through all later position arithmetic, so the
        // soldier and the base must stand at finite places.
        Assert.True(float.IsFinite(soldier.X) && float.IsFinite(soldier.Y) && float.IsFinite(soldier.Z), $"the soldier stands at {soldier}");
        Assert.True(float.IsFinite(BaseControl.instance!.Transform.Position.X) && float.IsFinite(BaseControl.instance.Transform.Position.Z));
    }

    [Fact]
    public void Credits_stop_at_the_largest_balance_instead_of_wrapping()
    {
        using var game = new GameFixture();
        // Gold starts 47 below the largest int and money right at it, so both the approach to the
        // limit and a credit on a full balance are covered.
        game.Preferences.SetInt(CoinManager.GoldKey, int.MaxValue - 47);
        game.Preferences.SetInt(CoinManager.MoneyKey, int.MaxValue);
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        game.World.Step(0.02f);
        var coins = CoinManager.instance!;

        for (int i = 0; i < 16; i++)
        {
            coins.EarnGold();
        }

        // Sixteen credits of one take the gold from 47 below the limit to 31 below it, still
        // without capping.
        Assert.Equal(int.MaxValue - 31, coins.Gold);
        // Only 31 fit, so a plain addition of 1000 would wrap to a negative balance; the gold has
        // to stop at int.MaxValue.
        coins.EarnGoldWithNatives(1000);
        coins.EarnMoney();
        coins.EarnMoneyWithBuy(500);
        game.Run(1f);

        Assert.Equal(int.MaxValue, coins.Gold);
        Assert.Equal(int.MaxValue, coins.Money);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), coins._moneyText!.Value);
        // Balances this high are still valid stored values, so neither reading nor capping them
        // may log a warning.
        Assert.DoesNotContain(game.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_scripted_joystick_walks_the_landed_soldier_and_a_flag_stores_where_it_stands()
    {
        using var game = new GameFixture();
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        game.Run(3f); // the parachute lands
        var soldier = Assert.Single(game.World.Scenes.ActiveScene.GetRootObjects(), o => o.Name == "Soldier");
        var start = soldier.Transform.Position;

        // Below the middle of the screen, so the way ahead shows under the interface at the top.
        var camera = game.World.Cameras.Main!;
        var seen = camera.ViewportToScreenPoint(camera.WorldToViewportPoint(start));
        // Screen Y grows upwards here, so it is turned into a share measured from the top: the
        // soldier stands 60 to 66 percent of the way down.
        Assert.InRange(1f - (seen.Y / game.World.Screen.Height), 0.6f, 0.66f);
        Assert.Equal(game.World.Screen.Width / 2f, seen.X, 1);

        var press = new System.Numerics.Vector2(270f, 300f);
        // The press is reported and stepped on its own first, so that the joystick has its
        // starting point before the finger moves 60 up from it.
        game.World.Input.Report(new InputState(true, press, false));
        game.World.Step(0.02f);
        game.World.Input.Report(new InputState(true, press + new System.Numerics.Vector2(0f, 60f), false));
        game.Run(1f);

        var moved = soldier.Transform.Position;
        Assert.True(moved.Z > start.Z + 3f, $"the soldier went from {start} to {moved}");
        // A drag straight up must give no sideways drift, so X has to match to two decimals.
        Assert.Equal(start.X, moved.X, 2);

        EventManager.OnTakeFlag.Invoke();
        // Taking the flag is what writes the position, so the stored coordinates equal those read
        // just before, with no step between.
        Assert.Equal(moved.X, game.Preferences.GetFloat(MoveController.PositionXKey));
        Assert.Equal(moved.Z, game.Preferences.GetFloat(MoveController.PositionZKey));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_base_drives_its_route_clear_of_every_flag_pole_and_gold_mine()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, GameScene.Cities.Count - 2); // every city real
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        game.Run(0.1f);

        var path = SplineController.GetSpline()!;
        // Samples the spline at 2001 points from 0 to 1, both ends included, and flattens them to
        // the ground so that height does not count as clearance.
        var route = Enumerable.Range(0, 2001).Select(k => path.Evaluate(k / 2000d) with { Y = 0f }).ToList();
        var standing = LevelManager.instance!.Transform.GetComponentsInChildren<CityControl>()
            .SelectMany(city => new[] { city.flag!.Transform, city.GetComponentInChildren<GoldMine>(includeInactive: true)!.Transform })
            .ToList();
        // A city still waiting as a placeholder has no CityControl and would drop out of the list
        // unnoticed; two things per city proves that all were checked.
        Assert.Equal(GameScene.Cities.Count * 2, standing.Count);
        foreach (var thing in standing)
        {
            float clearance = route.Min(p => System.Numerics.Vector3.Distance(p, thing.Position with { Y = 0f }));
            Assert.True(clearance > 3f, $"{thing.GameObject.Name} of {thing.Parent!.GameObject.Name} stands {clearance:0.0} from the route");
        }
    }

    [Fact]
    public void Every_city_has_content_a_ground_and_a_gate()
    {
        using var game = new GameFixture();
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        game.World.Step(0.02f);
        game.World.Step(0.02f); // the scene comes in, then its placeholders start

        // At the stored level 0 the starting city and the next are loaded; the others wait as placeholders.
        var levels = LevelManager.instance!;
        Assert.True(levels.Transform.ChildCount >= 6);
        Assert.Equal("Arizona", levels.Transform.GetChild(0).GameObject.Name);
        for (int i = 0; i < levels.Transform.ChildCount; i++)
        {
            var child = levels.Transform.GetChild(i);
            if (i <= 1)
            {
                var city = child.GetComponent<CityControl>();
                Assert.NotNull(city);
                Assert.True(child.Find("Ground")!.GameObject.CompareTag("Ground"));
                Assert.True(city.flag!.GetComponent<Flag>()!._gatePoint!.CompareTag("GatePoint"));
            }
            else
            {
                Assert.NotNull(child.GetComponent<CityLoadControl>());
                // A placeholder finds its city by its own object name, so a prefab has to exist
                // under exactly that name in the resource folder.
                Assert.NotNull(game.World.Resources.Load<Prefab>(CityLoadControl.ResourceFolder + child.GameObject.Name));
            }
        }
    }
}
