using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Weapons;

/// <summary>
/// The lobbed bullets: a native's bomb on a gun of its own, and the content's cannon and radiation turrets at the
/// origin, aiming along +Z at a target standing there.
/// </summary>
public class ShellTests
{
    private static readonly Vector3 Target = new(0f, 0f, 8f);

    public static TheoryData<string, bool> Lobs => new()
    {
        // what lobs, whether what it passed through on its arc is damaged at landing
        { "bomb", true },
        { "cannon", false },
    };

    /// <summary>
    /// Three walls stand across the arc and the target where it lands: the bomb damages every one it touched, once
    /// each at landing, the cannon shell only what is inside its volume when it lands.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lobs))]
    public void A_lob_damages_at_landing_what_it_collected(string kind, bool passedAreHit)
    {
        using var game = new GameFixture();
        var (target, damage, _, muzzle) = Lob(game, kind);
        var walls = new[] { 2f, 4f, 6f }.Select(z =>
        {
            var wall = Crate.Make(game.World, new Vector3(0f, 0f, z));
            wall.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 16f, 0.3f); // the arc cannot pass over it
            return wall;
        }).ToList();
        var beside = Crate.Make(game.World, Target + new Vector3(0.9f, 0f, 0f)); // inside the blast, never on the way

        FirstHit(game, target, 10f);

        Assert.Equal(damage, Assert.Single(target.Hits).Damage);
        Assert.All(walls, w => Assert.Equal(passedAreHit ? damage : 0f, w.Damage));
        Assert.Equal(kind == "cannon" ? damage : 0f, beside.Damage); // the bomb's volume is small: it never touched it
        Assert.All(walls.Append(beside), w => Assert.True(w.HitCount <= 1));

