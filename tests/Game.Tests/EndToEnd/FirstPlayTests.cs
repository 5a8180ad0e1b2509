/*
 * Drives the opening of the game through input, walking and button taps, and checks what the
 * player sees and what the preferences keep. The first test is one chain in which each stage
 * leaves the state the next one needs, from the hold and the turret to the contact tip, the rating
 * and the upgrade tip, so its steps can't be reordered. The second changes settings, reloads the
 * scene and reads them back from freshly found components. Both use the time scale, 0 or 1, to
 * tell whether play is held.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

public class FirstPlayTests
{
    [Fact]
    public void From_a_fresh_store_the_tutorial_guides_the_first_play_the_contact_tip_pauses_and_a_five_star_rating_asks_the_review()
    {
        using var game = new GameFixture();
        var review = new FakeReview { World = game.World };
        game.World.Platform.Review = review;
        var pilot = Pilot.Start(game, firstPlay: true);
        var roots = pilot.World.Scenes.ActiveScene.GetRootObjects();
        var tutorial = roots.Single(o => o.GetComponent<TutorialCanvas>() is not null);
        var steps = tutorial.GetComponent<SaveManager>()!;
        var slot = pilot.Levels.Transform.GetChild(0).GetComponentInChildren<TurretSaveManagerTutorial>()!;
        var marker = slot.GetComponent<TutorialTurretOpen>()!._attackvancas!;
        var line = pilot.Soldier.GetComponent<LineRenderer>()!;
        Assert.Equal("Hold", steps.currentObject!.Name);

        // The flag's own hint and the slot's come at 2 s; the slot's lands last.
        Assert.True(line.Enabled);
        // Point 0 is the line's far end. Height is left out of the comparison, so only the place
        // on the ground counts.
        Assert.True(Flat(line.GetPosition(0) - slot.Transform.Position) < 0.01f, "the guide line ends at the first turret slot");

        // Holding the finger down for 1.5 s (without a drag: the soldier stands) passes the first step.
        game.World.Input.Report(new InputState(true, new Vector2(270f, 250f), false));
        // Runs 0.02 s past the hold. The release after it needs a step of its own before the world
        // sees it.
        game.Run(1.52f);
        game.World.Input.Report(new InputState(false, new Vector2(270f, 250f), false));
        game.World.Step(0.02f);
        Assert.Equal("Upgrade", steps.currentObject!.Name);
        var tip = steps.currentObject.GetComponent<TutorialOpenUpgradePanel>()!;

        // Building the slot's turret moves the line on to the ATTACK marker.
        pilot.WalkTo(slot.GetComponentInChildren<TurretOpenArea>()!.Transform.Position, within: 0.4f);
        // The slot's own id is its preference key, and 1 stored there means built. The extra step
        // gives the line and marker a frame to follow.
        pilot.RunUntil(() => game.Preferences.GetInt(slot._id) == 1, 4f, "the first turret is built");
        game.World.Step(0.02f);
        Assert.True(marker.ActiveInHierarchy);
        Assert.True(Flat(line.GetPosition(0) - marker.Transform.Position) < 0.01f, "the guide line ends at the attack marker");

        // Its zone opens Texas, which passes the step: the marker goes. In Texas, the first enemy to touch the
        // soldier brings the contact tip, which holds play until OK.
        var won = ConquestLoopTests.OpenNext(pilot, 1);
        Assert.False(marker.ActiveInHierarchy, "the ATTACK marker goes once its zone has opened Texas");
        var contact = roots.Single(o => o.GetComponentInChildren<TutorialCollision>() is not null).GetComponentInChildren<TutorialCollision>()!;
        EnemyBase? first = null;
        pilot.RunUntil(() => (first = FirstEnemy(pilot)) is not null, 10f, "an enemy of Texas is out");
        // Putting the body on the enemy forces the touch at once, whatever path the enemy walks.
        pilot.Soldier.GetComponent<Rigidbody>()!.Position = first!.Transform.Position;
        pilot.RunUntil(() => contact._panel!.ActiveSelf, 2f, "the contact tip opens");
        // Another second of frames shows that the pause lasts and that nothing sets the time scale
        // back before OK.
        game.Run(1f);
        Assert.Equal(0f, game.World.Time.TimeScale);
        pilot.Tap(contact._panel!.GetComponentInChildren<Button>()!);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(1, game.Preferences.GetInt(TutorialCollision.CollisionTutorialKey));

        // The first conquest brings the rate-us prompt; five stars and Rate hand over to the review.
        pilot.WalkTo(pilot.Levels.currentCity!.Transform.Position + new Vector3(4f, 0f, -18f));
        pilot.RunUntil(won, 90f, "every enemy of Texas falls");
        // The upgrade tip must stay shut through the fight, and again below while the win panel is
        // still up.
        Assert.False(tip._panel!.ActiveSelf);
        var rate = roots.Select(o => o.GetComponentInChildren<RateUsControl>()).Single(r => r is not null)!;
        // The walk stops early if the prompt opens on the way; the wait after it covers a prompt
        // that opens only after arrival.
        pilot.WalkTo(pilot.Levels.currentCity!.flag!.Transform.Position, within: 0.3f, until: () => rate._rateUs!.ActiveSelf);
        pilot.RunUntil(() => rate._rateUs!.ActiveSelf, 5f, "the rate-us prompt opens");
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Children count from zero, so 4 is the fifth star.
        pilot.Tap(rate._stars!.GetChild(4).GetComponent<Button>()!);
        pilot.Tap(rate._rateButton!);
        game.Run(0.6f);
        Assert.Equal((1, 1), (review.Requests, review.Launches));
        Assert.Equal(1, game.Preferences.GetInt(RateUsControl.RateKey));

        // The capture's gold waited behind the greyed opener; once the win panel is closed the upgrade tip opens,
        // and its revealed opener opens the panel and passes the step.
        var win = ConquestLoopTests.Find<WinPanel>(pilot);
        // Both conditions matter: the button may be interactable while the panel's first child,
        // its visible content, is still inactive.
        pilot.RunUntil(() => win._nextButton!.Interactable && win.Transform.GetChild(0).GameObject.ActiveSelf, 60f, "the win panel can be closed");
        Assert.False(tip._panel.ActiveSelf);
        pilot.Tap(win._nextButton!);
        pilot.RunUntil(() => tip._panel.ActiveSelf, 1f, "the upgrade tip opens");
        Assert.Equal(0f, game.World.Time.TimeScale);
        // The tip refers to an object inside the opener, so the button to tap is looked up among
        // its parents.
        var opener = tip._upgradeButton!.GetComponentInParent<Button>()!;
        Assert.True(opener.IsInteractableInHierarchy);
        pilot.Tap(opener);
        var panel = pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<UpgradeCharacterPanel>()).Single(p => p is not null)!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(BackKeyManager.instance!._isclosed);
        Assert.Equal("Conquer", steps.currentObject!.Name);
        pilot.Tap(steps.currentObject.GetComponentInChildren<Button>()!);
        Assert.Equal(1, game.Preferences.GetInt(TutorialCanvas.TutorialKey));
        // Passing the last step stores the tutorial's key; time is checked only after the panel
        // itself is closed.
        panel.ClosePanel();
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Empty(game.Errors);

        // The reload keeps the same preferences, where the tutorial and rating keys now both hold
        // 1, so neither object may come back.
        pilot.Reload();
        Assert.DoesNotContain(pilot.World.Scenes.ActiveScene.GetRootObjects(), o => o.GetComponent<TutorialCanvas>() is not null || o.Name == "RateUs");
    }

    [Fact]
    public void Turkish_sound_off_and_sixty_frames_survive_a_reload_and_offline_brings_the_dialog()
    {
        using var game = new GameFixture();
        var links = (RecordedLinks)game.World.Platform.Links;
        var pilot = Pilot.Start(game);
        var settings = Find<SettingControl>(pilot);
        pilot.Tap(settings._settingButton!);
        Assert.Equal(0f, game.World.Time.TimeScale);
        pilot.Tap(Find<OpenURLControl>(pilot).GetComponent<Button>()!);
        Assert.Equal([pilot.Assets.Platform.LinkUrl], links.Opened);
        // One tap moves to the next language, which the check after the reload expects to be
        // Turkish.
        pilot.Tap(settings._nextLanguage!);
        pilot.Tap(settings._soundDisabledButton!);
        pilot.Tap(FrameRate(pilot, 60)._button!);
        pilot.Tap(settings._exitButton!);
        Assert.Equal(1f, game.World.Time.TimeScale);

        pilot.Reload();
        // The component found earlier belongs to the scene before the reload, so it has to be
        // looked up again.
        settings = Find<SettingControl>(pilot);
        Assert.Equal("tr", game.World.Localization.SelectedLocale!.Code);
        Assert.True(game.World.Audio.DefaultMixer!.GetFloat(SettingControl.SfxParameter, out float decibels));
        Assert.Equal(SettingControl.SoundOff, decibels);
        // Tapping the disabled button turned sound off, and with sound off it is the enabled
        // button that shows.
        Assert.True(settings._soundEnabledButton!.GameObject.ActiveSelf);
        Assert.Equal(60, game.World.Time.TargetFrameRate);
        // The disc marks the chosen rate and the ring the other, so the two controls are checked
        // as a pair.
        Assert.Equal("disc", FrameRate(pilot, 60)._image!.Sprite);
        Assert.Equal("ring", FrameRate(pilot, 30)._image!.Sprite);

        game.Network.IsReachable = false;
        // Reachability is polled, so one full interval has to pass before the dialog can be
        // expected.
        game.Run(NetworkController.CheckSeconds);
        Assert.True(Find<NetworkController>(pilot)._noConnectionPanel!.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Distance over the ground, ignoring height: an offset of (3, 7, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 offset) => new Vector2(offset.X, offset.Z).Length();

    /// <summary>
    /// Searches the current city first and then the whole scene, for enemies that stand outside the
    /// city's object. Null while none is up lets the caller keep polling.
    /// </summary>
    private static EnemyBase? FirstEnemy(Pilot pilot) =>
        pilot.Levels.currentCity!.GetComponentsInChildren<EnemyBase>().FirstOrDefault(e => e.Enabled && !e.isDead)
        ?? pilot.World.Scenes.ActiveScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<EnemyBase>()).FirstOrDefault(e => e.Enabled && !e.isDead);

    /// <summary>
    /// Inactive objects are included because the settings panel may be closed, as it is after a
    /// reload. Single fails if no control, or more than one, carries the rate.
    /// </summary>
    private static FrameRateControl FrameRate(Pilot pilot, int rate) =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<FrameRateControl>(includeInactive: true)).Single(f => f._frameRate == rate);

    /// <summary>
    /// Takes the first match under each root, inactive ones included, and fails unless exactly one
    /// root has one. A second match under the same root goes unnoticed.
    /// </summary>
    private static T Find<T>(Pilot pilot)
        where T : Component =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<T>(includeInactive: true)).Single(c => c is not null)!;
}
