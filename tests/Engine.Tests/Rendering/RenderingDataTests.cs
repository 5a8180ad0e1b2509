/*
 * Tests the data behind particle effects, trails and materials without drawing anything. Effects
 * and trails live on objects in a World: the tests start or move them, advance time with Step or
 * StepSeconds, and read back positions, ages and counts. Randomness comes from the world's seed,
 * which makes a burst repeatable. The Effect helper fixes 12 particles and a longest lifetime of
 * 0.5 s, and the counts and step times in the particle tests rest on those two values.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Rendering;

public class RenderingDataTests
{
    [Fact]
    public void A_burst_is_the_same_for_the_same_seed_and_frames_and_differs_for_another_seed()
    {
        var a = Burst(seed: 7, frames: 10);
        var b = Burst(seed: 7, frames: 10);
        var c = Burst(seed: 8, frames: 10);

        Assert.Equal(12, a.Length);
        // Arrays are compared element by element, so every particle must match in full, not just
        // the count.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(12, a.Select(p => p.Position).Distinct().Count()); // spread out, not one shell
    }

    [Fact]
    public void A_burst_moves_in_the_visibility_pass_and_ends_within_its_lifetime()
    {
        using var w = new World(seed: 3);
        // The camera looks at the effect from 10 away; without one in view the IsVisible check
        // below could not hold.
        Rig.NewCamera(w, new Vector3(0, 0, -10), Quaternion.Identity);
        var effect = Effect(w);
        effect.Play();
        var start = effect.Particles.ToArray();
        // No step has run yet, so the whole burst still sits at the object's position.
        Assert.All(start, p => Assert.Equal(new Vector3(0, 1, 0), p.Position));
        Assert.True(effect.IsPlaying);

        w.Step(0.1f);
        Assert.True(effect.IsVisible); // its particles are what is tested
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(0.1f, p.Age, 5));
        // Lifetimes vary from 70 percent of the set value up to all of it, here 0.35 to 0.5 s.
        Assert.All(effect.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 0.7f * 0.5f, 0.5f));

        // Together with the first step this makes 0.55 s.
        w.StepSeconds(0.45f, 0.05f); // past the longest lifetime, 0.5 s
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
        // One more step shows that an effect that does not loop stays finished.
        w.Step(0.1f);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_again_until_stopped_and_switching_it_off_clears_it()
    {
        using var w = new World(seed: 3);
        var effect = Effect(w);
        effect.Looping = true;
        effect.Play();

        w.StepSeconds(1.6f, 0.05f); // bursts at 0, 0.5, 1 and 1.5 s; those before 1.5 s have died
        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.ParticleCount);
        // The last burst is about 0.1 s old; the upper limit leaves room for it to start one 0.05
        // s step early.
        Assert.All(effect.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 0.15f));

        effect.Stop();
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        effect.GameObject.SetActive(false);
        Assert.Equal(0, effect.ParticleCount);
        effect.Play(); // on an inactive object: nothing
        Assert.False(effect.IsPlaying);

        // Set while the object is inactive, so the burst below comes from the activation itself
        // and not from a call to Play.
        effect.PlayOnEnable = true;
        effect.GameObject.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.Equal(12, effect.ParticleCount);
    }

    [Fact]
    public void Effects_at_rest_lend_their_storage_and_never_share_it_with_one_that_plays()
    {
        using var w = new World(seed: 3);
        var first = Effect(w);
        var second = Effect(w);
        second.Transform.Position = new Vector3(5, 1, 0);

        first.Play();
        first.Play(); // two bursts in flight: its storage grows
        w.StepSeconds(0.6f, 0.05f); // both died: its storage goes back to the world
        Assert.Equal(0, first.ParticleCount);

        second.Play();
        first.Play();
        // The second effect has to grow while the first holds live particles; the two bursts add
        // up to 24.
        second.Play();
        Assert.Equal(12, first.ParticleCount);
        Assert.Equal(24, second.ParticleCount);
        // No time has passed since Play, so a particle at the other effect's position would mean
        // that the two share storage.
        Assert.All(first.Particles.ToArray(), p => Assert.Equal(new Vector3(0, 1, 0), p.Position));
        Assert.All(second.Particles.ToArray(), p => Assert.Equal(new Vector3(5, 1, 0), p.Position));

        second.Stop();
        first.Play(); // grows again, maybe into what the second gave back
        Assert.Equal(24, first.ParticleCount);
        Assert.Equal(0, second.ParticleCount);
    }

    [Fact]
    public void A_trail_keeps_points_a_step_apart_for_its_lifetime_and_clears()
    {
        using var w = new World();
        var go = w.CreateObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.25f;
        trail.MinVertexDistance = 0.5f;

        // With a spacing of 0.5, a point is kept at 0, at 0.6 and at 1.2. The one at 0.6 comes in
        // the third step and ages two more, to 0.2; the one at 0 reaches 0.4, past the lifetime of
        // 0.25.
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(0, 0, i * 0.3f); // 0, 0.3, 0.6, 0.9, 1.2
            w.Step(0.1f);
        }

        // Points at 0 (aged out), 0.6 and 1.2; 0.3 and 0.9 were too close to the point before them.
        Assert.Equal([new TrailPoint(new Vector3(0, 0, 0.6f), 0.2f), new TrailPoint(new Vector3(0, 0, 1.2f), 0f)], Rounded(trail));

        trail.Emitting = false;
        // Points go on ageing while nothing is emitted: the one at 0.6 reaches 0.35 and goes, the
        // one at 1.2 reaches 0.15 and stays.
        w.Step(0.15f);
        Assert.Equal([new TrailPoint(new Vector3(0, 0, 1.2f), 0.15f)], Rounded(trail));

        trail.Emitting = true;
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        w.Step(0.1f); // starts again where the object is
        Assert.Equal([new TrailPoint(new Vector3(0, 0, 1.2f), 0f)], Rounded(trail));

        go.SetActive(false); // decided: switching off clears, so a pooled bullet does not streak
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_material_has_only_the_properties_it_declares_and_blends_its_colour_by_the_blend_one()
    {
        var ground = new Material("Ground") { Color = new Color(0, 1, 0), BlendColor = new Color(0, 0, 1) };
        Assert.False(ground.HasProperty(Material.BlendProperty));
        ground.SetFloat(Material.BlendProperty, 0.5f); // not declared: ignored
        Assert.Equal(0f, ground.GetFloat(Material.BlendProperty));
        Assert.Equal(new Color(0, 1, 0), ground.DisplayColor);

        // Declares the property; from here on SetFloat takes effect.
        ground.WithFloat(Material.BlendProperty);
        ground.SetFloat(Material.BlendProperty, 0.25f);
        Assert.True(ground.HasProperty("_Blend"));
        Assert.Equal(0.25f, ground.GetFloat("_Blend"));
        // A quarter of the way from green to blue: green 1 - 0.25, blue 0.25.
        Assert.Equal(new Color(0, 0.75f, 0.25f), ground.DisplayColor);

        ground.SetFloat("_Blend", 1.02f); // the game's last step may pass 1 a little
        // The blend is limited to 1 for the colour only; the stored value stays 1.02, as the check
        // after the clone shows.
        Assert.Equal(new Color(0, 0, 1), ground.DisplayColor);

        var copy = ground.Clone();
        // Changing the copy must leave the first material's value alone.
        copy.SetFloat("_Blend", 0f);
        Assert.Equal(1.02f, ground.GetFloat("_Blend"));

        using var w = new World();
        var a = w.CreateObject("a").AddComponent<MeshRenderer>();
        var b = w.CreateObject("b").AddComponent<MeshRenderer>();
        Assert.NotSame(a.Material, b.Material); // each renderer starts with its own
    }

    /// <summary>
    /// Each call has a world of its own, so runs share no random state. The particles are copied
    /// out before that world is disposed.
    /// </summary>
    private static Particle[] Burst(int seed, int frames)
    {
        using var w = new World(seed: seed);
        var effect = Effect(w);
        effect.Play();
        for (int i = 0; i < frames; i++)
        {
            w.Step(0.02f);
        }

        return effect.Particles.ToArray();
    }

    private static ParticleEffect Effect(World world)
    {
        var go = world.CreateObject("sparks");
        go.Transform.Position = new Vector3(0, 1, 0);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Count = 12;
        effect.Speed = 4f;
        effect.Lifetime = 0.5f;
        effect.Gravity = 10f;
        return effect;
    }

    /// <summary>
    /// Rounds to four decimals so that sums of float steps can be compared exactly with the written
    /// values.
    /// </summary>
    private static TrailPoint[] Rounded(TrailRenderer trail) =>
        trail.Points.ToArray().Select(p => new TrailPoint(
            new Vector3(MathF.Round(p.Position.X, 4), MathF.Round(p.Position.Y, 4), MathF.Round(p.Position.Z, 4)),
            MathF.Round(p.Age, 4))).ToArray();
}
