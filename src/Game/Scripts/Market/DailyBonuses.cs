using Conquest.Engine;

namespace Conquest.Game;

/// <summary>What a daily bonus pays, which its row's picture shows.</summary>
public enum DailyReward
{
    Gold,
    Money,
    Nukes,
}

/// <summary>
/// One daily bonus of the market: its class (whose name its object and its stored key's owner take), the
/// string-table key of its label, the stored key of its last claim time, the remote key of its amount with the
/// built-in amount, what it pays, and whether the market's badge asks it.
/// </summary>
public sealed record DailyBonus(Type Class, string Label, string HasKey, string Id, int Amount, DailyReward Reward, bool LightsBadge, Func<GameObject, DailyBonusControl> Add)
{
    public string Name => Class.Name;

    /// <summary>Claimed for a rewarded ad; the free kinds are claimed with a tap.</summary>
    public bool ForAd => !Class.IsAssignableTo(typeof(FreeDailyBonus));

    /// <summary>A row of the bonus class <typeparamref name="T"/>.</summary>
    public static DailyBonus Of<T>(string label, string hasKey, string id, int amount, DailyReward reward, bool lightsBadge = false)
        where T : DailyBonusControl, new() =>
        new(typeof(T), label, hasKey, id, amount, reward, lightsBadge, static go => go.AddComponent<T>());
}

/// <summary>
/// The market's daily bonuses, in the order of their rows. This list is the only place a bonus is written: the
/// stored keys, the remote defaults of the amounts, the market's rows and the badge read it, so a new bonus is
/// one row here plus its class. The badge asks the two rows that light it, the first before the second.
/// </summary>
public static class DailyBonuses
{
    public static readonly IReadOnlyList<DailyBonus> All =
    [
        DailyBonus.Of<DailyFreeGold>("FREE_GOLD", "DailyFreeGoldTime", "Daily_Free_Gold", 60, DailyReward.Gold, lightsBadge: true),
        DailyBonus.Of<DailyFreeMoney>("FREE_MONEY", "DailyFreeMoneyTime", "Daily_Free_Money", 12, DailyReward.Money, lightsBadge: true),
        DailyBonus.Of<DailyGold>("AD_GOLD", "DailyGoldTime", "Daily_Gold_Bonus", 60, DailyReward.Gold),
        DailyBonus.Of<DailyMoney>("AD_MONEY", "DailyMoneyTime", "Daily_Money_Bonus", 12, DailyReward.Money),
        DailyBonus.Of<DailyNuke>("AD_NUKES", "DailyNukeTime", "Daily_Nuke_Bonus", 12, DailyReward.Nukes),
    ];
}
