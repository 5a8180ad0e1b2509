/*
 * Covers the gold and money balances with their labels and buttons, the rank points that unlock
 * levels, and the single flag effect that moves between targets. Stored preferences are written
 * before SpawnCoins or SpawnRank, because the managers take their starting values from them. Tests
 * then call the managers or raise global events, and compare the stored numbers with the text and
 * fill shown on screen.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class CurrencyAndRankTests
{
    [Fact]
    public void A_fresh_install_shows_100_gold_and_0_money_and_announces_the_gold_at_start()
    {
        using var game = new GameFixture();
        var heard = new List<int>();
        var coins = SpawnCoins(game);
        // Added before the first frame runs, otherwise the announcement made at start would be
        // missed.
        coins.OnChangeGold.AddListener(heard.Add);
        game.Run(0.02f);

        Assert.Equal("100", coins._goldText!.Value);
        Assert.Equal("0", coins._moneyText!.Value);
        Assert.Equal([100], heard);
    }

    /// <summary>
    /// Spending 500 of 120 stops at 0 instead of -380, while spending 20 leaves 100 and spending 0
    /// changes nothing. Money starts at 0, so the same spend must leave it there.
    /// </summary>
    [Theory]
    [InlineData(120, 500, 0)]
    [InlineData(120, 20, 100)]
    [InlineData(120, 0, 120)]
    public void Spending_never_goes_below_zero(int gold, int spend, int left)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(CoinManager.GoldKey, gold);
        var coins = SpawnCoins(game);
        game.Run(0.02f);

        coins.SpendGold(spend);
        coins.SpendMoney(spend);

        Assert.Equal(left, coins.Gold);
        Assert.Equal(0, coins.Money);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), coins._goldText!.Value);
    }

    /// <summary>
    /// Offsets are the shown number minus the final balance. For a credit of 7 the label starts 7
    /// short, jumps by five to -2, then goes by ones to 0. A credit of 12 takes two jumps of five
    /// first, and a credit of 3 moves by ones only.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { -7, -2, -1, 0 })]
    [InlineData(3, new[] { -3, -2, -1, 0 })]
    [InlineData(12, new[] { -12, -7, -2, -1, 0 })]
    public void An_animated_credit_counts_up_a_step_a_frame_and_ends_at_the_balance(int amount, int[] offsets)
    {
        using var game = new GameFixture();
        var coins = SpawnCoins(game);
        game.Run(0.02f);
        int gold = coins.Gold + amount;
        var shown = new List<int>();

        // The first sample is taken in the same frame as the credit, before any counting step, so
        // it must equal the full amount still missing.
        game.InFrame(() =>
        {
            coins.EarnGoldWithBuy(amount);
            shown.Add(int.Parse(coins._goldText!.Value, System.Globalization.CultureInfo.InvariantCulture) - gold);
            return 0;
        });
        // Runs two frames beyond the expected list: four offsets give six samples, and the last
        // two must stay at 0, which catches a count that overshoots.
        for (int i = 1; i < offsets.Length + 2; i++)
        {
            game.World.Step(0.02f);
            shown.Add(int.Parse(coins._goldText!.Value, System.Globalization.CultureInfo.InvariantCulture) - gold);
        }

        Assert.Equal(gold, coins.Gold);
        Assert.Equal(offsets, shown.Take(offsets.Length));
        Assert.All(shown.Skip(offsets.Length), offset => Assert.Equal(0, offset));
        // The animation's own counter has to be back at zero once the label has caught up.
        Assert.Equal(0, coins._flagGold);
    }

    [Fact]
    public void Taking_a_flag_locks_the_balance_buttons_until_play_goes_on()
    {
        using var game = new GameFixture();
        var coins = SpawnCoins(game);
        var origins = new List<string>();
        EventManager.OnOpenStore.AddListener(origins.Add);
        game.Run(0.02f);

        EventManager.OnTakeFlag.Invoke();
        Assert.False(coins._goldButton!.Interactable);
        Assert.False(coins._moneyButton!.Interactable);
        EventManager.OnContinue.Invoke();
        Assert.True(coins._goldButton.Interactable);

        coins._goldButton.OnClick.Invoke();
        coins._moneyButton.OnClick.Invoke();
        // The clicks are heard only after play goes on, and each button reports its own origin
        // name.
        Assert.Equal(["GoldButton", "MoneyButton"], origins);
    }

    /// <summary>
    /// Needs are 100, 150, 180 and 200. In the first row 90 + 30 = 120 passes 100, so a level
    /// unlocks and the points restart at 0; the surplus 20 is not carried over. On the last need
    /// 190 + 30 is held at 200 and nothing unlocks. Seven unlocked levels lie past the table and
    /// still use the last need, 200. The level text is the unlocked count plus one.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string, string, bool> RankCases => new()
    {
        // unlocked, points, added, then unlocked, points, level text, percent text, unlock raised
        { 0, 90, 30, 1, 0, "2", "0/150", true },
        { 0, 10, 30, 0, 40, "1", "40/100", false },
        { 3, 190, 30, 3, 200, "4", "200/200", false },
        { 3, 200, 30, 3, 200, "4", "200/200", false },
        { 7, 50, 10, 7, 60, "8", "60/200", false },
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void Kill_points_unlock_levels_until_the_last_row_where_they_stop_at_its_need(
        int unlocked, int points, int added, int unlockedAfter, int pointsAfter, string levelText, string percentText, bool unlock)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(RankManager.CollectedKey, unlocked);
        game.Preferences.SetInt(RankManager.RankKey, points);
        var rank = SpawnRank(game, needs: [100, 150, 180, 200]);
        bool raised = false;
        rank.OnSetRank.AddListener(() => raised = true);

        rank.SetRank(added);

        Assert.Equal(unlockedAfter, rank.CollectedUpgradeLevel);
        Assert.Equal(pointsAfter, rank.Rank);
        Assert.Equal(levelText, rank._levelText!.Value);
        Assert.Equal(percentText, rank._percentText!.Value);
        Assert.Equal(unlock, raised);
        // The cast keeps this from being an integer division, which would give 0 for 40 of 100.
        Assert.Equal(pointsAfter / (float)NeedAt([100, 150, 180, 200], unlockedAfter), rank._sliderImage!.FillAmount, 4);
    }

    [Fact]
    public void Stored_points_that_already_reach_the_need_unlock_at_creation()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(RankManager.RankKey, 120);
        var rank = SpawnRank(game, needs: [100, 150]);
        // No points are added here: 120 stored points against a need of 100 unlock the level while
        // the manager is being created, and the surplus is dropped.
        Assert.Equal(1, rank.CollectedUpgradeLevel);
        Assert.Equal(0, rank.Rank);
    }

    [Fact]
    public void The_flag_effect_moves_between_targets_unactivated_and_parks_hidden()
    {
        using var game = new GameFixture();
        var pool = game.Spawn<FlagParticlePoolManager>("flag effects", p =>
        {
            p.templateObject = p.GameObject.AddChild("fireworks");
            p.templateObject.SetActive(false);
        });
        var first = game.World.CreateObject("first flag").Transform;
        var second = game.World.CreateObject("second flag").Transform;

        var effect = pool.TakeObject(first);
        // Taking again hands back the same object under the new target, so an earlier holder loses
        // it.
        Assert.Same(effect, pool.TakeObject(second));
        Assert.Same(second, effect.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 1.23f, 0), effect.Transform.LocalPosition);
        // The pool only places the effect; switching it on is left to the caller.
        Assert.False(effect.ActiveSelf);

        effect.SetActive(true);
        // The effect hangs under the second flag by now, yet passing the first one still brings it
        // home and hides it.
        pool.PutObject(first.GameObject);
        Assert.Same(pool.Transform, effect.Transform.Parent);
        Assert.False(effect.ActiveSelf);
    }

    /// <summary>
    /// Past the end of the table the last need applies: with four needs, index 7 reads index 3.
    /// </summary>
    private static int NeedAt(int[] needs, int unlocked) => needs[Math.Min(needs.Length - 1, unlocked)];

    private static CoinManager SpawnCoins(GameFixture game) => game.Spawn<CoinManager>("coins", coins =>
    {
        coins._goldText = coins.GameObject.AddChild("gold").AddComponent<Text>();
        coins._moneyText = coins.GameObject.AddChild("money").AddComponent<Text>();
        coins._goldButton = coins.GameObject.AddChild("gold button").AddComponent<Button>();
        coins._moneyButton = coins.GameObject.AddChild("money button").AddComponent<Button>();
        coins._earnSound = coins.GameObject.AddComponent<AudioSource>();
        coins._earnSound.Clip = new AudioClip("coin", 0.1f);
    });

    private static RankManager SpawnRank(GameFixture game, int[] needs) => game.Spawn<RankManager>("rank", rank =>
    {
        // Builds one level row per need, in order, so the row index is the number of unlocked
        // levels.
        rank._playerData = new PlayerData
        {
            Name = "Hero",
            levelDatas = needs.Select(need => new PlayerLevelDatas { health = 100, needRank = need }).ToList(),
        };
        rank._levelText = rank.GameObject.AddChild("level").AddComponent<Text>();
        rank._percentText = rank.GameObject.AddChild("percent").AddComponent<Text>();
        rank._sliderImage = rank.GameObject.AddChild("slider").AddComponent<Image>();
    });
}
