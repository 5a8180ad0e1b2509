using System.Globalization;
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The market and the coin offer. The MARKET button sits top right under the money balance, with the red badge
/// that shows while a free daily bonus can be claimed. The market screen, inactive at start and drawn over the
/// upgrade panel, holds a row for each daily bonus of <see cref="DailyBonuses"/>, each on its own object (it is
/// its own ad requester), its X and its Close. The store control that opens it lives on an always-active object
/// of its own. The coin offer's bubble sits under the gold balance, its control on an always-active parent.
/// </summary>
public static class Market
{
    /// <summary>Over the upgrade panel (10), under the end panels and the exit dialog.</summary>
    public const int SortingOrder = 12;

    /// <summary>What a bonus's button shows before the first city is conquered.</summary>
    public const string LockedText = "--:--:--";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color Badge = new(0.92f, 0.2f, 0.2f);

    private const float CardWidth = 940f;
    private const float CardHeight = 1400f;
    private const float RowHeight = 180f;
    private const float RowGap = 24f;

    /// <summary>The band the rows share, between the title and Close: five rows of full height fill it.</summary>
    private const float RowsTop = 490f;
    private const float RowsHeight = (5 * RowHeight) + (4 * RowGap);

    /// <summary>
    /// The market over <paramref name="bonuses"/> (the game's daily bonuses when none are given): a row for each,
    /// in order, and the badge asking the two that light it.
    /// </summary>
    public static StoreControl Build(Scene scene, IReadOnlyList<DailyBonus>? bonuses = null)
    {
        bonuses ??= DailyBonuses.All;
        var (opener, badge) = Opener(scene);
        var root = Panels.Root(scene, "Market", SortingOrder);
        // Inactive while its bonuses take their keys, so none is enabled half made.
        root.SetActive(false);
        var view = Panels.View(root);
        var card = SceneKit.Panel(view, "Card", Middle, Vector2.Zero, new Vector2(CardWidth, CardHeight), Palette.Card);
        card.Sprite = "rounded";
        Panels.Title(card, "MARKET", Palette.Gold, y: 590f, height: 140f);
        var rows = card.GameObject;

        var badged = new List<DailyBonusControl>();
        for (int i = 0; i < bonuses.Count; i++)
        {
            var bonus = Row(rows, i, bonuses.Count, bonuses[i]);
            if (bonuses[i].LightsBadge)
            {
                badged.Add(bonus);
            }
        }

        if (badged.Count != 2)
        {
            throw new ContentException($"The market's badge asks two daily bonuses; {badged.Count} of its rows light it ({string.Join(", ", badged.Select(b => b.Name))}).");
        }

        var x = SceneKit.Button(rows, "X", TopRight, new Vector2(-65f, -65f), new Vector2(90f, 90f), "X", Palette.Stop);
        x.GetComponent<Image>()!.Sprite = "rounded";
        var close = Panels.Localized(SceneKit.Button(rows, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 120f), string.Empty, Palette.Stop), "CLOSE");
        close.GetComponent<Image>()!.Sprite = "rounded";
        var exit = close.GameObject.AddComponent<ExitButton>();
        exit._panel = root;
        exit._okButton = x;

        var market = opener.GameObject.AddComponent<MarketButton>();
        market._exitButton = x;
        market._marketPanel = root;

