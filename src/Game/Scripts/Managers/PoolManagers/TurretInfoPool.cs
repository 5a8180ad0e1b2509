using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A component without behaviour that marks the turret info pool's object.</summary>
public sealed class TurretInfoPool : Component;
