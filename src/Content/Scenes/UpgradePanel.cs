using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The upgrade panel, opened from the HUD's UPGRADE button: inactive at start, over a clear full-screen blocker
/// whose cards stay below the upgrade minimap's view, so the minimap shows through. The character section holds
/// the three player rows, the rank widget, the gold and ad buttons with the price, the max text and the close
/// control; the weapons section holds one slot per gun in slot order, each with its card: frame, select button,
/// name, the three weapon rows as direct children of the card, and a stage switcher with the locked stage (the
/// unlock control over a dimmed card) and the unlocked stage (the upgrade control).
/// </summary>
internal static class UpgradePanel
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Dimmed = new(0.02f, 0.04f, 0.08f, 0.62f);
    private static readonly Color Gain = new(0.45f, 0.95f, 0.5f);
    private static readonly Color BarBack = new(0.3f, 0.35f, 0.45f);

    /// <summary>
    /// Where the cards start from the top of the screen: just below the upgrade minimap's view. The weapons end
    /// above the bottom 90 units, where the ad banner's strip lies over every canvas.
    /// </summary>
    private const float CharacterTop = 975f;

    private const float CharacterHeight = 370f;
    private const float WeaponsTop = 1360f;
    private const float SlotWidth = 250f;
    private const float SlotHeight = 450f;

    public static UpgradeCharacterPanel Build(Scene scene, GameAssets assets) => Build(scene, assets, Hud.UpgradeOpener(scene));

    public static UpgradeCharacterPanel Build(Scene scene, GameAssets assets, (Button Button, GameObject Face, Image Badge, AudioSource Open, AudioSource Close) opener)
    {
        var root = SceneKit.ScreenCanvas(scene, "UpgradePanel");
        root.GetComponent<Canvas>()!.SortingOrder = 10;
        root.AddComponent<AudioSource>().Clip = new AudioClip("level upgrade", 0.8f);
        var panel = root.AddComponent<UpgradeCharacterPanel>();
        panel._playerData = assets.Player;
        panel._panelButton = opener.Button;
        panel._shopAudio = opener.Open;
        panel._closeAudio = opener.Close;
        opener.Button.OnClick.AddListener(panel.OpenPanel);

        var blocker = root.AddChild("Blocker");
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;

        Character(root, panel, assets.Player);
        Weapons(root, assets);
        Badge(opener.Button.GameObject, opener.Badge, root, assets.Player);
        root.SetActive(false);
        return panel;
    }

    /// <summary>The opener's badge, asked about the character row and, in card order, every card's upgrade and unlock.</summary>
    private static void Badge(GameObject opener, Image badge, GameObject panel, PlayerData player)
    {
        var icon = opener.AddComponent<UpgradeInfoIcon>();
        icon._playerData = player;
        icon._icon = badge;
        icon._animator = badge.GetComponent<Animator>();
        icon._weaponUpgradeButtons = [.. panel.GetComponentsInChildren<WeaponUpgradeButton>(includeInactive: true)];
        icon._unlockButtons = [.. panel.GetComponentsInChildren<UnlockButton>(includeInactive: true)];
    }

    private static void Character(GameObject root, UpgradeCharacterPanel panel, PlayerData player)
    {
        var card = SceneKit.Panel(root, "Character", Top, new Vector2(0f, -CharacterTop - (CharacterHeight / 2f)), new Vector2(1040f, CharacterHeight), Palette.Card);
        card.Sprite = "rounded";
        var section = card.GameObject;

        PlayerRow<PlayerHPInfo>(section, "Health", "HEALTH", 120f, player);
        PlayerRow<PlayerSpeedInfo>(section, "Speed", "SPEED", 0f, player);
        PlayerRow<PlayerRecoveryInfo>(section, "Recovery", "RECOVERY", -120f, player);

        var rank = SceneKit.Element(section, "Rank", Middle, new Vector2(215f, 95f), new Vector2(400f, 150f)).AddComponent<PlayerLevelController>();
        rank._playerData = player;
        var level = SceneKit.Panel(rank.GameObject, "Level", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(100f, 100f), Palette.Gold);
        level.Sprite = "rounded";
        rank._levelText = Label(level.GameObject, "Number", Middle, Vector2.Zero, new Vector2(100f, 100f), "1", 56f, Palette.Ink);
        rank._levelText.Bold = true;
        SceneKit.Localize(Label(rank.GameObject, "Title", Middle, new Vector2(60f, 45f), new Vector2(280f, 50f), string.Empty, 32f, Palette.Caption), "RANK");
        var back = SceneKit.Panel(rank.GameObject, "Slider Back", Middle, new Vector2(60f, -5f), new Vector2(270f, 30f), BarBack);
        back.RaycastTarget = false;
        rank._sliderImage = SceneKit.Panel(back.GameObject, "Slider", Middle, Vector2.Zero, new Vector2(270f, 30f), Palette.Bar);
        rank._sliderImage.Type = ImageType.Filled;
        rank._sliderImage.FillMethod = FillMethod.Horizontal;
        rank._sliderImage.RaycastTarget = false;
        rank._percentText = Label(rank.GameObject, "Points", Middle, new Vector2(60f, -50f), new Vector2(280f, 50f), "0/0", 32f, Color.White);

        var area = SceneKit.Element(section, "UpgradableArea", Middle, new Vector2(260f, -95f), new Vector2(460f, 130f));
        panel._upgradableArea = area;
        var buy = new Vector2(440f, 120f);
        panel._upgradebutton = SceneKit.Button(area, "Upgrade", Middle, Vector2.Zero, buy, string.Empty, Palette.Quiet);
        panel._upgradebutton.GetComponent<Image>()!.Sprite = "rounded";
        panel._upgradeText = ButtonLabel(panel._upgradebutton);
        panel._upgradeText.FontSize = 44f;

        // The dimming fades the button's colour, not its price: a level out of reach still reads, on the quiet
        // colour that shows through.
        var face = SceneKit.Panel(panel._upgradebutton.GameObject, "Face", Middle, Vector2.Zero, buy, Palette.Go);
        face.Sprite = "rounded";
        face.RaycastTarget = false;
        face.Transform.SetAsFirstSibling();
        panel._canvasGroup = face.GameObject.AddComponent<CanvasGroup>();
        panel._upgradebuttonRewarded = SceneKit.Button(area, "UpgradeWithAd", Middle, Vector2.Zero, new Vector2(440f, 120f), string.Empty, Palette.Ad);
        panel._upgradebuttonRewarded.GetComponent<Image>()!.Sprite = "rounded";
        SceneKit.Localize(ButtonLabel(panel._upgradebuttonRewarded), "FREE");
        panel._upgradebuttonRewarded.GameObject.SetActive(false);

        var max = Label(section, "Max", Middle, new Vector2(260f, -95f), new Vector2(440f, 120f), string.Empty, 64f, Palette.Gold);
        max.Bold = true;
        SceneKit.Localize(max, "MAX");
        panel._maxText = max.GameObject;
        panel._maxText.SetActive(false);

        var close = SceneKit.Button(section, "Close", new Vector2(1f, 1f), new Vector2(-55f, -55f), new Vector2(86f, 86f), "X", Palette.Stop);
        close.GetComponent<Image>()!.Sprite = "rounded";
        ButtonLabel(close).Bold = true;
        close.OnClick.AddListener(panel.ClosePanel);
    }

    private static void PlayerRow<TRow>(GameObject section, string name, string key, float y, PlayerData player)
        where TRow : PlayerInfoBase, new()
    {
        var row = SceneKit.Element(section, name, Middle, new Vector2(-250f, y), new Vector2(500f, 100f)).AddComponent<TRow>();
        row._playerData = player;
        SceneKit.Localize(Label(row.GameObject, "Label", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(210f, 80f), string.Empty, 34f, Palette.Caption), key);
        row._currentInfo = Label(row.GameObject, "Value", Middle, new Vector2(80f, 0f), new Vector2(140f, 80f), string.Empty, 42f, Color.White);
        row._currentInfo.Bold = true;
        row._upgradeInfo = Label(row.GameObject, "Gain", new Vector2(1f, 0.5f), new Vector2(-55f, 0f), new Vector2(110f, 80f), string.Empty, 34f, Gain);
    }

    /// <summary>One slot per gun, in the data's order, which is the order of the gun holder's slots.</summary>
    private static void Weapons(GameObject root, GameAssets assets)
    {
        // Its own image backs the cards; its children are the slots and nothing else.
        var backing = SceneKit.Panel(root, "Weapons", Top, new Vector2(0f, -WeaponsTop - (SlotHeight / 2f)), new Vector2(1075f, SlotHeight + 12f), Palette.Card);
        backing.Sprite = "rounded";
        var weapons = backing.GameObject;
        int count = assets.Guns.Count;
        for (int i = 0; i < count; i++)
        {
            float x = (i - ((count - 1) / 2f)) * (SlotWidth + 14f);
            GunCard(weapons, assets.Guns[i], assets.Player, x);
        }
    }

    private static void GunCard(GameObject weapons, GunData gun, PlayerData player, float x)
    {
        // The slot's own image is the selection frame, drawn behind the card and showing round it.
        var frame = SceneKit.Panel(weapons, gun.gunName, Middle, new Vector2(x, 0f), new Vector2(SlotWidth, SlotHeight), Palette.Gold);
        frame.Sprite = "rounded";
        frame.Enabled = false;
        var card = SceneKit.Element(frame.GameObject, "Card", Middle, Vector2.Zero, new Vector2(SlotWidth - 14f, SlotHeight - 14f));
        var control = card.AddComponent<GunCanvasControl>();
        control.gunData = gun;
        control.playerData = player;
        control._frame = frame;
        var unlockSound = card.AddComponent<AudioSource>();
        unlockSound.Clip = new AudioClip("gun unlock", 0.6f);

        var select = card.AddChild("Select");
        select.AddComponent<RectTransform>().Stretch();
        var body = select.AddComponent<Image>();
        body.Color = Palette.Row;
        body.Sprite = "rounded";
        control._button = select.AddComponent<Button>();
        control._button.OnClick.AddListener(control.SelectWeapon);

        var title = Label(card, "Name", Top, new Vector2(0f, -35f), new Vector2(220f, 56f), string.Empty, 38f, Color.White);
        title.Bold = true;
        SceneKit.Localize(title, gun.gunName);
        WeaponRow<WeaponDamageInfo>(card, "Damage", "DAMAGE", -105f);
        WeaponRow<WeaponDistanceInfo>(card, "Range", "RANGE", -185f);
        WeaponRow<WeaponFireRateInfo>(card, "FireRate", "FIRE_RATE", -265f);

        var stages = card.AddChild("Stages");
        stages.AddComponent<RectTransform>().Stretch();
        var saves = stages.AddComponent<SaveManager>();
        saves._id = GunCanvasControl.StageKeyPrefix + gun.gunName;
        Locked(stages, control, saves, unlockSound);
        Unlocked(stages, control).SetActive(false);
    }

    private static void WeaponRow<TRow>(GameObject card, string name, string key, float y)
        where TRow : WeaponInfoBase, new()
    {
        var row = SceneKit.Element(card, name, Top, new Vector2(0f, y), new Vector2(220f, 80f)).AddComponent<TRow>();
        SceneKit.Localize(Label(row.GameObject, "Label", Top, new Vector2(0f, -14f), new Vector2(220f, 30f), string.Empty, 24f, Palette.Caption), key);
        row._currentInfo = Label(row.GameObject, "Value", new Vector2(0.5f, 0f), new Vector2(-42f, 24f), new Vector2(120f, 46f), string.Empty, 34f, Color.White);
        row._currentInfo.Bold = true;
        row._upgradeInfo = Label(row.GameObject, "Gain", new Vector2(0.5f, 0f), new Vector2(62f, 24f), new Vector2(96f, 46f), string.Empty, 28f, Gain);
    }

    /// <summary>The locked look: the card dimmed under a cover that takes its clicks, and the money unlock.</summary>
    private static void Locked(GameObject stages, GunCanvasControl control, SaveManager saves, AudioSource sound)
    {
        var locked = stages.AddChild("Locked");
        locked.AddComponent<RectTransform>().Stretch();
        var cover = locked.AddComponent<Image>();
        cover.Color = Dimmed;
        cover.Sprite = "rounded";

        var buy = SceneKit.Button(locked, "Unlock", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(210f, 100f), string.Empty, Palette.Money);
        buy.GetComponent<Image>()!.Sprite = "rounded";
        // The unlock is paid in money: a pale note, so it shows on the money-green button.
        var icon = SceneKit.Panel(buy.GameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(50f, 50f), new Color(0.8f, 0.97f, 0.8f));
        icon.Sprite = "rounded";
        icon.RaycastTarget = false;
        var price = ButtonLabel(buy);
        price.Bold = true;
        price.FontSize = 44f;
        price.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(25f, 0f);
        var unlock = buy.GameObject.AddComponent<UnlockButton>();
        unlock._moneyText = price;
        unlock._canvasControl = control;
        unlock._saveManager = saves;
        unlock._audioSource = sound;
    }

    /// <summary>The unlocked look: the gold upgrade with its caption and price (MAX at the last level), or the ad upgrade.</summary>
    private static GameObject Unlocked(GameObject stages, GunCanvasControl control)
    {
        var unlocked = stages.AddChild("Unlocked");
        unlocked.AddComponent<RectTransform>().Stretch();

        var upgrade = SceneKit.Element(unlocked, "Upgrade", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(210f, 100f));
        upgrade.AddComponent<AudioSource>().Clip = new AudioClip("gun upgrade", 0.6f);
        var button = upgrade.AddComponent<WeaponUpgradeButton>();
        button._canvasControl = control;

        button._upgradeButton = SceneKit.Button(upgrade, "WithGold", Middle, Vector2.Zero, new Vector2(210f, 100f), string.Empty, Palette.Go);
        button._upgradeButton.GetComponent<Image>()!.Sprite = "rounded";
        var caption = ButtonLabel(button._upgradeButton);
        caption.FontSize = 26f;
        var captionRect = caption.GameObject.GetComponent<RectTransform>()!;
        captionRect.AnchorMin = new Vector2(0f, 0.5f);
        SceneKit.Localize(caption, UpgradeCharacterPanel.UpgradeKey);
        button._buttonText = caption;
        button._goldText = Label(button._upgradeButton.GameObject, "Gold", new Vector2(0.5f, 0f), new Vector2(0f, 27f), new Vector2(200f, 50f), string.Empty, 36f, Palette.Gold);
        button._goldText.Bold = true;
        button._maxText = Label(button._upgradeButton.GameObject, "Max", Middle, Vector2.Zero, new Vector2(200f, 90f), string.Empty, 48f, Palette.Gold);
        button._maxText.Bold = true;
        SceneKit.Localize(button._maxText, "MAX");
        button._maxText.GameObject.SetActive(false);

        button._upgradeButtonWithAd = SceneKit.Button(upgrade, "WithAd", Middle, Vector2.Zero, new Vector2(210f, 100f), string.Empty, Palette.Ad);
        button._upgradeButtonWithAd.GetComponent<Image>()!.Sprite = "rounded";
        SceneKit.Localize(ButtonLabel(button._upgradeButtonWithAd), "FREE");
        button._upgradeButtonWithAd.GameObject.SetActive(false);
        return unlocked;
    }

    /// <summary>A label that lets clicks through to the card or the button under it.</summary>
    private static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color)
    {
        var label = SceneKit.Label(parent, name, anchor, offset, size, value, fontSize, color);
        label.RaycastTarget = false;
        return label;
    }

    private static Text ButtonLabel(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
}
