using Conquest.Engine;
using Conquest.Game.Tests.SDKS;
using Conquest.Platform;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>
/// The real game scene over the stand-in ad network and consent (accepted in a consent file of its own), for
/// the end-to-end runs that watch ads. Dispose it at the end of the test: that tears the scene down and
/// removes the consent file.
/// </summary>
internal sealed class AdStandIns : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-ads-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _owned = [];

    /// <summary>A button of a stand-in's card, the ad's or the privacy form's (they live in the kept scene).</summary>
    public static Button OverlayButton(Pilot pilot, string name) =>
        pilot.World.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Single(b => b.Name == name);

    /// <summary>
    /// The game scene on <paramref name="store"/> (written through <paramref name="through"/> when given), once the
    /// ad network is up and has its first rewarded ad.
    /// </summary>
    public (Pilot Pilot, SimulatedAdNetwork Ads) Start(MemoryPreferences store, Func<MemoryPreferences, IPreferences>? through = null)
    {
        var game = new GameFixture(store, through: through);
        _owned.Add(game);
        var file = new SqlitePreferences(Path.Combine(_directory, "preferences.db"), game.World.Log);
        _owned.Add(file);
        var local = new LocalConsent(game.World, file, TimeSpan.Zero);
        local.Choose(accepted: true);
        var consent = new AnsweredConsent(local);
        _owned.Add(consent);
        var ads = new SimulatedAdNetwork(game.World);
        game.World.Platform.Consent = consent;
        game.World.Platform.Ads = ads;

        var pilot = Pilot.Start(game);
        consent.WaitForAnswer();
        pilot.RunUntil(() => ads.IsRewardedAdReady(pilot.Assets.Platform.Ads.RewardedId), 3f, "the first rewarded ad loads");
        return (pilot, ads);
    }

    public void Dispose()
    {
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            owned.Dispose();
        }

        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }
}