        // Parked where it fell for the blast's 2 s, hidden, then back at rest under its gun.
        var shell = game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.GetComponent<BulletBase>() is not null);
        Assert.False(shell.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(shell.GetComponent<Collider>()!.Enabled);
        game.Run(BulletBase.BlastSeconds - 0.1f);
        Assert.True(shell.ActiveSelf);
        Assert.Null(shell.Transform.Parent);
        game.Run(0.2f);
        Assert.False(shell.ActiveSelf);
        Assert.Same(muzzle, shell.Transform.Parent);
    }

    public static TheoryData<float, float> Jumps => new()
    {
        // bullet speed, distance to the target: the jump lasts 20 ÷ speed however far
        { 10f, 3f },
        { 10f, 12f },
        { 20f, 12f },
        { 40f, 5f },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_lasts_twenty_over_the_bullet_speed_whatever_the_distance(float speed, float distance)
    {
        using var game = new GameFixture();
        var rig = GunRig.Build<PistolShoot>(game, Natives.Bomb, GunRig.Row(damage: 9f, attackDelay: 5f, bulletSpeed: speed, distance: 20f));
        var target = Dummy.Make(game.World, new Vector3(0f, 0f, distance));
        rig.Owner.enemies.Add(target);
        rig.Fire();
        while (rig.Bullets().Flying == 0)
        {
            rig.Run(GunRig.Frame);
        }

        float launched = game.World.Time.TimeSinceStart;
        float landed = FirstHit(game, target, 5f, GunRig.Frame);

        Assert.Equal(20f / speed, landed - launched, 0.03f);
    }

    [Fact]
    public void A_shell_lands_where_its_target_stood_at_launch()
    {
        using var game = new GameFixture();
        var (target, _, seconds, _) = Lob(game, "cannon");
        while (!game.World.Scenes.ActiveScene.GetRootObjects().Any(o => o.GetComponent<BulletBase>() is not null))
        {
            game.World.Step(0.02f);
        }

        var shell = game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.GetComponent<BulletBase>() is not null);
        target.GetComponent<Rigidbody>()!.Position = Target + new Vector3(6f, 0f, 0f); // walked on after the shot

        game.Run(seconds + 0.1f);

        Assert.Empty(target.Hits);
        Assert.Equal(Target.X, shell.Transform.Position.X, 2);
        Assert.Equal(Target.Z, shell.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The radiation disc: each enemy that enters is slowed once, at its entry, and everything inside loses the
    /// turret's damage ÷ 300 every physics step while the disc is open (4 s); then the shell rests again.
    /// </summary>
    [Fact]
    public void A_radiation_shell_opens_a_disc_that_slows_at_entry_and_drains_a_three_hundredth_of_the_damage_a_step()
    {
        using var game = new GameFixture();
        var (target, damage, _, muzzle) = Lob(game, "radiation");
        float landed = FirstHit(game, target, 10f);
        var shell = game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.GetComponent<RadiationBullet>() is not null).GetComponent<RadiationBullet>()!;
        Assert.True(shell._damageArea!.ActiveSelf);
        Assert.Equal(damage / RadiationBullet.DrainDivisor, target.Hits[0].Damage, 5);

        // A second enemy walks in a second later: slowed from its own entry.
        var late = Dummy.Make(game.World, Target + new Vector3(8f, 0f, 0f));
        game.Run(1f);
        late.GetComponent<Rigidbody>()!.Position = Target + new Vector3(1f, 0f, 0f);
        game.Run(1f);
        Assert.InRange(Assert.Single(target.Slowed), landed - 0.05f, landed + 0.01f); // once, as the disc opened on it
        Assert.Single(late.Slowed);
        Assert.InRange(late.Slowed[0] - landed, 1f, 1.05f);

        // 50 steps a second: a sixth of the turret's damage a second, for the disc's 4 s; then it closes.
        float perSecond = target.Hits.Count(h => h.Time > landed + 0.5f && h.Time <= landed + 1.5f) * damage / RadiationBullet.DrainDivisor;
        Assert.Equal(damage / 6f, perSecond, 2);
        game.Run(Shells.RadiationSeconds - 2f + 0.05f);
        Assert.False(shell.GameObject.ActiveSelf);
        Assert.False(shell._damageArea.ActiveSelf);
        Assert.Same(muzzle, shell.Transform.Parent);
        float total = target.Hits.Where(h => h.Time < landed + Shells.RadiationSeconds + 0.04f).Sum(h => h.Damage);
        Assert.Equal(damage / RadiationBullet.DrainDivisor * 200f, total, 0);
    }

    /// <summary>
    /// A target at <see cref="Target"/> and what lobs at it: a bomb native's gun at the origin, or the content's
    /// turret of the kind at its first level (firing at once). Returns the target, the damage of a hit, the jump's
    /// seconds and where the bullets rest.
    /// </summary>
    private static (Dummy Target, float Damage, float Seconds, Transform Muzzle) Lob(GameFixture game, string kind)
    {
        if (kind == "bomb")
        {
            var rig = GunRig.Build<PistolShoot>(game, Natives.Bomb, GunRig.Row(damage: 14f, attackDelay: 5f, bulletSpeed: 10f, distance: 20f));
            var aimed = Dummy.Make(game.World, Target);
            rig.Owner.enemies.Add(aimed);
            rig.Fire();
            return (aimed, 14f, 2f, rig.Muzzle);
        }

        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        string name = kind == "cannon" ? Conquest.Content.Turrets.CannonKind : Conquest.Content.Turrets.RadiationKind;
        Layers.Configure(game.World.Physics);
        Guns.SetLayers(game.World.Physics);
        var turret = game.World.Instantiate(Conquest.Content.Turrets.Stages(assets, name)[1]);
        var row = assets.Turret(name).turretInfos[0];
        var target = Dummy.Make(game.World, Target);
        var gun = turret.GetComponentInChildren<TurretShootControlBase>(includeInactive: true)!;
        return (target, row.damage, 20f / row.bulletSpeed, gun.Transform);
    }

    /// <summary>Steps until <paramref name="target"/> is first hit; the time of that hit.</summary>
    private static float FirstHit(GameFixture game, Dummy target, float within, float frame = 0.02f)
    {
        float start = game.World.Time.TimeSinceStart;
        while (target.Hits.Count == 0)
        {
            Assert.True(game.World.Time.TimeSinceStart - start < within, "the lob never landed");
            game.World.StepSeconds(frame, frame);
        }

        return target.Hits[0].Time;
    }
}
