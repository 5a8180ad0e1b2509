/*
 * Follows a player's privacy choices through the game, from the loading screen to the ad service
 * of a second run. One test takes the do-not-sell route for a player placed in California and
 * starts two games over the same store and consent database, so that the choice has to survive
 * both a wipe and a restart. The other starts at the game scene and uses the consent form, its
 * back key and its memory of the last choice. What the tests create is registered with Own and
 * released in Dispose.
 */
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.SDKS;
using Conquest.Platform;
using Conquest.Platform.Tests;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>
/// The game from build index 0 with the developer's panel, a player whose consent is not required and a
/// geolocation service on this machine that places them in California: the loading bar, a conquest, the
/// do-not-sell screen from the exit dialog, a wipe from the panel, and the next run's ad start-up.
/// </summary>
public sealed class PrivacyEndToEndTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own directory, so runs side by side do not
    /// share a consent database.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-privacy-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // Last created goes first: a consent is released before the preferences it keeps its
        // answer in, and those before their game.
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            owned.Dispose();
        }

        // Comes after the disposals, since an open database file cannot be deleted on Windows. The
        // directory may never have been made, and deleting a missing one throws.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Fact]
    public void Loading_a_conquest_the_do_not_sell_switch_a_wipe_and_the_next_start_up()
    {
        var store = new MemoryPreferences();
        using var geolocation = Own(LoopbackServer.Replying("""{"country":"US","region":"California"}"""));
        var (pilot, consent, _) = Start(store, geolocation.Address, simulatedAds: false);
        var bar = Find<Image>(pilot, "Bar");

        // Start has stepped 0.02 s, so the scene is 1.52 s old here, 2.98 s old at the second
        // check and 3.08 s old at the third. The change to the game scene must therefore fall
        // close to the 3 s mark.
        pilot.Game.Run(1.5f);
        Assert.Equal("Loading", pilot.World.Scenes.ActiveScene.Name);
        Assert.InRange(bar.FillAmount, 0.5f, 0.95f);
        pilot.Game.Run(1.46f);
        Assert.Equal("Loading", pilot.World.Scenes.ActiveScene.Name);
        pilot.Game.Run(0.1f);
        Assert.Equal("Game", pilot.World.Scenes.ActiveScene.Name);
        consent.WaitForAnswer();
        // The same 3 s that a Pilot gives a freshly loaded game scene for the soldier to land.
        pilot.Game.Run(3f);

        ConquestLoopTests.Conquer(pilot, 1);
        Assert.Equal(1, store.GetInt(LevelManager.LevelKey));

        pilot.Back();
        var privacy = Find<PrivacySettingsButton>(pilot, "PrivacySettings");
        // Find also returns hidden objects, so finding the button proves nothing; that it is
        // active is what shows the region was recognised.
        Assert.True(privacy.GameObject.ActiveInHierarchy, "a player in California is offered the screen");
        Assert.Equal(1, store.GetInt(TamveroGdprUtilities.IsCustomGdprRegionKey));
        pilot.Tap(privacy.GetComponent<Button>()!);
        var screen = TamveroGdprManager.Instance.customGdpr!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        Assert.Equal("Welcome!", screen.headerText!.Value);
        var toggle = screen.GetComponentInChildren<Toggle>()!;
        pilot.Tap(toggle);
        // Checked before Accept is tapped: the toggle itself stores the choice.
        Assert.Equal(1, store.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY));
        pilot.Tap(screen.acceptButton!);
        Assert.False(screen.GameObject.ActiveInHierarchy);
        // Closes the exit dialog that the back key opened, and with it ends the pause.
        pilot.Tap(Find<Button>(pilot, "No"));
        Assert.Equal(1f, pilot.World.Time.TimeScale);

        pilot.Tap(Find<Button>(pilot, "Dev"));
        pilot.Tap(Find<Button>(pilot, "Wipe progress"));
        pilot.RunUntil(() => pilot.World.Scenes.ActiveScene.Name == "Loading", 1f, "the loading screen comes back");
        pilot.RunUntil(() => pilot.World.Scenes.ActiveScene.Name == "Game", 3.5f, "the game scene comes after the bar");
        pilot.Game.Run(3f);

        // After the wipe the game stands at its beginning: first city, 100 gold, no money.
        Assert.Equal("Arizona", pilot.Levels.currentCity!.Name);
        Assert.Equal((100, 0), (CoinManager.instance!.Gold, CoinManager.instance.Money));
        // The privacy choice and the region are not progress, so the wipe has to leave both keys
        // in place.
        Assert.Equal((1, 1), (store.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY), store.GetInt(TamveroGdprUtilities.IsCustomGdprRegionKey)));
        Assert.Empty(pilot.Game.Errors);

        // The next run: the ad service starts with the choice made in the last one.
        var (next, nextConsent, ads) = Start(store, geolocation.Address, simulatedAds: true);
        // A second game over the same store; this time its bar runs in one go, with 0.2 s to
        // spare.
        next.Game.Run(SceneLoaderBase.FillSeconds + 0.2f);
        nextConsent.WaitForAnswer();
        next.RunUntil(() => ads!.IsInitialized, 2f, "the ad service starts");
        Assert.True(ads!.DoNotSell);
    }

    /// <summary>
    /// Regressions: the back key passed under the privacy form and opened the exit dialog behind it; and the form
    /// opened again from the exit dialog looked the same after either choice.
    /// </summary>
    [Fact]
    public void The_privacy_form_takes_the_back_key_and_opened_again_shows_the_choice_made()
    {
        var game = Own(new GameFixture());
        var local = new LocalConsent(game.World, Own(new SqlitePreferences(Path.Combine(_directory, "preferences.db"), game.World.Log)), TimeSpan.Zero);
        var consent = Own(new AnsweredConsent(local));
        // Set before the pilot loads the scene, because the form is expected to come up at the
        // first start.
        game.World.Platform.Consent = consent;
        var pilot = Pilot.Start(game);
        consent.WaitForAnswer();
        pilot.RunUntil(() => local.IsFormShown, 1f, "the form asks at the first start");
        var exit = BackKeyManager.instance!.exitUI!;
        var form = pilot.World.Scenes.KeptScene.GetRootObjects().Select(o => o.GetComponent<LocalConsentDialog>()).Single(d => d is not null)!;
        // Nothing has been chosen yet, so the form may neither name a choice nor frame a button.
        Assert.Equal((null, null), (form.ShownChoice, form.FramedButton));
        Assert.Equal(
            ["Your privacy", "This game shows ads. Accept to allow them, or Decline to play without ads. The ads here are local stand-ins: nothing is sent anywhere.", "Accept", "Decline"],
            form.GetComponentsInChildren<Text>().Select(text => text.Value));

        pilot.Back();
        Assert.False(exit.ActiveSelf, "the back key stays with the form");
        Assert.True(local.IsFormShown);
        Assert.Equal(1f, pilot.World.Time.TimeScale);

        // Each round answers the form left open by the one before and opens it again: the first
        // accepts and expects that choice shown, the second declines and expects the change.
        foreach (var (button, said) in new[] { ("Accept", "Current choice: ads allowed"), ("Decline", "Current choice: no ads") })
        {
            pilot.Tap(AdStandIns.OverlayButton(pilot, button));
            Assert.False(local.IsFormShown);
            // In the first round the exit dialog is closed and the back key opens it. In the
            // second it is still open from the round before, and another press would not open it.
            if (!exit.ActiveSelf)
            {
                pilot.Back();
            }

            pilot.Tap(Find<PrivacySettingsButton>(pilot, "PrivacySettings").GetComponent<Button>()!);
            pilot.RunUntil(() => local.IsFormShown, 1f, "the privacy button opens the form again");
            Assert.Equal((said, button), (form.ShownChoice, form.FramedButton));
        }

        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Hands the object back, so it can be registered in the expression that creates it.
    /// </summary>
    private T Own<T>(T owned)
        where T : IDisposable
    {
        _owned.Add(owned);
        return owned;
    }

    /// <summary>A run from build index 0 over <paramref name="store"/>, with consent kept (as not required) in the test's data directory.</summary>
    private (Pilot Pilot, AnsweredConsent Consent, SimulatedAdNetwork? Ads) Start(MemoryPreferences store, Uri lookup, bool simulatedAds)
    {
        var game = Own(new GameFixture(store));
        game.SkipFirstPlay();
        // The file name is the same for each run of a test, so a second run reads the consent kept
        // by the first.
        var local = new LocalConsent(game.World, Own(new SqlitePreferences(Path.Combine(_directory, "preferences.db"), game.World.Log)), TimeSpan.Zero, LocalConsentAnswer.NotRequired);
        var consent = Own(new AnsweredConsent(local));
        // Without simulated ads the conquest meets no interstitial; the run's ad service then never comes up.
        var simulated = simulatedAds ? new SimulatedAdNetwork(game.World) : null;
        game.World.Platform.Consent = consent;
        if (simulated is not null)
        {
            game.World.Platform.Ads = simulated;
        }

        game.World.Platform.WebRequest = Own(new BlockingWebRequest());
        game.World.Platform.RegionLookupAddress = lookup;
        // Fixes the language, so that texts such as Welcome! do not depend on the machine running
        // the test.
        game.World.Localization.SystemLanguageSource = () => "en_US.UTF-8";
        // Of is used because Pilot.Start would load the game scene directly and skip the loading
        // screen. The platform services are in place by now, ready for the first scene.
        var pilot = Pilot.Of(game, GameContent.Install(game.World, developerPanel: true));
        game.World.Scenes.LoadScene(GameContent.LoadingScene);
        // The load takes effect as the world steps, so after this one the caller can search the
        // loading scene.
        game.World.Step(0.02f);
        return (pilot, consent, simulated);
    }

    /// <summary>
    /// Looks in the active scene and in the one kept across loads, hidden objects included, and
    /// takes the first match by name. A caller who cares whether it is visible has to check that
    /// itself.
    /// </summary>
    private static T Find<T>(Pilot pilot, string name)
        where T : Component =>
        new[] { pilot.World.Scenes.ActiveScene, pilot.World.Scenes.KeptScene }
            .SelectMany(s => s.GetRootObjects())
            .SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true))
            .First(c => c.Name == name);
}
