using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

/// <summary>
/// The content's gold mine at the origin facing +Z, with the content's gold pickups in their pool and a level
/// manager over two cities; natives are stand-ins carrying their gold, walked into its door.
/// </summary>
public class GoldMineTests
{
    /// <summary>
    /// A batch is one coin until 5 are laid, then 5 coins, then 10 once 20 are laid, and laying
    /// stops when the total reaches or passes the gold brought. For 7 gold that gives five ones and
    /// a 5, so 10 coins lie. The text shows the total from before the last batch: "5/7" here, and
    /// "20/25" with 30 coins laid.
    /// </summary>
    public static TheoryData<int[], int[], string> Deliveries => new()
    {
        // gold the natives bring together, the batches laid, the counter after the last batch
        { [4, 6], [1, 1, 1, 1, 1, 5], "5/10" },
        { [7], [1, 1, 1, 1, 1, 5], "5/7" },
        { [20], [1, 1, 1, 1, 1, 5, 5, 5], "15/20" },
        { [25], [1, 1, 1, 1, 1, 5, 5, 5, 10], "20/25" },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Delivered_gold_is_laid_in_growing_batches_every_028_s_and_the_display_hides_a_second_after(int[] gold, int[] batches, string text)
    {
        using var game = new GameFixture();
        var mine = Build(game);
        foreach (int g in gold)
        {
            Native(game, mine, g);
        }

        var sizes = new List<int>();
        var times = new List<float>();
        // The 300 steps of 0.02 s make 6 s, which leaves room for the nine batches of the longest
        // row and for the display to hide afterwards.
        for (int laid = 0, step = 0; step < 300; step++)
        {
            game.World.Step(0.02f);
            if (step == 0)
            {
                Assert.True(mine._canvas!.ActiveSelf);
            }

            // The mine reports no batches, so a batch is recognised by the growth of the pickup
            // count between two steps.
            int now = Pickups(mine);
            if (now > laid)
            {
                sizes.Add(now - laid);
                times.Add(game.World.Time.TimeSinceStart);
                laid = now;
            }
        }

        Assert.Equal(batches, sizes);
        // Native steps the world once itself, so with two natives the first coin can lie before
        // the loop starts timing; as many gaps are skipped as there are natives. The tolerance is
        // just over one step, the finest the loop can tell apart.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a).Skip(gold.Length), gap => Assert.Equal(GoldMine.BatchSeconds, gap, 0.021f));
        Assert.Equal(batches.Sum(), mine._miningGoldCount);
        Assert.Equal(gold.Sum(), mine._reserverGoldCount);
        Assert.Equal(text, mine._goldText!.Value);
        Assert.False(mine.IsMining);
        Assert.False(mine._canvas!.ActiveSelf);
    }

    [Fact]
    public void Pickups_land_three_to_six_behind_and_at_most_two_aside_and_can_be_taken_only_once_landed()
    {
        using var game = new GameFixture();
        var mine = Build(game);
        Native(game, mine, 25);
        game.World.Step(0.02f);
        var first = mine.GetComponentsInChildren<Gold>()[0];
        Assert.False(first.GetComponent<Collider>()!.Enabled);
        game.Run(0.6f);
        Assert.False(first.GetComponent<Collider>()!.Enabled);
        // Leaves time for the last batch to be laid and to land, not just the first coin.
        game.Run(4f);

        var coins = mine.GetComponentsInChildren<Gold>();
        Assert.Equal(30, coins.Length);
        Assert.All(coins, c =>
        {
            // The mine stands at the origin facing +Z, so a plain difference of positions is
            // already in its own axes and "behind" is negative Z. The bounds carry 0.01 of slack.
            var local = c.Transform.Position - mine.Transform.Position;
            Assert.InRange(local.Z, -6.01f, -2.99f);
            Assert.InRange(local.X, -2.01f, 2.01f);
            Assert.True(c.GetComponent<Collider>()!.Enabled);
        });
    }

    /// <summary>
    /// Regression: the display was destroyed a second after the gold was laid, so a native arriving later raised
    /// the reserve but its gold was never laid (the routine could not show the display and kept its handle).
    /// </summary>
    [Fact]
    public void A_late_natives_gold_is_laid_too()
    {
        using var game = new GameFixture();
        var mine = Build(game);
        Native(game, mine, 3);
        game.Run(3f);
        Assert.Equal(3, Pickups(mine));
        Assert.False(mine._canvas!.ActiveSelf);

        // The display is hidden by now, so this native has to start the laying and the display
        // again, while the reserve goes on from 3 instead of starting over.
        Native(game, mine, 4);
        game.Run(3f);

        Assert.Equal(7, mine._reserverGoldCount);
        Assert.Equal(10, Pickups(mine)); // 1 and 1 more, then a batch of 5 once 5 are laid
        Assert.Equal("5/7", mine._goldText!.Value);
        Assert.False(mine.IsMining);
        Assert.DoesNotContain(game.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Regression: a delivery the last batch had already covered (2 more after 7 received and 10 laid) ended its
    /// routine inside the call that started it, so the mine kept a finished routine as running and laid nothing of
    /// later deliveries.
    /// </summary>
    [Fact]
    public void Deliveries_one_after_another_are_all_laid_out_even_one_the_last_batch_already_covered()
    {
        using var game = new GameFixture();
        var mine = Build(game);
        foreach (int gold in new[] { 3, 4, 2, 5 })
        {
            Native(game, mine, gold);
            game.Run(3f);
            Assert.False(mine.IsMining);
            Assert.True(mine._miningGoldCount >= mine._reserverGoldCount, $"{mine._miningGoldCount} laid of {mine._reserverGoldCount}");
        }

        Assert.Equal(14, mine._reserverGoldCount);
        Assert.Equal(15, Pickups(mine)); // 3, then 1, 1 and a batch of 5, nothing for the 2, then one more batch of 5
    }

    [Fact]
    public void An_opened_mine_calls_the_natives_unless_a_new_city_is_open()
    {
        using var game = new GameFixture();
        var calls = new List<GameObject>();
        // Listens before Build, because opening the mine in there is what raises the call.
        EventManager.OnGoGoldMine.AddListener(calls.Add);
        var levels = Build(game, open: true);

        levels.isOpenNew = true;
        var second = Mines.Build(game.World.CreateObject("city 2"), new Vector3(20f, 0f, 0f), 1);
        game.World.Step(0.02f);
        second.Enabled = true;

        // The one call is from the mine Build opened while the flag was clear; the second mine,
        // enabled with the flag set, added none.
        Assert.Single(calls);
        Assert.Equal("Gold Mine", calls[0].Name);
        Assert.NotSame(second.GameObject, calls[0]);
    }

    [Fact]
    public void The_door_closes_four_seconds_after_the_next_city_opens()
    {
        using var game = new GameFixture();
        var mine = Build(game);
        EventManager.OnStartNextLevel.Invoke();
        // The first native enters at about 3.94 s, counting the steps in and after Native, and is
        // still accepted. The second comes after 4.1 s and leaves the reserve at 2.
        game.Run(3.9f);
        Native(game, mine, 2);
        game.World.Step(0.02f);
        Assert.Equal(2, mine._reserverGoldCount);

        game.Run(0.2f);
        Native(game, mine, 5);
        game.Run(1f);
        Assert.Equal(2, mine._reserverGoldCount);
    }

    [Fact]
    public void The_chosen_look_moves_up_two_levels_and_the_others_go_with_their_holder()
    {
        using var game = new GameFixture();
        var mine = Build(game);

        // Two levels up from its holder: beside the model, under the mine; the holder and the other looks are gone.
        Assert.Equal(0, mine.Transform.Find("Model")!.ChildCount);
        Assert.Same(mine.Transform, mine.Transform.Find("Cave")?.Parent);
        Assert.Null(mine.Transform.Find("Hut"));
        Assert.Null(mine.Transform.Find("Tower"));
    }

    /// <summary>The mine, opened; the level manager's new-city flag is clear.</summary>
    private static GoldMine Build(GameFixture game)
    {
        Build(game, open: true);
        return FindMine(game);
    }

    private static LevelManager Build(GameFixture game, bool open)
    {
        Layers.Configure(game.World.Physics);
        var player = new PlayerData { Name = "RigPlayer", levelDatas = [new PlayerLevelDatas { health = 100f, needRank = 1000 }] };
        FightManagers.Build(game.World.CreateObject("managers"), player, Coin<Gold>(), Coin<Money>());
        var levels = game.World.CreateObject("levels");
        // Kept inactive until both cities hang beneath it, so the manager is activated with its
        // children in place.
        levels.SetActive(false);
        var manager = levels.AddComponent<LevelManager>();
        levels.AddChild("Arizona").AddComponent<CityControl>();
        levels.AddChild("Texas").AddComponent<CityControl>();
        levels.SetActive(true);
        // Cleared before the mine is opened, since a set flag keeps an opened mine from calling
        // the natives.
        manager.isOpenNew = false;

        var city = game.World.CreateObject("city");
        city.SetActive(false);
        var mine = Mines.Build(city, Vector3.Zero, 1);
        city.SetActive(true);
        game.World.Step(0.02f);
        mine.Enabled = open;
        game.World.Step(0.02f);
        return manager;
    }

    private static GoldMine FindMine(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "city").GetComponentInChildren<GoldMine>(includeInactive: true)!;

    /// <summary>A stand-in native carrying <paramref name="gold"/>, put at the mine's door.</summary>
    private static void Native(GameFixture game, GoldMine mine, int gold)
    {
        // Assembled inactive and 6 units in front of the mine, so its data and gold are set before
        // it goes live and it first stands outside the door.
        var go = game.World.CreateObject("native");
        go.SetActive(false);
        go.Layer = Layers.Friendly;
        go.Transform.Position = mine.Transform.Position + new Vector3(0f, 0f, 6f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var native = go.AddComponent<NativeController>();
        native.playerData = new PlayerData { Name = "NativeData", levelDatas = [new PlayerLevelDatas { health = 50f, needRank = 1 }] };
        native._GoldCount = gold;
        go.SetActive(true);
        game.World.Step(0.02f);
        // The move into the doorway takes effect in the next step, which the caller has to run.
        go.GetComponent<Rigidbody>()!.Position = mine.Transform.Position + new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>
    /// Builds an inactive trigger pickup named after its type, ready to serve as a pool's template.
    /// </summary>
    private static Prefab Coin<T>()
        where T : Coin, new() => new(typeof(T).Name, root =>
        {
            root.AddComponent<SphereCollider>().IsTrigger = true;
            root.AddComponent<T>();
            root.SetActive(false);
        });

    private static int Pickups(GoldMine mine) => mine.GetComponentsInChildren<Gold>().Length;
}
