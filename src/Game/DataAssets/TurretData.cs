namespace Conquest.Game;

/// <summary>One turret stage.</summary>
public sealed class TurretInfo
{
    /// <summary>Gold price of the upgrade from this stage.</summary>
    public int piece;

    /// <summary>The row's own index, written by the turret that reads it.</summary>
    public int level;

    public float damage;

    public float attackDelay;

    public float bulletSpeed;

    public float distance;
}

/// <summary>One turret kind.</summary>
public sealed class TurretData : DataAsset
{
    /// <summary>Gold price of opening the turret slot.</summary>
    public int openPiece;

    /// <summary>One row per stage, read at the level set on each turret, unclamped.</summary>
    public TurretInfo[] turretInfos = [];
}
