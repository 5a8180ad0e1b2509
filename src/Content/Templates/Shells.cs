using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The turrets' lobbed shells: the cannon's, whose blast volume is what it damages where it lands, and the
/// radiation turret's, which opens a glowing disc on the ground for four seconds.
/// </summary>
public static class Shells
{
    public const float CannonJump = 4f;
    public const float BlastRadius = 1.6f;
    public const float RadiationJump = 5f;
    public const float RadiationSeconds = 4f;
    public const float RadiationRadius = 2.6f;

    public static readonly Color RadiationGreen = new(0.45f, 1f, 0.3f, 0.4f);

    public static readonly Prefab Cannon = Guns.Bullet<CanonBullet>("CannonShell", new Color(0.15f, 0.15f, 0.17f), 0.5f, 0.2f, shell =>
    {
        shell._jumpPower = CannonJump;
        shell.GameObject.GetComponent<SphereCollider>()!.Radius = BlastRadius;
        shell._bombPartical = Blast(shell.GameObject, new Color(1f, 0.6f, 0.2f));
    });

    public static readonly Prefab Radiation = Guns.Bullet<RadiationBullet>("RadiationShell", new Color(0.5f, 1f, 0.35f), 0.45f, 0.25f, shell =>
    {
        shell._jumpPower = RadiationJump;
        shell._damageTime = RadiationSeconds;

        // It hurts only through its area, once landed.
        shell.GameObject.GetComponent<SphereCollider>()!.Enabled = false;
        var area = shell.GameObject.AddChild("Area");
        area.Layer = Guns.BulletLayer;
        var volume = area.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = RadiationRadius;
        SceneKit.Part(area, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(RadiationRadius * 2f, 0.02f, RadiationRadius * 2f), RadiationGreen);
        SceneKit.Part(area, "Glow", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(RadiationRadius, 0.02f, RadiationRadius), RadiationGreen with { A = 0.55f });
        area.SetActive(false);
        shell._damageArea = area;
    });

    /// <summary>A lob's blast: a burst of sparks where it lands.</summary>
    internal static ParticleEffect Blast(GameObject shell, Color color) =>
        SceneKit.Burst(shell.AddChild("Blast"), color, count: 26, speed: 5f, lifetime: 0.6f, size: 0.3f);
}
