using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A stat row of the upgrade screens: the value at the current level and, beside it, the gain the next level
/// brings ("+25%"). A row listens to its data's change event exactly while it is enabled. Once a row has hidden
/// its gain (the last level) it never shows it again: levels only rise, and a new game reloads the scene.
/// </summary>
public abstract class CanvasInfoBase<T> : Component
    where T : DataAsset
{
    /// <summary>The value at the current level.</summary>
    public Text? _currentInfo;

    /// <summary>The gain of the next level; hidden at the last level.</summary>
    public Text? _upgradeInfo;

    /// <summary>Fills both texts from <paramref name="data"/>.</summary>
    public abstract void SetInfo(T data);

    /// <summary>Starts listening to the change event of the row's data.</summary>
    public abstract void SetEvent();

    public abstract void RemoveEvent();

    /// <summary>The gain in percent of going from <paramref name="current"/> to <paramref name="next"/>.</summary>
    protected static float Rise(float current, float next) => (next * 100f / current) - 100f;

    /// <summary>The gain as shown: at least two digits, rounded to a whole number ("+05%", "+150%").</summary>
    protected static string GainText(float percent) => "+" + percent.ToString("00", CultureInfo.CurrentCulture) + "%";

    protected override void OnEnable() => SetEvent();

    protected override void OnDisable() => RemoveEvent();

    protected void ShowCurrent(float value)
    {
        if (_currentInfo is not null)
        {
            _currentInfo.Value = value.ToString(CultureInfo.CurrentCulture);
        }
    }

    protected void ShowGain(float percent)
    {
        if (_upgradeInfo is not null)
        {
            _upgradeInfo.Value = GainText(percent);
        }
    }

    protected void HideGain() => _upgradeInfo?.GameObject.SetActive(false);

    /// <summary>
    /// The level clamped into a table of <paramref name="rows"/> rows: a stored level past the table reads (and
    /// counts as) the last row, a negative one reads row 0.
    /// </summary>
    protected static int RowOf(int level, int rows) => Math.Clamp(level, 0, rows - 1);
}
