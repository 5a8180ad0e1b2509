using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The HUD's nuke button and its two variants.</summary>
public static class NukeHud
{
    /// <summary>The button's side and where its centre sits above the bottom, in reference pixels.</summary>
    private const float Size = 190f;
    private const float FromBottom = 190f;

    /// <summary>How far up from the bottom the button reaches, in reference pixels.</summary>
    public const float Top = FromBottom + (Size / 2f);

    /// <summary>
    /// The nuke button, bottom right, hidden until its variant shows it: a bomb's badge, the stock ("1X"), the ad
    /// badge for an empty stock with an ad ready, and the gold badge with the price. Both variants sit on its
    /// parent, so hiding the button leaves them listening; the gold variant starts disabled.
    /// </summary>
    public static NukeUIControlWithAd Build(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Nuke HUD");
        var holder = SceneKit.Element(canvas, "Nuke", new Vector2(1f, 0f), new Vector2(-130f, FromBottom), new Vector2(Size, Size));
        var button = SceneKit.Button(holder, "NukeButton", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size), string.Empty, new Color(0.78f, 0.18f, 0.14f));
        var face = button.GetComponent<Image>()!;
        face.Sprite = "rounded";
        var icon = SceneKit.Panel(button.GameObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(120f, 120f), Palette.Gold);
        icon.Sprite = "disc";
        icon.RaycastTarget = false;
        var core = SceneKit.Panel(icon.GameObject, "Core", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), Palette.PanelDark);
        core.Sprite = "disc";
        core.RaycastTarget = false;
        var rim = SceneKit.Panel(icon.GameObject, "Rim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), Palette.PanelDark);
        rim.Sprite = "ring";
        rim.RaycastTarget = false;
        var count = SceneKit.Label(button.GameObject, "Count", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(170f, 56f), "0X", 48f, Color.White);
        count.Bold = true;
        count.RaycastTarget = false;

        var ad = SceneKit.Panel(button.GameObject, "AdBadge", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(120f, 56f), Palette.Money);
        ad.Sprite = "rounded";
        ad.RaycastTarget = false;
        var adLabel = SceneKit.Label(ad.GameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 52f), "AD", 42f, Color.White);
        adLabel.Bold = true;
        adLabel.RaycastTarget = false;
        ad.GameObject.SetActive(false);

        var coin = SceneKit.Panel(button.GameObject, "CoinBadge", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(170f, 56f), Palette.PanelDark);
        coin.Sprite = "rounded";
        coin.RaycastTarget = false;
        var coinIcon = SceneKit.Panel(coin.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(40f, 40f), Palette.Gold);
        coinIcon.Sprite = "coin";
        coinIcon.RaycastTarget = false;
        var price = SceneKit.Label(coin.GameObject, "Price", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 52f), "0", 40f, Palette.Gold);
        price.Bold = true;
        price.RaycastTarget = false;
        coin.GameObject.SetActive(false);
        button.GameObject.SetActive(false);

        var withCoin = holder.AddComponent<NukeUIControlWithCoin>();
        withCoin._button = button;
        withCoin._nukeCountText = count;
        withCoin._coinArea = coin.GameObject;
        withCoin._costText = price;
        withCoin.Enabled = false;
        var withAd = holder.AddComponent<NukeUIControlWithAd>();
        withAd._button = button;
        withAd._nukeCountText = count;
        withAd._adArea = ad.GameObject;
        withAd._controlWithCoin = withCoin;
        return withAd;
    }
}
