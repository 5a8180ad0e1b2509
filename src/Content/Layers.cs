using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// The physics layers of the game's content and which of them may touch. Everything not named here is on the
/// default layer 0, which touches every layer.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The enemies' bodies: they touch what takes their contact damage and what shoots them, not each other.</summary>
    public const int Enemy = 8;

    /// <summary>A city's ground volume: it meets the spawners it wakes.</summary>
    public const int Ground = 9;

    /// <summary>The spawners' triggers: they listen for their city's ground only.</summary>
    public const int Spawner = 10;

    /// <summary>
    /// Flags, attack zones and gate points: reached by the soldier and the home base, never by enemies, and not by
    /// each other (a gate point lies inside its attack zone, and would fill it).
    /// </summary>
    public const int Zone = 11;

    /// <summary>
    /// Triggers that sense for the player's side (a range, a pickup collector): they reach enemies and pickups,
    /// never flags, attack zones, spawners or grounds, where only a body may count.
    /// </summary>
    public const int Sensor = 12;

    /// <summary>The soldier's coin sender: it reaches the upgrade areas and info spots, nothing else.</summary>
    public const int Upgrader = 13;

    /// <summary>Upgrade areas and turret info spots: only the coin sender reaches them, so the passing home base never does.</summary>
    public const int Area = 14;

    /// <summary>A turret's range: it senses enemies only.</summary>
    public const int TurretRange = 15;

    /// <summary>
    /// The home base's kill zone: it sweeps enemies only, so the soldier's body (on the default layer, tagged
    /// "Player" for the flags and the free enemies' contact) is spared wherever it stands.
    /// </summary>
    public const int Sweep = 16;

    /// <summary>
    /// The player's side other than the soldier's own body: the sight mark and the natives, tagged "Soldier".
    /// Met by enemies (whose contact hurts a native), their sight and the mines' doors only, so they neither
    /// fill attack zones nor stop the player's bullets.
    /// </summary>
    public const int Friendly = 17;

    /// <summary>The free enemies' sight: it meets what shows the player's side, nothing else.</summary>
    public const int Sight = 18;

    /// <summary>A gold mine's door: only the player's side walks in (and only natives bring gold).</summary>
    public const int MineDoor = 19;

    /// <summary>
    /// The floor under the whole chain that stops a falling nuke: tagged "Ground" like a city's ground, but on a
    /// layer of its own that meets only the bomb, so it wakes no spawner and is there whether or not a city is
    /// being fought.
    /// </summary>
    public const int NukeFloor = 20;

    /// <summary>A falling nuke: it meets the nuke floor and nothing else, so a city's ground never stops it.</summary>
    public const int Bomb = 21;

    /// <summary>
    /// Sets the matrix on a world's physics. The spawners and the zones list what they may meet, so a layer added
    /// elsewhere (bullets, pickups) reaches neither unless it is named here.
    /// </summary>
    public static void Configure(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        Ignore(physics, Enemy, Enemy, Ground, Spawner, Zone);
        Ignore(physics, Ground, Ground, Zone, Sensor);
        Ignore(physics, Sensor, Sensor, Spawner, Zone);
        Only(physics, Spawner, Ground);
        Only(physics, Zone, Default);
        Only(physics, Sweep, Enemy);
        Only(physics, Friendly, Enemy, Sight, MineDoor);
        Only(physics, Sight, Friendly);
        Only(physics, MineDoor, Friendly);
        Only(physics, Upgrader, Area);
        Only(physics, Area, Upgrader);
        Only(physics, TurretRange, Enemy);
        Only(physics, NukeFloor, Bomb);
        Only(physics, Bomb, NukeFloor);
    }

    private static void Ignore(PhysicsWorld physics, int layer, params ReadOnlySpan<int> others)
    {
        foreach (int other in others)
        {
            physics.IgnoreLayerCollision(layer, other);
        }
    }

    private static void Only(PhysicsWorld physics, int layer, params ReadOnlySpan<int> allowed)
    {
        for (int other = 0; other < 32; other++)
        {
            physics.IgnoreLayerCollision(layer, other, ignore: !allowed.Contains(other));
        }
    }
}
