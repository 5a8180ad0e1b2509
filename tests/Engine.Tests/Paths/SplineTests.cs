/*
 * Exercises Spline, a curve through control points measured by distance, and SplinePath, the
 * component that places such a curve in a world. A percent runs from 0 to 1 as a share of the
 * length; Evaluate turns it into a position and Project finds the percent nearest to a position.
 * The expected values come from outside the curve code: a half circle, a dense row of samples,
 * differences between close points and straight lines worked out by hand. Winding and ApproxVector
 * are shared with the follower tests.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Paths;

public class SplineTests
{
    /// <summary>An S with a rise, unevenly spaced points and a sharp turn: the shape where naive curves misbehave.</summary>
    internal static readonly Vector3[] Winding =
    [
        new(0f, 0f, 0f),
        new(10f, 0f, 0f),
        new(16f, 2f, 8f),
        new(10f, 0f, 16f),
        new(9f, 0f, 16.5f),
        new(0f, 0f, 16f),
        new(-4f, 0f, 26f),
    ];

    [Fact]
    public void The_curve_runs_through_every_control_point_in_order_from_percent_0_to_1()
    {
        var spline = new Spline(Winding);

        Assert.Equal(Winding[0], spline.Evaluate(0));
        Assert.Equal(Winding[^1], spline.Evaluate(1));
        // Below 0, so the first point at percent 0 passes the strict comparison.
        double previous = -1;
        foreach (var point in Winding)
        {
            double percent = spline.Project(point, out var nearest);
            Assert.True(Vector3.Distance(point, nearest) < 1e-3f, $"{point} is {Vector3.Distance(point, nearest)} from the curve");
            Assert.True(percent > previous);
            previous = percent;
        }
    }

    [Fact]
    public void Equal_steps_of_percent_are_equal_distances_and_the_length_is_the_curves()
    {
        // Points on a half circle: the curve must stay on the circle and be as long as it.
        const float Radius = 10f;
        // 13 points, 15 degrees apart from 0 to 180, around the origin. The distance of a curve
        // point from the origin can thus be compared with the radius.
        var points = Enumerable.Range(0, 13).Select(i => i * MathF.PI / 12f).Select(a => new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a))).ToArray();
        var circle = new Spline(points);
        Assert.Equal(MathF.PI * Radius, circle.Length, 0.01 * Radius);

        var winding = new Spline(Winding);
        const int Steps = 400;
        for (int i = 0; i < Steps; i++)
        {
            Assert.Equal(Radius, circle.Evaluate(i / (double)Steps).Length(), 0.02f * Radius);
            double along = 0;
            // Each step is measured as 8 short chords, because a single chord would cut across a
            // bend and come out too short.
            for (int j = 0; j < 8; j++)
            {
                along += Vector3.Distance(winding.Evaluate((i + (j / 8.0)) / Steps), winding.Evaluate((i + ((j + 1) / 8.0)) / Steps));
            }

            Assert.Equal(winding.Length / Steps, along, winding.Length / Steps * 0.01);
        }

        var line = new Spline([new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 13f)]);
        Assert.Equal(10, line.Length, 1e-4);
        // A quarter of length 10 is 2.5, so Z goes from 3 to 5.5.
        Assert.Equal(new Vector3(1f, 2f, 5.5f), line.Evaluate(0.25), new ApproxVector(1e-4f));
    }

    [Fact]
    public void A_point_beside_the_path_projects_to_the_nearest_point_of_the_whole_curve()
    {
        var spline = new Spline(Winding);
        // The yardstick for the nearest point: 20001 samples searched one by one.
        var dense = Enumerable.Range(0, 20001).Select(i => spline.Evaluate(i / 20000.0)).ToArray();
        // The fixed seed gives the same points at each run, so a failure can be repeated.
        var random = new Random(7);

        for (int i = 0; i < 300; i++)
        {
            var point = new Vector3((random.NextSingle() * 30f) - 10f, (random.NextSingle() * 6f) - 2f, (random.NextSingle() * 36f) - 5f);
            double percent = spline.Project(point, out var nearest);
            float best = dense.Min(p => Vector3.Distance(p, point));

            Assert.Equal(spline.Evaluate(percent), nearest, new ApproxVector(1e-4f));
            // Checked in one direction only: the projection may be nearer than the best sample,
            // which can lie beside the true nearest point, but not noticeably farther.
            Assert.True(Vector3.Distance(nearest, point) <= best + 1e-3f, $"{point}: projected {Vector3.Distance(nearest, point)}, nearest {best}");
        }

        // Points out beyond the start and the end are held at percent 0 and 1.
        Assert.Equal(0, spline.Project(new Vector3(-5f, 0f, -1f)));
        Assert.Equal(1, spline.Project(new Vector3(-6f, 0f, 40f)));
    }

    [Fact]
    public void A_percent_and_its_position_agree_both_ways()
    {
        var spline = new Spline(Winding);
        for (int i = 0; i <= 100; i++)
        {
            double percent = i / 100.0;
            var position = spline.Evaluate(percent);

            Assert.Equal(percent, spline.Project(position), 1e-5);

            // Beside the path, off to the side of travel, the projection comes back to the same percent.
            var side = Vector3.Normalize(Vector3.Cross(spline.EvaluateDirection(percent), Vector3.UnitY));
            if (i is > 0 and < 100)
            {
                // The offset has to stay small against the bends; farther out, another part of the
                // curve could be nearer and give a different percent.
                Assert.Equal(percent, spline.Project(position + (side * 0.5f)), 1e-4);
            }
        }
    }

    [Fact]
    public void The_direction_is_the_unit_tangent_toward_the_end()
    {
        var spline = new Spline(Winding);
        for (int i = 0; i <= 50; i++)
        {
            double percent = i / 50.0;
            var direction = spline.EvaluateDirection(percent);
            // Taken from a little behind to a little ahead. At the ends the limits make it
            // one-sided, so it never leaves the range 0 to 1.
            var ahead = spline.Evaluate(Math.Min(percent + 1e-3, 1)) - spline.Evaluate(Math.Max(percent - 1e-3, 0));

            Assert.Equal(1f, direction.Length(), 1e-5f);
            // Above 0.999 means less than about 2.6 degrees apart, and pointing toward the end; a
            // reversed tangent would give about -1.
            Assert.True(Vector3.Dot(direction, Vector3.Normalize(ahead)) > 0.999f, $"at {percent}");
        }
    }

    [Fact]
    public void Coincident_points_count_once_and_a_single_point_is_a_curve_of_length_0()
    {
        var a = new Vector3(1f, 0f, 1f);
        // Each pair of equal neighbours merges, which leaves a line from Z 1 to Z 5: length 4,
        // middle at Z 3.
        var merged = new Spline([a, a, new Vector3(1f, 0f, 5f), new Vector3(1f, 0f, 5f)]);
        Assert.Equal(2, merged.PointCount);
        Assert.Equal(4, merged.Length, 1e-4);
        Assert.Equal(new Vector3(1f, 0f, 3f), merged.Evaluate(0.5), new ApproxVector(1e-4f));

        var dot = new Spline([a, a]);
        Assert.Equal(0, dot.Length);
        Assert.Equal(a, dot.Evaluate(0.7));
        Assert.Equal(0, dot.Project(new Vector3(9f, 9f, 9f)));
        // A single point has no tangent, yet the direction still has length 1, so it can be used
        // without a test for zero.
        Assert.Equal(1f, dot.EvaluateDirection(0.3).Length(), 1e-6f);

        Assert.Throws<ArgumentException>(() => new Spline(ReadOnlySpan<Vector3>.Empty));
        Assert.Throws<ArgumentException>(() => new Spline([a, new Vector3(float.NaN, 0f, 0f)]));
    }

    [Fact]
    public void A_path_in_local_space_moves_with_its_transform_and_one_in_world_space_does_not()
    {
        using var world = new World();
        var local = world.CreateObject("local").AddComponent<SplinePath>();
        local.Space = PathSpace.Local;
        local.SetPoints([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        var fixedPath = world.CreateObject("fixed").AddComponent<SplinePath>();
        fixedPath.SetPoints([Vector3.Zero, new Vector3(0f, 0f, 10f)]);

        foreach (var path in new[] { local, fixedPath })
        {
            // Moved only after the points were set, so the local path has to take up later changes
            // of its transform.
            path.Transform.Position = new Vector3(5f, 0f, 0f);
            path.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            path.Transform.LocalScale = new Vector3(2f);
        }

        // The local middle (0, 0, 5) is scaled to (0, 0, 10), turned to (10, 0, 0) and moved to
        // (15, 0, 0).
        Assert.Equal(new Vector3(15f, 0f, 0f), local.Evaluate(0.5), new ApproxVector(1e-4f));
        Assert.Equal(20, local.Length, 1e-3);
        // The path now runs from X 5 to X 25, so X 10 is 5 of 20 along it; the offsets in Y and Z
        // do not count.
        Assert.Equal(0.25, local.Project(new Vector3(10f, 3f, 1f)), 1e-4);
        Assert.Equal(new Vector3(0f, 0f, 5f), fixedPath.Evaluate(0.5), new ApproxVector(1e-4f));

        // Without points the length can be read as 0, but there is no position to give, so
        // Evaluate throws.
        var empty = world.CreateObject("empty").AddComponent<SplinePath>();
        Assert.Null(empty.Spline);
        Assert.Equal(0, empty.Length);
        Assert.Throws<InvalidOperationException>(() => empty.Evaluate(0.5));
    }
}

/// <summary>Compares vectors to a tolerance, so a failure prints both vectors.</summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A distance of NaN fails this comparison, so a vector with NaN equals nothing, not even
    /// itself.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal may differ slightly, and equal ones must share a hash code, so
    /// it cannot depend on the value.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
