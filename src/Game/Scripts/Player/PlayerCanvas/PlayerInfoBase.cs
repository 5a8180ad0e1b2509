using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A stat row of the character upgrade panel. It reads its own player data, fills when it is enabled (so the
/// panel shows the current level as soon as it opens) and again after every character level-up.
/// </summary>
public abstract class PlayerInfoBase : CanvasInfoBase<PlayerData>
{
    public PlayerData? _playerData;

    private Listeners? _whileEnabled;

    /// <summary>Fills the row from the row's own player data; the argument is ignored.</summary>
    public override void SetInfo(PlayerData data)
    {
        var rows = Data.levelDatas;
        int level = RowOf(Data.Level, rows.Count);
        ShowCurrent(Value(rows[level]));
        if (level >= rows.Count - 1)
        {
            HideGain();
            return;
        }

        ShowGain(Rise(Value(rows[level]), Value(rows[level + 1])));
    }

    /// <summary>A level-up (the level before it is ignored): the row shows the new level.</summary>
    public void ChangeInfo(int level) => SetInfo(Data);

    public override void SetEvent() => (_whileEnabled ??= new() { { Data.onPlayerLevelUpdate, ChangeInfo } }).AddAll();

    public override void RemoveEvent() => _whileEnabled?.RemoveAll();

    protected abstract float Value(PlayerLevelDatas row);

    protected override void OnEnable()
    {
        SetInfo(Data);
        base.OnEnable();
    }

    private PlayerData Data => _playerData ?? throw new InvalidOperationException($"The stat row '{Name}' has no player data.");
}
