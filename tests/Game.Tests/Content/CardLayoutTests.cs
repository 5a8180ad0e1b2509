using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;
using Conquest.Game.Tests.Upgrade;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.Content;

/// <summary>The cards whose parts come and go close up around what they show, with no empty strip left.</summary>
public class CardLayoutTests
{
    /// <summary>More than the room the cards keep round and between their parts.</summary>
    private const float Strip = 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fail_card_closes_up_round_try_again_and_its_twenty_gold_with_or_without_a_revive(bool revive)
    {
        using var game = new GameFixture();
        var fail = Shown<FailPanel>(game, revive, EventManager.OnFail.Invoke);

        Assert.Equal(revive, fail._retryArea!.ActiveInHierarchy);
        AssertClosedUp(fail._failButton!.Transform.Parent!.Parent!);
        if (revive)
        {
            Assert.True(Rect(fail._retryButton!).Y > Rect(fail._failButton).Top, "the revive comes first");
        }

        Assert.Contains(fail._failButton.GetComponentsInChildren<Text>(), t => t.Value == "+" + FailPanel.TryAgainGold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_card_closes_up_round_the_gold_and_next_with_or_without_the_extra_gold_offer(bool offer)
    {
        using var game = new GameFixture();
        var win = Shown<WinPanel>(game, offer, EventManager.OnShowWinPanel.Invoke);

        Assert.Equal(offer, win._adArea!.ActiveInHierarchy);
        AssertClosedUp(win._coinText!.Transform.Parent!.Parent!);
        Assert.True(Rect(win._coinText).Y > Rect(win._nextButton!).Top, "the gold comes before Next");
        if (offer)
        {
            Assert.True(Rect(win._adButton!).Y > Rect(win._nextButton!).Top, "the offer comes before Next");
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_exit_card_closes_up_round_the_privacy_button_as_it_hides_and_shows_again(bool hiddenBefore, bool hiddenWhileShown)
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var privacy = pilot.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "ExitDialog")
            .GetComponentInChildren<PrivacySettingsButton>(includeInactive: true)!.GameObject;
        var card = privacy.Transform.Parent!.GetComponent<RectTransform>()!;

        // Here no privacy screen applies, so the button hides itself as the dialog first shows; the test shows it
        // again or hides it, before or while the dialog is up.
        privacy.SetActive(!hiddenBefore);
        pilot.Back();
        privacy.SetActive(!hiddenBefore && !hiddenWhileShown);

        Assert.True(card.GameObject.ActiveInHierarchy);
        AssertClosedUp(card.Transform);
    }

    /// <summary>The game scene, with a rewarded ad ready or not, once <paramref name="open"/> has shown the panel.</summary>
    private static TPanel Shown<TPanel>(GameFixture game, bool adReady, Action open)
        where TPanel : Component
    {
        if (adReady)
        {
            game.Spawn<ReadyAds>("ready ads", ads => ads._isDontDestroy = true);
        }

        var panel = ConquestLoopTests.Find<TPanel>(Pilot.Start(game));
        open();
        game.Run(2.1f);
        return panel;
    }

    private static void AssertClosedUp(Transform card)
    {
        var rect = card.GetComponent<RectTransform>()!;
        Assert.True(LargestEmptyStrip(rect) < Strip, $"the card keeps a strip of {LargestEmptyStrip(rect):0} empty");
    }

    /// <summary>The tallest band across the card, in canvas units, that nothing shown on it covers.</summary>
    private static float LargestEmptyStrip(RectTransform card)
    {
        var outer = card.ScreenRect;
        var covered = card.GetComponentsInChildren<Graphic>()
            .Where(g => g.Enabled && g.Transform != card.Transform)
            .Select(g => g.GetComponent<RectTransform>()!.ScreenRect)
            .OrderByDescending(r => r.Top)
            .ToList();
        float largest = 0f;
        float reached = outer.Top;
        foreach (var rect in covered)
        {
            largest = MathF.Max(largest, reached - rect.Top);
            reached = MathF.Min(reached, rect.Y);
        }

        largest = MathF.Max(largest, reached - outer.Y);
        return largest / card.GetComponent<Image>()!.Canvas!.ScaleFactor;
    }

    private static ScreenRect Rect(Component component) => component.GetComponent<RectTransform>()!.ScreenRect;
}
