using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class RemoteConfigTests
{
    [Fact]
    public void The_built_in_table_has_every_key_with_its_twin_and_the_getters_answer_the_defaults()
    {
        using var game = new GameFixture();
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);

        Assert.Equal(71, remote.remoteConfigData!.Count);
        Assert.Equal(60, remote.remoteConfigData["TARGET_FRAME_RATE_IOS"]);
        Assert.Equal(150, remote.GetNukeCost());
        Assert.False(remote.IsNukeWithCoin());
        Assert.Equal(1, remote.GetReviveCount());
        Assert.False(remote.GetInsterstitialState());
        Assert.Equal("20", remote.BannerRefreshRate());
        Assert.Equal(60, remote.GetDailyAmount("Daily_Gold_Bonus"));
        Assert.False(remote.IsTurretUpgradeWithAd(2));
        Assert.False(remote.isInitFirebase);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(7, 6, false)]
    [InlineData(0, 6, true)]
    public void The_rate_level_caps_at_the_third_and_a_bad_level_reports_and_answers_the_third(int level, int expected, bool reported)
    {
        using var game = new GameFixture();
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);

        Assert.Equal(expected, remote.GetRateLevel(level));
        Assert.Equal(reported, game.EventNames.Any(n => n.StartsWith("Crash_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_table_is_built_before_any_other_start_of_the_scene()
    {
        using var game = new GameFixture();
        int? seen = null;
        game.World.Scenes.Register(1, "game", scene =>
        {
            scene.CreateObject("reader").AddComponent<Reader>().Seen = value => seen = value;
            scene.CreateObject("remote").AddComponent<RemoteConfigManager>();
        });
        game.World.Scenes.LoadScene(1);
        game.Run(0.04f);
        Assert.Equal(3, seen);
    }

    private sealed class Reader : Conquest.Engine.Component
    {
        public Action<int>? Seen { get; set; }

        protected override void Start() => Seen!(RemoteConfigManager.instance!.GetNukeCount());
    }
}
