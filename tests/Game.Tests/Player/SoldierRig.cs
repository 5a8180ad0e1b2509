using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

/// <summary>
/// The content's soldier alone in a scene, with the content's data (which a test may tune first), landed and
/// started; and what steers it: a joystick stand-in writing the input data.
/// </summary>
internal sealed class SoldierRig
{
    private SoldierRig(GameFixture game, GameAssets assets, GameObject soldier)
    {
        Game = game;
        Assets = assets;
        Soldier = soldier;
    }

    public GameFixture Game { get; }

    public GameAssets Assets { get; }

    public GameObject Soldier { get; }

    public PlayerController Player => Soldier.GetComponent<PlayerController>()!;

    public PlayerStateController States => Soldier.GetComponent<PlayerStateController>()!;

    public AttackState Attack => Soldier.GetComponent<AttackState>()!;

    /// <summary>The detection range, on its own child so it senses enemies only.</summary>
    public SphereCollider Range => Soldier.Transform.Find("Range")!.GetComponent<SphereCollider>()!;

    /// <summary>The model's animator (the model hangs under the soldier once landed).</summary>
    public Animator Animator => Soldier.GetComponentInChildren<AnimatorController>(includeInactive: true)!.animator!;

    public static SoldierRig Build(GameFixture game, Vector3? at = null, Action<GameAssets>? tune = null, bool land = true)
    {
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        tune?.Invoke(assets);
        GameObject? soldier = null;
        game.World.Scenes.Register(1, "soldier", scene => soldier = Conquest.Content.Soldier.Build(scene, assets, at ?? Vector3.Zero));
        game.World.Scenes.LoadScene(1);
        game.World.Step(0.02f);
        game.World.Step(0.02f);
        var rig = new SoldierRig(game, assets, soldier!);
        if (land)
        {
            rig.Soldier.GetComponentInChildren<ParachuteControl>()!.CloseParachute();
            game.World.Step(0.02f);
        }

        return rig;
    }

    /// <summary>Writes a joystick direction into the input data, as the input controller does each frame.</summary>
    public void Steer(Vector3 direction) => Assets.Input.Direction = direction;

    /// <summary>
    /// An enemy: a solid ball at <paramref name="at"/> without a path follower, or, given a progress, placed at
    /// that progress on a short straight path that runs through the soldier's range.
    /// </summary>
    public TestEnemy Enemy(Vector3 at, double? progress = null)
    {
        var go = Game.World.CreateObject("enemy");
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var enemy = go.AddComponent<TestEnemy>();
        if (progress is { } percent)
        {
            var follower = go.AddComponent<SplineFollower>();
            follower.Enabled = false;
            enemy.splineFollower = follower;
        }

        go.SetActive(true);
        if (progress is { } placed)
        {
            enemy.splineFollower!.Path = Path;
            enemy.splineFollower.Restart(placed);
        }

        return enemy;
    }

    /// <summary>A straight path 4 units in front of the soldier's start, 6 units long.</summary>
    public SplinePath Path => _path ??= MakePath();

    private SplinePath? _path;

    private SplinePath MakePath()
    {
        var path = Game.World.CreateObject("path").AddComponent<SplinePath>();
        path.SetPoints([new Vector3(-3f, 0f, 4f), new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 4f)]);
        return path;
    }
}

/// <summary>An enemy that records the damage it takes; only a target: it neither walks, fights, nor dies.</summary>
internal sealed class TestEnemy : EnemyBase
{
    public float Damage { get; private set; }

    public override void TakeDamage(float damage) => Damage += damage;

    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void OnCollisionEnter(Collision collision)
    {
    }
}
