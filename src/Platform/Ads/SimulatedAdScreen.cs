/*
 * Builds both canvases once, in the constructor, and afterwards only toggles and relabels them.
 * The network calls Open for an ad and then Count once a frame; Count turns the time left into
 * whole seconds and reveals the closing button at 0. A button press ends in Hide, which clears the
 * ad on show and hands it back to the network's Close, where the notifications are raised. Showing
 * is the shared state: while it is set, the network refuses to show another ad.
 */
using System.Globalization;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// What the stand-in ad network draws, on canvases kept across scene loads: the modal overlay of the ad on
/// show, above every canvas, and the banner strip under it. The network's clock tells it the time. A label is
/// rewritten only when what it says changes, so a running countdown allocates nothing per frame.
/// </summary>
internal sealed class SimulatedAdScreen
{
    /// <summary>
    /// Must stay greater than BannerOrder so that an open ad covers the banner.
    /// </summary>
    public const int OverlayOrder = 1000;
    public const int BannerOrder = 900;

    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// The nullable fields below are filled by the two build methods, which the constructor runs
    /// before any other member can be called; the "!" at each use rests on that.
    /// </summary>
    private GameObject? _overlay;
    private Text? _kind;
    private Text? _placement;
    private Text? _countdown;
    private Button? _skip;
    private Button? _collect;
    private Button? _close;
    private GameObject? _banner;
    private Image? _bannerBackdrop;
    private Text? _bannerText;
    /// <summary>
    /// The whole seconds last written to the countdown label. -1 matches no real count, so the next
    /// Count is sure to write the label.
    /// </summary>
    private int _shownSeconds = -1;

    public SimulatedAdScreen(World world, SimulatedAdNetwork network)
    {
        _network = network;
        BuildOverlay(world);
        BuildBanner(world);
    }

    public SimulatedAdNetwork.Showing? Showing { get; private set; }

    /// <summary>Shows <paramref name="showing"/>, its countdown as it stands at <paramref name="now"/>.</summary>
    public void Open(SimulatedAdNetwork.Showing showing, double now)
    {
        Showing = showing;
        bool rewarded = showing.Kind == SimulatedAdNetwork.AdKind.Rewarded;
        _kind!.Value = rewarded ? "Rewarded ad" : "Interstitial ad";
        _placement!.Value = "Placement: " + showing.Info.Placement;
        // Skip stays available for the whole rewarded ad, even beside the collect button at 0; an
        // interstitial has no way out until its countdown ends.
        _skip!.GameObject.SetActive(rewarded);
        _collect!.GameObject.SetActive(false);
        _close!.GameObject.SetActive(false);
        _shownSeconds = -1;
        _overlay!.SetActive(true);
        Count(now);
    }

    /// <summary>The countdown of the ad on show; at 0 its closing button appears.</summary>
    public void Count(double now)
    {
        if (Showing is not { } showing)
        {
            return;
        }

        // The tiny subtraction absorbs rounding in the clock's doubles: 4.0000000001 s left shows
        // 4, not 5, while 3.2 s left shows 4. Past the end, Max gives 0 and the result is 0.
        int seconds = (int)Math.Ceiling(Math.Max(0d, showing.EndsAt - now) - 1e-6);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown!.Value = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : string.Empty;
        if (seconds == 0)
        {
            bool rewarded = showing.Kind == SimulatedAdNetwork.AdKind.Rewarded;
            _collect!.GameObject.SetActive(rewarded);
            _close!.GameObject.SetActive(!rewarded);
        }
    }

    public void ShowBanner(int loads)
    {
        _banner!.SetActive(true);
        // The first load is no refresh: 0 loads gives -1 and reads as loading, 1 load reads
        // "refreshed 0 times", 2 loads "refreshed once".
        int refreshes = loads - 1;
        _bannerText!.Value = refreshes switch
        {
            < 0 => "Banner (stand-in): loading",
            1 => "Banner (stand-in): refreshed once",
            _ => "Banner (stand-in): refreshed " + refreshes.ToString(CultureInfo.InvariantCulture) + " times",
        };
    }

    public void SetBannerBackdrop(Color color) => _bannerBackdrop!.Color = color;

    private void Skip() => Hide(rewarded: false);

    private void Collect() => Hide(rewarded: true);

    private void Hide(bool rewarded)
    {
        if (Showing is not { } showing)
        {
            return;
        }

        // Cleared and hidden before the network is told, because a listener may show the next ad
        // from inside that call: it would be refused while Showing is set, and its overlay would
        // be switched off if hiding came last.
        Showing = null;
        _overlay!.SetActive(false);
        _network.Close(showing, rewarded);
    }

    private void BuildOverlay(World world)
    {
        _overlay = StandInUi.Canvas(world, "Ad overlay (stand-in)", OverlayOrder);
        StandInUi.ModalBackdrop(_overlay);
        var card = UiElements.Panel(_overlay, "Card", StandInUi.Middle, Vector2.Zero, new Vector2(900f, 900f), StandInUi.Card).GameObject;
        StandInUi.Label(card, "Title", new Vector2(0f, 330f), new Vector2(800f, 120f), "Ad (stand-in)", 80f, StandInUi.Ink).Bold = true;
        _kind = StandInUi.Label(card, "Kind", new Vector2(0f, 210f), new Vector2(800f, 80f), string.Empty, 56f, StandInUi.Ink);
        _placement = StandInUi.Label(card, "Placement", new Vector2(0f, 120f), new Vector2(800f, 70f), string.Empty, 44f, StandInUi.Quiet);
        _countdown = StandInUi.Label(card, "Countdown", new Vector2(0f, -30f), new Vector2(400f, 200f), string.Empty, 160f, StandInUi.Ink);
        _skip = StandInUi.Button(card, "Skip", new Vector2(0f, -340f), new Vector2(420f, 110f), "Skip", StandInUi.Quiet);
        _collect = StandInUi.Button(card, "Collect", new Vector2(0f, -190f), new Vector2(620f, 130f), "Collect reward", StandInUi.Go);
        // Shares its position with the collect button; Count activates just one of the two, by the
        // ad's kind.
        _close = StandInUi.Button(card, "Close", new Vector2(0f, -190f), new Vector2(420f, 130f), "Close", StandInUi.Go);
        _skip.OnClick.AddListener(Skip);
        _collect.OnClick.AddListener(Collect);
        // Closing an interstitial can reuse Skip, since the network ignores the reward flag for
        // that kind.
        _close.OnClick.AddListener(Skip);
    }

    /// <summary>The banner: a backdrop across the bottom with the ad's strip in its centre; taps go through to the game.</summary>
    private void BuildBanner(World world)
    {
        _banner = StandInUi.Canvas(world, "Banner (stand-in)", BannerOrder);
        var bottom = new Vector2(0.5f, 0f);
        _bannerBackdrop = UiElements.Panel(_banner, "Backdrop", bottom, new Vector2(0f, 45f), new Vector2(1080f, 90f), new Color(0f, 0f, 0f, 0.6f));
        _bannerBackdrop.RaycastTarget = false;
        var strip = UiElements.Panel(_banner, "Strip", bottom, new Vector2(0f, 45f), new Vector2(560f, 80f), new Color(0.2f, 0.35f, 0.7f));
        strip.RaycastTarget = false;
        _bannerText = StandInUi.Label(strip.GameObject, "Text", Vector2.Zero, new Vector2(540f, 70f), string.Empty, 28f, Color.White);
    }
}
