using System.Numerics;
using Conquest.Game;

namespace Conquest.Content;

// The cities' plans, apart from the template that builds from them: a city's tunables are one row here.
public static partial class Cities
{
    /// <summary>What a "Camp" fields: free chasers.</summary>
    public const string FreeKind = "FreeEnemyData";

    /// <summary>The turret slots from Utah on: a gun turret and a cannon; from Kansas on a radiation turret third.</summary>
    private static readonly string[] CannonTurrets = [Turrets.Kind, Turrets.CannonKind];
    private static readonly string[] AllTurrets = [Turrets.Kind, Turrets.CannonKind, Turrets.RadiationKind];

    /// <summary>The cities in play order with what each fields; the first is the starting city.</summary>
    public static readonly IReadOnlyList<CityPlan> Plans =
    [
        new("Arizona", 0, [], []),
        new("Texas", 50,
            [new WavePlan("RecruitData", 5, 1.6f, 1f, new Vector3(-13f, 0f, 6f))],
            [new GroupPlan("RecruitData", 2, new Vector3(8f, 0f, 8f), Idle: true)]),
        new("Nevada", 75,
            [new WavePlan("RecruitData", 7, 1.4f, 1f, new Vector3(-13f, 0f, 6f))],
            [new GroupPlan(FreeKind, 3, new Vector3(10f, 0f, -8f), Idle: false)])
        {
            Prisons = [new PrisonPlan([Natives.PistolKind, Natives.PistolKind], new Vector3(8f, 0f, -16f))],
        },
        new("Utah", 100,
            [
                new WavePlan("SoldierData", 6, 1.3f, 1f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("DroneCopterData", 4, 1.8f, 4f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("RecruitData", 4, 1.1f, 3f, new Vector3(13f, 0f, -6f)),
            ],
            [new GroupPlan("SoldierData", 3, new Vector3(8f, 0f, 8f), Idle: true), new GroupPlan(FreeKind, 3, new Vector3(12f, 0f, -13f), Idle: false)])
        {
            Turrets = CannonTurrets,
        },
        new("Colorado", 125,
            [
                new WavePlan("SoldierData", 8, 1.2f, 1f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("VeteranData", 4, 2f, 4f, new Vector3(13f, 0f, -6f)),
                new WavePlan("TransportHeliData", 2, 6f, 6f, new Vector3(13f, 0f, -6f)),
            ],
            [new GroupPlan("GuardData", 3, new Vector3(8f, 0f, 8f), Idle: true), new GroupPlan(FreeKind, 3, new Vector3(12f, 0f, 14f), Idle: false)])
        {
            Prisons = [new PrisonPlan([Natives.BombKind, Natives.BombKind], new Vector3(9f, 0f, -15f))],
            Turrets = CannonTurrets,
        },
        new("Kansas", 150,
            [
                new WavePlan("VeteranData", 8, 1.2f, 1f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("WarHeliData", 3, 5f, 3f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("SoldierData", 8, 1f, 2f, new Vector3(13f, 0f, -6f)),
                new WavePlan("DroneSoldierData", 5, 1.6f, 5f, new Vector3(13f, 0f, -6f)),
            ],
            [new GroupPlan("GuardData", 4, new Vector3(8f, 0f, 8f), Idle: true), new GroupPlan(FreeKind, 4, new Vector3(12f, 0f, 14f), Idle: false)])
        {
            Prisons = [new PrisonPlan([Natives.PistolKind, Natives.BombKind], new Vector3(9f, 0f, -15f))],
            Turrets = AllTurrets,
            FirstSlotOnlyAd = true,
        },
        new("Ohio", 175,
            [
                new WavePlan("VeteranData", 10, 1.1f, 1f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("BruteData", 3, 3f, 5f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("WarHeliData", 3, 5f, 4f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("SoldierData", 10, 0.9f, 2f, new Vector3(13f, 0f, -6f)),
                new WavePlan("TransportHeliData", 3, 6f, 5f, new Vector3(13f, 0f, -6f)),
            ],
            [new GroupPlan("GuardData", 4, new Vector3(8f, 0f, 8f), Idle: true), new GroupPlan(FreeKind, 4, new Vector3(12f, 0f, 14f), Idle: false)])
        {
            Prisons = [new PrisonPlan([Natives.PistolKind, Natives.BombKind, Natives.PistolKind], new Vector3(9f, 0f, -15f))],
            Turrets = AllTurrets,
            FirstSlotOnlyAd = true,
        },
        new("Florida", 200,
            [
                new WavePlan("VeteranData", 12, 1f, 1f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("BruteData", 6, 2.5f, 4f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("WarHeliData", 3, 5f, 6f, new Vector3(-13f, 0f, 6f)),
                new WavePlan("ChaserData", 10, 0.8f, 2f, new Vector3(13f, 0f, -6f)),
                new WavePlan("DroneCopterData", 5, 1.5f, 5f, new Vector3(13f, 0f, -6f)),
                new WavePlan("DroneSoldierData", 5, 1.5f, 8f, new Vector3(13f, 0f, -6f)),
                new WavePlan("TransportHeliData", 3, 6f, 10f, new Vector3(13f, 0f, -6f)),
            ],
            [new GroupPlan("GuardData", 5, new Vector3(8f, 0f, 8f), Idle: true), new GroupPlan(FreeKind, 5, new Vector3(12f, 0f, 14f), Idle: false)])
        {
            Prisons = [new PrisonPlan([Natives.PistolKind, Natives.BombKind, Natives.BombKind, Natives.PistolKind], new Vector3(9f, 0f, -15f))],
            Turrets = AllTurrets,
            FirstSlotOnlyAd = true,
        },
    ];
}

/// <summary>One wave spawner: the enemy kind, how many, seconds between them and before the first, and where.</summary>
public sealed record WavePlan(string Enemy, int Count, float Delay, float Start, Vector3 At);

/// <summary>A group waiting at one place: at a guard post they gather there first (idle), at a camp they go straight to the path.</summary>
public sealed record GroupPlan(string Enemy, int Count, Vector3 At, bool Idle);

/// <summary>A prison: the kinds of the natives it holds (by their gun's data name), in slot order, and where it stands.</summary>
public sealed record PrisonPlan(string[] Natives, Vector3 At);

/// <summary>
/// A city's tunables: its name (also its template's), the gold its conquest pays, what it fields, its prisons
/// and the kinds of its turret slots, in slot order.
/// </summary>
public sealed record CityPlan(string Name, int WinGold, WavePlan[] Waves, GroupPlan[] Groups)
{
    public PrisonPlan[] Prisons { get; init; } = [];

    public string[] Turrets { get; init; } = [Content.Turrets.Kind, Content.Turrets.Kind];

    /// <summary>Whether the city's first turret slot opens only for a rewarded ad while the remote switch allows it.</summary>
    public bool FirstSlotOnlyAd { get; init; }

    /// <summary>Every enemy the city fields: its waves with the soldiers their transports carry in, its groups and its prisons.</summary>
    public int Enemies => Fielded().Sum(fielded => fielded.Count);

    /// <summary>
    /// The pickups of one currency that the city's fight drops in all, <paramref name="of"/> reading a kind's
    /// number per kill, over every enemy it fields.
    /// </summary>
    public int Drops(GameAssets assets, Func<EnemyData, int> of)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(of);
        return Fielded().Sum(fielded => fielded.Count * Math.Min(of(assets.Enemy(fielded.Kind, $"the city '{Name}'")), EnemyBase.MaxPickupsPerKill));
    }

    /// <summary>The enemies the city fields, by kind: each wave, the soldiers its transports carry in, each group, the prisons.</summary>
    private IEnumerable<(string Kind, int Count)> Fielded()
    {
        foreach (var wave in Waves)
        {
            yield return (wave.Enemy, wave.Count);
            if (EnemyKinds.Carried(wave.Enemy) > 0)
            {
                yield return (EnemyKinds.CarriedKind, wave.Count * EnemyKinds.Carried(wave.Enemy));
            }
        }

        foreach (var group in Groups)
        {
            yield return (group.Enemy, group.Count);
        }

        if (Prisons.Length > 0)
        {
            yield return (Cities.PrisonKind, Prisons.Length);
        }
    }
}
