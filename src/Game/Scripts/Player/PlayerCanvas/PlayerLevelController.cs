using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The rank widget of the character upgrade panel: the character level that rank has reached (counted from 1),
/// and the rank points against those its row needs, as text and as a bar. It refreshes when enabled and after a
/// character level-up, not on rank changes.
/// </summary>
public sealed class PlayerLevelController : Component
{
    public PlayerData? _playerData;
    public Text? _levelText;
    public Text? _percentText;
    public Image? _sliderImage;

    private Listeners? _whileEnabled;

    /// <summary>Fills the widget from the rank as stored; the argument is ignored.</summary>
    public void SetInfo(int level)
    {
        var rank = RankManager.Required;
        int unlocked = rank.CollectedUpgradeLevel;
        int points = rank.Rank;
        var rows = Data.levelDatas;
        int need = rows[Math.Clamp(unlocked, 0, rows.Count - 1)].needRank;
        if (_levelText is not null)
        {
            _levelText.Value = (unlocked + 1).ToString(CultureInfo.CurrentCulture);
        }

        if (_percentText is not null)
        {
            _percentText.Value = string.Create(CultureInfo.CurrentCulture, $"{points}/{need}");
        }

        if (_sliderImage is not null)
        {
            _sliderImage.FillAmount = (float)points / need;
        }
    }

    protected override void OnEnable()
    {
        SetInfo(0);
        (_whileEnabled ??= new() { { Data.onPlayerLevelUpdate, SetInfo } }).AddAll();
    }

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    private PlayerData Data => _playerData ?? throw new InvalidOperationException($"The rank widget '{Name}' has no player data.");
}
