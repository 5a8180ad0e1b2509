namespace Conquest.Game;

/// <summary>The plain foot soldier: an enemy with nothing added.</summary>
public sealed class StickmanSoldier : EnemyBase;
