using System.Globalization;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>The real game scene's win panel over the stand-in ad network: its interstitial and its extra-gold mini-game.</summary>
public sealed class WinPanelEndToEndTests : IDisposable
{
    private readonly AdStandIns _standIns = new();

    /// <summary>
    /// Regression: nothing moved the mini-game's amount or froze it, so the extra gold paid 0. Now the amount runs
    /// over steps of the win gold, the press freezes the number on screen, and a collected reward pays exactly it;
    /// a skipped one closes the panel at once and pays nothing. The remote switch moves the panel's interstitial
    /// from its opening (off) to its closing (on).
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_extra_gold_runs_over_steps_of_the_win_gold_and_the_ad_pays_the_amount_shown_at_the_press(bool interstitialOnClose, bool collect)
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        store.SetInt(RemoteConfigManager.FirstPlayISKey, 1);
        var (pilot, ads) = _standIns.Start(store);
        var remote = RemoteConfigManager.Required.remoteConfigData!;
        remote["INTERSTITIAL_CLICK_BUTTON"] = interstitialOnClose;
        remote["RESET_RW"] = false; // so a rewarded ad leaves an interstitial due at the close
        var win = ConquestLoopTests.Find<WinPanel>(pilot);
        var view = win.Transform.GetChild(0).GameObject;
        int closes = 0;
        EventManager.OnContinue.AddListener(() => closes++);
        var asked = new List<string>(); // when the panel asked for an interstitial
        AdControl.OnShowInterstitial.AddListener(o =>
        {
            if (ReferenceEquals(o, win.GameObject))
            {
                asked.Add(closes == 0 ? "opening" : "closing");
            }
        });

        var won = ConquestLoopTests.OpenNext(pilot, 1);
        pilot.WalkTo(pilot.Levels.currentCity!.Transform.Position + new System.Numerics.Vector3(4f, 0f, -18f));
        pilot.RunUntil(won, 90f, "every enemy of Texas falls");
        bool taken = false;
        EventManager.OnTakeFlag.AddListener(() => taken = true);
        pilot.WalkTo(pilot.Levels.currentCity!.flag!.Transform.Position, within: 0.3f, until: () => taken);
        pilot.RunUntil(() => view.ActiveSelf, 30f, "the win panel opens");
        Assert.Equal(interstitialOnClose ? [] : ["opening"], asked);
        if (ads.ShowingKind is not null)
        {
            pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds + 0.1f); // a little over: a minute into the run the real clock is a float
            pilot.Tap(AdStandIns.OverlayButton(pilot, "Close"));
        }

        pilot.RunUntil(() => win._adButton!.Interactable, 3f, "the panel's buttons work");
        Assert.True(win._adArea!.ActiveSelf, "a rewarded ad is ready, so the mini-game shows");
        var mini = win._miniGameAmountControl!;
        int[] steps = [.. GameScene.ExtraGoldSteps.Select(s => s * GameScene.WinGold[1])];
        var shown = new HashSet<int>();
        for (float t = 0f; t < GameScene.ExtraGoldSweepSeconds; t += 0.02f)
        {
            pilot.World.Step(0.02f);
            shown.Add(Amount(mini));
            Assert.Equal(Amount(mini), Pointed(win)); // in every frame the pointer stands over the step whose amount shows
        }

        Assert.True(shown.SetEquals(steps), $"one sweep shows every step and nothing else: {string.Join(", ", shown)}");

        // The press, then the release that clicks: the number on screen between them is what the ad pays.
        var at = win._adButton!.GetComponent<Graphic>()!.ScreenRect.Center;
        pilot.World.Input.Report(new InputState(true, at, false));
        pilot.World.Step(0.02f);
        int pressed = Amount(mini);
        pilot.World.Input.Report(new InputState(false, at, false));
        pilot.World.Step(0.02f);
        Assert.Equal(SimulatedAdNetwork.AdKind.Rewarded, ads.ShowingKind);
        Assert.Equal(pressed, mini._amounResult);

        int gold = pilot.Game.Preferences.GetInt(CoinManager.GoldKey);
        pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds + 0.1f);
        Assert.Equal(pressed, Amount(mini)); // frozen while the ad plays
        Assert.Equal(pressed, Pointed(win));
        pilot.Tap(AdStandIns.OverlayButton(pilot, collect ? "Collect" : "Skip"));
        if (collect)
        {
            pilot.Game.Run(2.5f);
            Assert.Equal(0, closes);
            pilot.Game.Run(1f);
        }

        Assert.Equal(1, closes);
        Assert.False(view.ActiveSelf);
        Assert.Equal(gold + (collect ? pressed : 0), pilot.Game.Preferences.GetInt(CoinManager.GoldKey));
        Assert.Equal([interstitialOnClose ? "closing" : "opening"], asked);
        Assert.Empty(pilot.Game.Errors);
    }

    public void Dispose() => _standIns.Dispose();

    private static int Amount(MiniGameAmountControl mini) => int.Parse(mini._text!.Value, CultureInfo.InvariantCulture);

    /// <summary>The amount of the step the mini-game's pointer stands over: the cell of the strip nearest it, times the win gold.</summary>
    private static int Pointed(WinPanel win)
    {
        var pointer = win.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == "Pointer");
        var cells = pointer.Transform.Parent!.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).Where(r => r.GameObject.Name == "Step");
        var under = cells.MinBy(c => MathF.Abs(c.AnchoredPosition.X - pointer.AnchoredPosition.X))!;
        return int.Parse(under.GameObject.GetComponentInChildren<Text>()!.Value[1..], CultureInfo.InvariantCulture) * GameScene.WinGold[1];
    }
}
