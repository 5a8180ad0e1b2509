using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Turns kills into character levels: every kill adds the enemy's rank points, and reaching the points the
/// current row needs unlocks one more level, until every unlockable level is unlocked.
/// </summary>
public sealed class RankManager : Singleton<RankManager>
{
    public const string RankKey = "Rank";
    public const string CollectedKey = "CollectedUpgradeLevel";

    public Text? _levelText;
    public Text? _percentText;
    public Image? _sliderImage;
    public PlayerData? _playerData;

    // "points/need" for every count of points toward each level, by the points it needs, made when the texts are
    // first shown: a kill or a level-up only picks its text.
    private readonly Dictionary<int, string[]> _pointsTexts = [];

    /// <summary>Raised when a character level is unlocked.</summary>
    public GameEvent OnSetRank { get; } = new();

    public int Rank
    {
        get => StoredValue.Int(RankKey, 0, min: 0);
        set => GameServices.Preferences.SetInt(RankKey, value);
    }

    public int CollectedUpgradeLevel
    {
        get => StoredValue.Int(CollectedKey, 0, min: 0);
        set => GameServices.Preferences.SetInt(CollectedKey, value);
    }

    private PlayerData Data => _playerData ?? throw new InvalidOperationException($"The rank manager on '{Name}' has no player data.");

    /// <summary>Adds kill points; may unlock the next level. Points past the last row's need are dropped.</summary>
    public void SetRank(int addRank)
    {
        int unlocked = CollectedUpgradeLevel;
        int points = Rank;
        int rows = Data.levelDatas.Count;
        if (unlocked < rows - 1)
        {
            Rank = points + addRank;
            if (Rank >= Need(unlocked))
            {
                ResetRank();
                return;
            }
        }
        else if (points < Need(unlocked))
        {
            Rank = Math.Min(Need(unlocked), points + addRank);
        }

        SetUI();
    }

    /// <summary>Shows the unlocked level and the points toward the next, as the store holds them now.</summary>
    public void SetUI()
    {
        int unlocked = CollectedUpgradeLevel;
        int points = Rank;
        int need = Need(unlocked);
        SetText(_levelText, (unlocked + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_percentText, PointsText(points, need));
        if (_sliderImage is not null)
        {
            _sliderImage.FillAmount = (float)points / need;
        }
    }

    /// <summary>Unlocks one level: the points start again from 0.</summary>
    public void ResetRank()
    {
        int unlocked = CollectedUpgradeLevel + 1;
        CollectedUpgradeLevel = unlocked;
        Rank = 0;
        if (_sliderImage is not null)
        {
            _sliderImage.FillAmount = 0f;
        }

        SetText(_levelText, (unlocked + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_percentText, PointsText(0, Need(unlocked)));
        OnSetRank.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        SetRank(0);
    }

    protected override void OnDisable() => OnSetRank.RemoveAllListeners();

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private string PointsText(int points, int need)
    {
        if (_pointsTexts.Count == 0)
        {
            foreach (var row in Data.levelDatas)
            {
                _pointsTexts.TryAdd(row.needRank, [.. Enumerable.Range(0, Math.Max(0, row.needRank + 1)).Select(p => Points(p, row.needRank))]);
            }
        }

        return _pointsTexts.TryGetValue(need, out var texts) && points >= 0 && points < texts.Length ? texts[points] : Points(points, need);
    }

    private static string Points(int points, int need) => string.Create(CultureInfo.InvariantCulture, $"{points}/{need}");

    /// <summary>The points the row of <paramref name="unlocked"/> needs, capped at the last row.</summary>
    private int Need(int unlocked)
    {
        var rows = Data.levelDatas;
        return rows[Math.Min(rows.Count - 1, unlocked)].needRank;
    }
}
