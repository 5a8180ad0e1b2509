using System.Globalization;
using Conquest.Engine;
using static Conquest.Game.StoredValue;

namespace Conquest.Game;

/// <summary>
/// The two currencies: the stored balances of gold and money, their texts, the earn and spend sounds, the change
/// events, the animated credit that counts a reward up on screen, and the balance buttons that open the market.
/// Every balance change goes through <see cref="Gold"/> or <see cref="Money"/>, so it is stored at once and
/// announced. Balances are never negative, and credits stop at <see cref="int.MaxValue"/> instead of wrapping.
/// </summary>
public sealed class CoinManager : Singleton<CoinManager>
{
    public const string GoldKey = "Gold";
    public const string MoneyKey = "Money";
    public const int DefaultGold = 100;

    public Text? _moneyText;
    public Text? _goldText;
    public AudioSource? _spendSound;
    public AudioSource? _earnSound;
    public AudioSource? _earnMoneySound;
    public Button? _moneyButton;
    public Button? _goldButton;

    /// <summary>Where the win panel's flying coins land.</summary>
    public Image? goldImage;

    /// <summary>The gold after each change; made anew with the manager.</summary>
    public GameEvent<int> OnChangeGold { get; private set; } = new();

    public GameEvent OnChangeMoney { get; } = new();

    /// <summary>Gold and money credited but not yet counted up on screen.</summary>
    public int _flagGold;

    public int _flagMoney;

    private Listeners? _sinceStart;

    public int Gold
    {
        get => StoredValue.Int(GoldKey, DefaultGold, min: 0);
        set
        {
            GameServices.Preferences.SetInt(GoldKey, value);
            SetText(_goldText, Gold);
            OnChangeGold.Invoke(Gold);
        }
    }

    public int Money
    {
        get => StoredValue.Int(MoneyKey, 0, min: 0);
        set
        {
            GameServices.Preferences.SetInt(MoneyKey, value);
            SetText(_moneyText, Money);
            OnChangeMoney.Invoke();
        }
    }

    /// <summary>Spends gold, never below 0; callers check affordability. A spend of 0 refreshes the balance.</summary>
    public void SpendGold(int count)
    {
        Gold = Math.Max(0, Gold - count);
        PlayUnlessPlaying(_spendSound);
    }

    public void SpendMoney(int count)
    {
        Money = Math.Max(0, Money - count);
        PlayUnlessPlaying(_spendSound);
    }

    /// <summary>One gold pickup.</summary>
    public void EarnGold()
    {
        Gold = Plus(Gold, 1);
        PlayUnlessPlaying(_earnSound);
    }

    /// <summary>One money pickup.</summary>
    public void EarnMoney()
    {
        Money = Plus(Money, 1);
        PlayUnlessPlaying(_earnMoneySound);
    }

    public void EarnGoldWithNatives(int amount) => Gold = Plus(Gold, amount);

    public void EarnGoldHide() => Gold = Plus(Gold, 300);

    public void EarnGoldWithBuy(int amount) => StartCoroutine(ADDGoldWithAnim(amount));

    public void EarnMoneyWithBuy(int amount) => StartCoroutine(ADDMoneyWithAnim(amount));

    /// <summary>
    /// Credits gold at once and counts it up on screen, a step a frame: fives while more than four are pending,
    /// then ones. Credits running together share the pending amount.
    /// </summary>
    public IEnumerator<Wait> ADDGoldWithAnim(int amount)
    {
        int before = Gold;
        Gold = Plus(before, amount);
        _flagGold = Plus(_flagGold, Gold - before);
        return CountUp(() => Gold, () => ref _flagGold, _goldText, _earnSound);
    }

    public IEnumerator<Wait> ADDMoneyWithAnim(int amount)
    {
        int before = Money;
        Money = Plus(before, amount);
        _flagMoney = Plus(_flagMoney, Money - before);
        return CountUp(() => Money, () => ref _flagMoney, _moneyText, _earnMoneySound);
    }

    public void OpenStoreMoneyButton() => EventManager.OnOpenStore.Invoke("MoneyButton");

    public void OpenStoreGoldButton() => EventManager.OnOpenStore.Invoke("GoldButton");

    public void OpenButton() => SetButtons(true);

    public void CloseButton() => SetButtons(false);

    protected override void Awake()
    {
        base.Awake();
        OnChangeGold = new GameEvent<int>();
    }

    protected override void Start()
    {
        // The buttons' listeners stay as long as the buttons, which live with the manager.
        _moneyButton?.OnClick.AddListener(OpenStoreMoneyButton);
        _goldButton?.OnClick.AddListener(OpenStoreGoldButton);
        SetText(_moneyText, Money);
        SetText(_goldText, Gold);
        (_sinceStart = new() { { EventManager.OnTakeFlag, CloseButton }, { EventManager.OnContinue, OpenButton } }).AddAll();
        SpendGold(0);
    }

    protected override void OnDisable()
    {
        OnChangeGold.RemoveAllListeners();
        OnChangeMoney.RemoveAllListeners();
        _sinceStart?.RemoveAll();
    }

    private delegate ref int PendingAmount();

    private static IEnumerator<Wait> CountUp(Func<int> balance, PendingAmount pending, Text? text, AudioSource? sound)
    {
        bool fast = true;
        while (true)
        {
            ref int left = ref pending();
            fast &= left > 4;
            PlayUnlessPlaying(sound);
            SetText(text, balance() - left);
            if (fast)
            {
                left -= 5;
            }
            else if (left == 0)
            {
                yield break;
            }
            else
            {
                left--;
            }

            yield return Wait.NextFrame;
        }
    }

    private static void PlayUnlessPlaying(AudioSource? sound)
    {
        if (sound is not null && !sound.IsPlaying)
        {
            sound.Play();
        }
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetButtons(bool interactable)
    {
        if (_moneyButton is not null)
        {
            _moneyButton.Interactable = interactable;
        }

        if (_goldButton is not null)
        {
            _goldButton.Interactable = interactable;
        }
    }
}