        var store = scene.CreateObject("Store").AddComponent<StoreControl>();
        store._storeButton = opener;
        store._marketPanel = root;
        store._dailyIcon = badge;
        store._dailyGold = badged[0];
        store._dailyMoney = badged[1];
        return store;
    }

    /// <summary>The coin offer: a gold bubble under the gold balance, hidden until an offer window opens.</summary>
    public static AdsCoinButton CoinOffer(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Coin Offer HUD");
        var holder = SceneKit.Element(canvas, "AdsCoin", TopLeft, new Vector2(200f, -250f), new Vector2(210f, 120f));
        var offer = holder.AddComponent<AdsCoinButton>();
        offer.hasKey = StoredKeys.AdsCoinTimeKey;

        var bubble = SceneKit.Button(holder, "Bubble", Middle, Vector2.Zero, new Vector2(210f, 120f), string.Empty, Palette.Gold);
        bubble.GetComponent<Image>()!.Sprite = "rounded";
        var icon = Picture(bubble.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(64f, 64f), Palette.Gold, "coin");
        icon.RaycastTarget = false;
        offer._coinCount = Caption(bubble.GameObject, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, 6f), new Vector2(120f, 70f), "0", 54f, Palette.Ink);
        offer._coinCount.Bold = true;
        AdTag(bubble.GameObject, new Vector2(0f, -48f));
        offer._button = bubble;
        offer._panel = bubble.GameObject;
        bubble.GameObject.SetActive(false);
        return offer;
    }

    /// <summary>The MARKET button, top right under the money balance, and its badge (hidden until a bonus is claimable).</summary>
    private static (Button Opener, GameObject Badge) Opener(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Market HUD");
        var button = SceneKit.Button(canvas, "Market", TopRight, new Vector2(-200f, -225f), new Vector2(270f, 80f), string.Empty, Palette.PanelDark);
        button.GetComponent<Image>()!.Sprite = "rounded";
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Bold = true;
        label.Color = Palette.Gold;
        label.FontSize = 42f;
        SceneKit.Localize(label, "MARKET");
        var badge = Picture(button.GameObject, "Badge", TopRight, new Vector2(-6f, -6f), new Vector2(40f, 40f), Badge, "disc");
        badge.GameObject.SetActive(false);
        return (button, badge.GameObject);
    }

    /// <summary>
    /// A bonus's row, the <paramref name="index"/>th of <paramref name="count"/> down the band between the title
    /// and Close (rows and gaps shrink alike when more than five share it): the reward's picture and amount, its
    /// name, and the claim button whose label is the countdown (or "FREE"); an ad row's button carries the AD tag.
    /// </summary>
    private static DailyBonusControl Row(GameObject card, int index, int count, DailyBonus plan)
    {
        float pitch = Math.Min(RowHeight + RowGap, (RowsHeight + RowGap) / count);
        float height = pitch * RowHeight / (RowHeight + RowGap);
        float y = RowsTop - (index * pitch) - (height / 2f);
        var row = SceneKit.Panel(card, plan.Name, Middle, new Vector2(0f, y), new Vector2(CardWidth - 80f, height), Palette.Row);
        row.Sprite = "rounded";
        var bonus = plan.Add(row.GameObject);
        bonus.hasKey = plan.HasKey;
        bonus.id = plan.Id;
        bonus._amount = plan.Amount;

        RewardPicture(row.GameObject, plan.Reward);
        bonus._amountText = Caption(row.GameObject, "Amount", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(130f, 90f), bonus._amount.ToString(CultureInfo.InvariantCulture), 60f, Color.White);
        bonus._amountText.Bold = true;
        var name = Caption(row.GameObject, "Name", Middle, new Vector2(-60f, 0f), new Vector2(260f, 140f), string.Empty, 36f, Palette.Caption);
        SceneKit.Localize(name, plan.Label);

        var claim = SceneKit.Button(row.GameObject, "Claim", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 120f), LockedText, plan.ForAd ? Palette.Ad : Palette.Go);
        claim.GetComponent<Image>()!.Sprite = "rounded";
        claim.Interactable = false;
        bonus._addButton = claim;
        bonus.countdownText = claim.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        bonus.countdownText.FontSize = 46f;
        bonus.countdownText.Bold = true;
        if (plan.ForAd)
        {
            AdTag(claim.GameObject, new Vector2(0f, 58f));
        }

        return bonus;
    }

    private static void RewardPicture(GameObject row, DailyReward reward)
    {
        var at = new Vector2(80f, 0f);
        var size = new Vector2(100f, 100f);
        var anchor = new Vector2(0f, 0.5f);
        switch (reward)
        {
            case DailyReward.Gold:
                Picture(row, "Gold", anchor, at, size, Palette.Gold, "coin");
                break;
            case DailyReward.Money:
                Picture(row, "Money", anchor, at, size, Palette.Money, "rounded");
                break;
            default:
                var bomb = Picture(row, "Nuke", anchor, at, size, Palette.Gold, "disc");
                Picture(bomb.GameObject, "Core", Middle, Vector2.Zero, new Vector2(38f, 38f), Palette.PanelDark, "disc");
                Picture(bomb.GameObject, "Rim", Middle, Vector2.Zero, size, Palette.PanelDark, "ring");
                break;
        }
    }

    /// <summary>The small AD tag that marks what a rewarded ad pays for.</summary>
    private static void AdTag(GameObject on, Vector2 offset)
    {
        var tag = Picture(on, "AdTag", Middle, offset, new Vector2(84f, 40f), Palette.PanelDark, "rounded");
        var text = Caption(tag.GameObject, "Label", Middle, Vector2.Zero, new Vector2(84f, 40f), "AD", 30f, Color.White);
        text.Bold = true;
    }

    private static Image Picture(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string sprite)
    {
        var image = SceneKit.Panel(parent, name, anchor, offset, size, color);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Caption(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color)
    {
        var text = SceneKit.Label(parent, name, anchor, offset, size, value, fontSize, color);
        text.RaycastTarget = false;
        return text;
    }
}
