using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The locked stage's control of a gun card: unlocks the gun for its price in money, or for free once the
/// character level reaches the gun's needed level. An unlock advances the card's stage switcher, which keeps it.
/// </summary>
public sealed class UnlockButton : Component
{
    public Text? _moneyText;
    public GunCanvasControl? _canvasControl;

    /// <summary>The card's stage switcher: locked, then unlocked.</summary>
    public SaveManager? _saveManager;

    public AudioSource? _audioSource;

    private Button? _moneyButton;
    private Listeners? _whileEnabled;

    private GunCanvasControl Card => _canvasControl ?? throw new InvalidOperationException($"The unlock button '{Name}' has no gun card.");

    /// <summary>Unlocks for money; the button is interactable only while the money suffices.</summary>
    public void UnLockGunWithDollar()
    {
        var gun = Card.Gun;
        gun.isUnLock = true;
        _audioSource?.Play();

        // The price and the unlocked card in one commit: a kill keeps both or neither.
        using (World.Preferences.Batch())
        {
            CoinManager.Required.SpendMoney(gun._unlockMoney);
            Stages.SaveNewState();
        }

        try
        {
            FirebaseManager.WeaponBuy(gun.gunName, gun._unlockMoney);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    /// <summary>Unlocks for free: the character level has reached the gun's.</summary>
    public void UnLockGun()
    {
        Card.Gun.isUnLock = true;
        CoinManager.Required.SpendMoney(0);
        _whileEnabled?.RemoveAll();
        Stages.SaveNewState();
    }

    /// <summary>
    /// After a character level-up. The panel stores the raised level before telling, so the level read here is
    /// already the new one; the gun is freed one level early, matching what the money offer tests.
    /// </summary>
    public void LevelControl(int level)
    {
        if (Card.Player.Level + 1 >= Card.Gun.needPlayerLevel)
        {
            UnLockGun();
        }
    }

    /// <summary>The price, and whether the money suffices.</summary>
    public void SetButton()
    {
        int price = Card.Gun._unlockMoney;
        if (_moneyText is not null)
        {
            _moneyText.Value = price.ToString(CultureInfo.CurrentCulture);
        }

        if (_moneyButton is not null)
        {
            _moneyButton.Interactable = CoinManager.Required.Money >= price;
        }
    }

    /// <summary>
    /// Whether the money unlock can be bought now. It reads only the data, the store and the card, so it may be
    /// asked after this stage was destroyed.
    /// </summary>
    public bool GetButtonState()
    {
        var gun = Card.Gun;
        return CoinManager.Required.Money >= gun._unlockMoney && Card.Player.Level + 1 < gun.needPlayerLevel && !gun.isUnLock;
    }

    protected override void Awake()
    {
        _moneyButton = GetComponent<Button>();
        _moneyButton?.OnClick.AddListener(UnLockGunWithDollar); // the button is on this object and lives as long as it
    }

    protected override void Start()
    {
        if (Card.Player.Level >= Card.Gun.needPlayerLevel)
        {
            UnLockGun();
        }
    }

    protected override void OnEnable()
    {
        SetButton();
        (_whileEnabled ??= new() { { Card.Player.onPlayerLevelUpdate, LevelControl }, { () => CoinManager.instance?.OnChangeMoney, SetButton } }).AddAll();
    }

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    private SaveManager Stages => _saveManager ?? throw new InvalidOperationException($"The unlock button '{Name}' has no stage switcher.");
}
