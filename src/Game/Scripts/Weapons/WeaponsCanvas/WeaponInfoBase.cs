using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A stat row of a gun card. It follows the card on its parent object: it fills whenever that card's gun raises
/// <see cref="GunData.onGunUpgrade"/> (once when the card starts, and after every upgrade of that gun), so the
/// rows of other cards keep their texts.
/// </summary>
public abstract class WeaponInfoBase : CanvasInfoBase<GunData>
{
    private Listeners? _whileEnabled;

    public override void SetInfo(GunData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var rows = data.levelInfos;
        int level = RowOf(data.Level, rows.Length);
        ShowCurrent(Value(rows[level]));
        if (level >= rows.Length - 1)
        {
            HideGain();
            return;
        }

        try
        {
            ShowGain(Gain(rows[level], rows[level + 1]));
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    public override void SetEvent() => (_whileEnabled ??= new() { { Card.Gun.onGunUpgrade, SetInfo } }).AddAll();

    public override void RemoveEvent() => _whileEnabled?.RemoveAll();

    /// <summary>The value this row shows, from a level row.</summary>
    protected abstract float Value(GunInfo row);

    /// <summary>The next level's gain in percent; by default how much the value rises.</summary>
    protected virtual float Gain(GunInfo current, GunInfo next) => Rise(Value(current), Value(next));

    private GunCanvasControl Card =>
        Transform.Parent?.GetComponent<GunCanvasControl>()
        ?? throw new InvalidOperationException($"The weapon row '{Name}' is not a direct child of a gun card.");
}
