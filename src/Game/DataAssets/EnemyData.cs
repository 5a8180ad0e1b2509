namespace Conquest.Game;

/// <summary>One enemy kind.</summary>
public sealed class EnemyData : DataAsset
{
    public float health;

    /// <summary>Speed along the shared path.</summary>
    public float speed;

    /// <summary>Contact damage.</summary>
    public float damage;

    /// <summary>Rank points per kill (truncated to a whole number when added).</summary>
    public float rank;

    /// <summary>Gold pickups dropped.</summary>
    public int gold;

    /// <summary>Money pickups dropped.</summary>
    public int money;

    /// <summary>The factor applied to the speed while slowed.</summary>
    public float slowSpeed = 1f;
}
