/*
 * Answers three questions about pairs of world-space shapes or a ray and a shape: do they touch,
 * how far must one move to get free, and where does a ray enter. Overlaps, Penetration and Raycast
 * branch on the shape kinds and hand over to a helper for the pair; a kind that is neither sphere
 * nor box is treated as a capsule, that is, a segment with a radius. Most pairs thus reduce to a
 * distance between points, segments and a box compared with radii, while two boxes, and a capsule
 * whose axis enters a box, compare projections on candidate axes instead. Box work is done in the
 * box's own frame, where closest points are plain clamps. There is no shared state, so calls may
 * come in any order, but ray directions must have unit length.
 */
using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Exact tests between spheres, oriented boxes and capsules: overlap (with a contact skin, so shapes resting
/// against each other keep touching despite rounding), the shortest push that separates two shapes, and rays.
/// Everything works on <see cref="WorldShape"/> values and allocates nothing.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 1e-6; AddCuts
    /// and RayBox compare it with a plain direction component to avoid dividing by almost zero.
    /// </summary>
    private const float Tiny = 1e-12f;

    // ----- overlap -----

    /// <summary>True when the shapes overlap or are less than <paramref name="skin"/> apart.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b, float skin)
    {
        // Distances stay squared to avoid a root, so the sum of radii and skin is squared as well.
        // The comparisons include equality: a gap of exactly the skin still counts as touching.
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => Vector3.DistanceSquared(a.Center, b.Center) <= Square(a.Radius + b.Radius + skin),
                    ShapeKind.Box => PointBoxDistanceSquared(a.Center, b) <= Square(a.Radius + skin),
                    _ => Vector3.DistanceSquared(a.Center, ClosestOnSegment(a.Center, b.SegmentStart, b.SegmentEnd)) <= Square(a.Radius + b.Radius + skin),
                };
            case ShapeKind.Box:
                // BoxSeparation returns a negative overlap for a gap, so with a skin of 0.01 a
                // result of -0.005 passes and -0.02 fails. Passing -skin as the stop value lets it
                // give up at the first axis that already decides the answer.
                return b.Kind switch
                {
                    ShapeKind.Sphere => PointBoxDistanceSquared(b.Center, a) <= Square(b.Radius + skin),
                    ShapeKind.Box => BoxSeparation(a, b, -skin, out _) >= -skin,
                    _ => SegmentBoxDistanceSquared(b.SegmentStart, b.SegmentEnd, a, out _) <= Square(b.Radius + skin),
                };
            default:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return Vector3.DistanceSquared(b.Center, ClosestOnSegment(b.Center, a.SegmentStart, a.SegmentEnd)) <= Square(a.Radius + b.Radius + skin);
                    case ShapeKind.Box:
                        return SegmentBoxDistanceSquared(a.SegmentStart, a.SegmentEnd, b, out _) <= Square(a.Radius + skin);
                    default:
                        ClosestSegmentSegment(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out var onA, out var onB);
                        return Vector3.DistanceSquared(onA, onB) <= Square(a.Radius + b.Radius + skin);
                }
        }
    }

    // ----- push-out -----

    /// <summary>
    /// The shortest move of <paramref name="a"/> that ends its overlap with <paramref name="b"/>; false when they
    /// do not interpenetrate. Round shapes separate along the line between their closest points; a box, or a
    /// capsule whose axis runs into a box, along the axis of least overlap.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 push)
    {
        // Unlike Overlaps this uses no skin, and shapes that only touch give false with a zero
        // push. The push is meant for the first shape; the second would need its negative.
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return RoundPush(a.Center, a.Radius, b.Center, b.Radius, out push);
                    case ShapeKind.Box:
                        return SphereBoxPush(a.Center, a.Radius, b, out push);
                    default:
                        return RoundPush(a.Center, a.Radius, ClosestOnSegment(a.Center, b.SegmentStart, b.SegmentEnd), b.Radius, out push);
                }

            case ShapeKind.Box:
            {
                bool hit;
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        hit = SphereBoxPush(b.Center, b.Radius, a, out push);
                        // The helper moves the sphere out of the box, but here the box is the
                        // first shape, so the push is reversed. The capsule case below does the
                        // same.
                        push = -push;
                        return hit;
                    case ShapeKind.Box:
                        // With a stop value of 0 the search ends at the first axis with a gap. A
                        // positive depth therefore means that all axes were compared and the axis
                        // is the one of least overlap.
                        float depth = BoxSeparation(a, b, 0f, out var axis);
                        push = depth > 0f ? axis * depth : Vector3.Zero;
                        return depth > 0f;
                    default:
                        hit = CapsuleBoxPush(b, a, out push);
                        push = -push;
                        return hit;
                }
            }

            default:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return RoundPush(ClosestOnSegment(b.Center, a.SegmentStart, a.SegmentEnd), a.Radius, b.Center, b.Radius, out push);
                    case ShapeKind.Box:
                        return CapsuleBoxPush(a, b, out push);
                    default:
                        ClosestSegmentSegment(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out var onA, out var onB);
                        return RoundPush(onA, a.Radius, onB, b.Radius, out push);
                }
        }
    }

    private static bool RoundPush(Vector3 a, float radiusA, Vector3 b, float radiusB, out Vector3 push)
    {
        // Points from b to a, so the push carries a away from b. Radii 1 and 0.5 with centres 1.2
        // apart overlap by 0.3, and that is the length of the push.
        var d = a - b;
        float distance = d.Length();
        float depth = radiusA + radiusB - distance;
        if (depth <= 0f)
        {
            push = Vector3.Zero;
            return false;
        }

        // Centres on top of each other give no direction; up is the likeliest way out of a floor.
        var normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        push = normal * depth;
        return true;
    }

    private static bool SphereBoxPush(Vector3 center, float radius, in WorldShape box, out Vector3 push)
    {
        // In the box's frame the nearest point of the box is the centre clamped to the half
        // extents. What the clamp cuts off leads from the box to the sphere, and is zero when the
        // centre lies inside.
        var local = box.ToLocal(center);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var outside = local - clamped;
        float distanceSquared = outside.LengthSquared();
        if (distanceSquared > Tiny)
        {
            float distance = MathF.Sqrt(distanceSquared);
            if (distance >= radius)
            {
                push = Vector3.Zero;
                return false;
            }

            // For half extents of 1, a centre at local (1.3, 0, 0) and a radius of 0.5, the
            // distance is 0.3 and the push is 0.2 along X.
            push = box.ToWorldDirection(outside / distance) * (radius - distance);
            return true;
        }

        // The centre is inside: leave through the nearest face.
        float depthX = h.X - MathF.Abs(local.X);
        float depthY = h.Y - MathF.Abs(local.Y);
        float depthZ = h.Z - MathF.Abs(local.Z);
        // Ties go to X, then Y, so equal depths give the same face each time.
        if (depthX <= depthY && depthX <= depthZ)
        {
            // The centre has to reach the face and then go one radius further. With a half extent
            // of 1, local X of 0.8 and a radius of 0.5 the push is 0.2 + 0.5 = 0.7, which leaves
            // the centre at 1.5.
            push = box.AxisX * (SignOf(local.X) * (depthX + radius));
        }
        else if (depthY <= depthZ)
        {
            push = box.AxisY * (SignOf(local.Y) * (depthY + radius));
        }
        else
        {
            push = box.AxisZ * (SignOf(local.Z) * (depthZ + radius));
        }

        return true;
    }

    private static bool CapsuleBoxPush(in WorldShape capsule, in WorldShape box, out Vector3 push)
    {
        var start = capsule.SegmentStart;
        var end = capsule.SegmentEnd;
        // Treats the capsule as its axis segment first; t is the fraction along the segment
        // nearest to the box and is used again below to find the pair of closest points.
        float distanceSquared = SegmentBoxDistanceSquared(start, end, box, out float t);
        float radius = capsule.Radius;
        if (distanceSquared >= radius * radius)
        {
            push = Vector3.Zero;
            return false;
        }

        if (distanceSquared > Tiny)
        {
            // The axis stays outside: moving along the line between the closest points separates exactly.
            var onSegment = Vector3.Lerp(start, end, t);
            // The difference of the two points has the length of distance, so dividing by it gives
            // a unit direction from box to capsule. This branch needs a distance above zero, which
            // the Tiny test ensures.
            var onBox = ClosestOnBox(onSegment, box);
            float distance = MathF.Sqrt(distanceSquared);
            push = (onSegment - onBox) / distance * (radius - distance);
            return true;
        }

        // The axis runs into the box: the least overlap over the box faces and the edge-axis crosses.
        var offset = capsule.Center - box.Center;
        // A segment has no faces, so the three box axes and their crosses with the capsule's axis
        // are enough. Each call lowers best and replaces bestAxis only when its overlap is
        // smaller.
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        CapsuleAxis(capsule, box, offset, box.AxisX, ref best, ref bestAxis);
        CapsuleAxis(capsule, box, offset, box.AxisY, ref best, ref bestAxis);
        CapsuleAxis(capsule, box, offset, box.AxisZ, ref best, ref bestAxis);
        CapsuleAxis(capsule, box, offset, Vector3.Cross(box.AxisX, capsule.AxisY), ref best, ref bestAxis);
        CapsuleAxis(capsule, box, offset, Vector3.Cross(box.AxisY, capsule.AxisY), ref best, ref bestAxis);
        CapsuleAxis(capsule, box, offset, Vector3.Cross(box.AxisZ, capsule.AxisY), ref best, ref bestAxis);
        push = bestAxis * MathF.Max(best, 0f);
        return best > 0f;
    }

    private static void CapsuleAxis(in WorldShape capsule, in WorldShape box, Vector3 offset, Vector3 axis, ref float best, ref Vector3 bestAxis)
    {
        float lengthSquared = axis.LengthSquared();
        // A cross of nearly parallel directions has almost no length and no usable direction; the
        // box's own axes cover that case.
        if (lengthSquared < 1e-6f)
        {
            return;
        }

        axis /= MathF.Sqrt(lengthSquared);
        float along = Vector3.Dot(offset, axis);
        // Both reaches less the centre distance along the axis. For a box half extent of 1 and an
        // upright capsule with half segment 0.5, radius 0.3 and its centre 1.4 higher, the overlap
        // along Y is 1 + 0.5 + 0.3 - 1.4 = 0.4.
        float overlap = BoxReach(box, axis) + (capsule.HalfSegment * MathF.Abs(Vector3.Dot(capsule.AxisY, axis))) + capsule.Radius - MathF.Abs(along);
        if (overlap < best)
        {
            best = overlap;
            // Flipped where needed so that it points from the box to the capsule, which makes a
            // positive multiple of it push the capsule out.
            bestAxis = along >= 0f ? axis : -axis;
        }
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes: the smallest overlap of their projections over the 15
    /// candidate axes (negative: apart along that axis), and that axis pointing from <paramref name="b"/> to
    /// <paramref name="a"/>. Stops early once an axis shows them apart by more than <paramref name="stopBelow"/>.
    /// </summary>
    private static float BoxSeparation(in WorldShape a, in WorldShape b, float stopBelow, out Vector3 axis)
    {
        // After an early stop best only proves that the boxes are apart; it need not be the widest
        // gap, since the remaining axes were not tried. The six face axes come first because they
        // need no cross product.
        var offset = a.Center - b.Center;
        float best = float.MaxValue;
        axis = Vector3.UnitY;
        if (BoxAxis(a, b, offset, a.AxisX, stopBelow, ref best, ref axis)
            || BoxAxis(a, b, offset, a.AxisY, stopBelow, ref best, ref axis)
            || BoxAxis(a, b, offset, a.AxisZ, stopBelow, ref best, ref axis)
            || BoxAxis(a, b, offset, b.AxisX, stopBelow, ref best, ref axis)
            || BoxAxis(a, b, offset, b.AxisY, stopBelow, ref best, ref axis)
            || BoxAxis(a, b, offset, b.AxisZ, stopBelow, ref best, ref axis))
        {
            return best;
        }

        // Two boxes can also be kept apart only by a pair of edges, so each edge direction of a is
        // crossed with each of b: 3 x 3 = 9 axes after the 6 face axes.
        for (int i = 0; i < 3; i++)
        {
            var edgeA = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            if (BoxAxis(a, b, offset, Vector3.Cross(edgeA, b.AxisX), stopBelow, ref best, ref axis)
                || BoxAxis(a, b, offset, Vector3.Cross(edgeA, b.AxisY), stopBelow, ref best, ref axis)
                || BoxAxis(a, b, offset, Vector3.Cross(edgeA, b.AxisZ), stopBelow, ref best, ref axis))
            {
                return best;
            }
        }

        return best;
    }

    /// <summary>Projects both boxes on one axis; true when they are apart along it by more than allowed.</summary>
    private static bool BoxAxis(in WorldShape a, in WorldShape b, Vector3 offset, Vector3 axis, float stopBelow, ref float best, ref Vector3 bestAxis)
    {
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-6f)
        {
            return false; // parallel edges: the face axes already cover this direction
        }

        // Overlaps can be compared between axes only at unit length; a short cross product would
        // shrink its overlap and win wrongly.
        axis /= MathF.Sqrt(lengthSquared);
        float along = Vector3.Dot(offset, axis);
        // Two aligned boxes with half extents of 1 overlap by 0.5 when their centres are 1.5
        // apart, and by -0.5, a gap, when they are 2.5 apart.
        float overlap = BoxReach(a, axis) + BoxReach(b, axis) - MathF.Abs(along);
        if (overlap < best)
        {
            best = overlap;
            bestAxis = along >= 0f ? axis : -axis;
        }

        // Strictly less, so an overlap equal to the limit does not stop the search; the skin test
        // in Overlaps relies on this to accept a gap of exactly the skin.
        return overlap < stopBelow;
    }

    /// <summary>
    /// Half the width of the box's shadow on a unit axis. The absolute values pick the corner that
    /// reaches farthest: a box with half extents of 1 seen along a face diagonal reaches 0.707 +
    /// 0.707, about 1.414.
    /// </summary>
    private static float BoxReach(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    // ----- distances -----

    public static float PointBoxDistanceSquared(Vector3 point, in WorldShape box)
    {
        // Only the part beyond the faces remains after the clamp, so a point inside gives 0. With
        // half extents of 1, local (2, 3, 0) leaves (1, 2, 0) and a result of 5.
        var local = box.ToLocal(point);
        return (local - Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents)).LengthSquared();
    }

    public static Vector3 ClosestOnBox(Vector3 point, in WorldShape box)
    {
        // A point inside the box is its own closest point, as the clamp leaves it unchanged. The
        // centre is added back because only the rotation is undone by ToWorldDirection.
        var local = Vector3.Clamp(box.ToLocal(point), -box.HalfExtents, box.HalfExtents);
        return box.Center + box.ToWorldDirection(local);
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var along = end - start;
        float lengthSquared = along.LengthSquared();
        // Ends that coincide would cause a division by zero below, so the segment is then taken as
        // a single point.
        if (lengthSquared < Tiny)
        {
            return start;
        }

        // The projection as a fraction of the segment; clamping it makes points beyond an end map
        // to that end.
        float t = Math.Clamp(Vector3.Dot(point - start, along) / lengthSquared, 0f, 1f);
        return start + (along * t);
    }

    /// <summary>The closest points of two segments (the usual clamped solution, parallel segments included).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 onFirst, out Vector3 onSecond)
    {
        // Looks for fractions s and t, both from 0 to 1, that bring p1 + d1 * s and p2 + d2 * t
        // closest. a and e are squared lengths, and a segment with almost none is handled as a
        // point to avoid dividing by it.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Tiny && e <= Tiny)
        {
            onFirst = p1;
            onSecond = p2;
            return;
        }

        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                // The denominator is a * e times the squared sine of the angle between the
                // segments, hence the limit relative to a * e. For parallel segments s starts at
                // 0, and the steps below still find a closest pair.
                s = denominator > 1e-9f * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                // The best t for this s. When it falls outside the second segment it is clamped
                // and s is solved again for that end. Segments from X 0 to 4 and from X 6 to 8,
                // one unit apart in Y, start with s = 0 and t = -3, then end at t = 0 and s = 1:
                // the points at X 4 and X 6.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        onFirst = p1 + (d1 * s);
        onSecond = p2 + (d2 * t);
    }

    /// <summary>
    /// The squared distance between a segment and a box, exactly: in the box's frame the squared distance along
    /// the segment is a convex piecewise quadratic whose pieces change where a coordinate crosses a face plane,
    /// so each piece is minimised in closed form. <paramref name="bestT"/> is where along the segment it is least.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 start, Vector3 end, in WorldShape box, out float bestT)
    {
        var q = box.ToLocal(start);
        var d = box.ToLocal(end) - q;
        var h = box.HalfExtents;

        // Room for the two ends, 0 and 1, and at most two face crossings on each of the three
        // axes: 2 + 6 = 8.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        AddCuts(q.X, d.X, h.X, cuts, ref count);
        AddCuts(q.Y, d.Y, h.Y, cuts, ref count);
        AddCuts(q.Z, d.Z, h.Z, cuts, ref count);
        cuts[count++] = 1f;
        // Insertion sort, as the crossings of the three axes arrive in no common order. The loop
        // below needs neighbouring cuts to bound a piece with no crossing inside it.
        for (int i = 1; i < count; i++)
        {
            float value = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > value)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }

            cuts[j + 1] = value;
        }

        float best = float.MaxValue;
        bestT = 0f;
        for (int i = 0; i + 1 < count; i++)
        {
            float t0 = cuts[i];
            float t1 = cuts[i + 1];
            // No coordinate changes sides within a piece, so its middle tells for the whole piece
            // which coordinates are beyond a face.
            float mid = (t0 + t1) * 0.5f;
            float numerator = 0f;
            float denominator = 0f;
            Piece(q.X, d.X, h.X, mid, ref numerator, ref denominator);
            Piece(q.Y, d.Y, h.Y, mid, ref numerator, ref denominator);
            Piece(q.Z, d.Z, h.Z, mid, ref numerator, ref denominator);
            // Sets the derivative of the squared distance to zero, held within the piece. Going
            // from X -3 by 6 towards a face at -1 gives 6 * 2 / 36 = 1/3. With no denominator the
            // distance is constant over the piece, so its middle serves as well as another point.
            float t = denominator > Tiny ? Math.Clamp(numerator / denominator, t0, t1) : mid;
            var p = q + (d * t);
            float distanceSquared = (p - Vector3.Clamp(p, -h, h)).LengthSquared();
            // Strictly less keeps the earliest of equal pieces, so bestT is just one of the
            // closest places when a segment runs parallel to a face or through the box.
            if (distanceSquared < best)
            {
                best = distanceSquared;
                bestT = t;
            }
        }

        return best;
    }

    private static void AddCuts(float q, float d, float h, Span<float> cuts, ref int count)
    {
        // A coordinate that hardly changes crosses no face plane, and dividing by it would give
        // huge or undefined cuts.
        if (MathF.Abs(d) < Tiny)
        {
            return;
        }

        float a = (h - q) / d;
        float b = (-h - q) / d;
        // Crossings at exactly 0 or 1 are left out because the caller adds both ends itself. The
        // result is in no fixed order: which face comes first depends on the sign of d.
        if (a > 0f && a < 1f)
        {
            cuts[count++] = a;
        }

        if (b > 0f && b < 1f)
        {
            cuts[count++] = b;
        }
    }

    /// <summary>Adds one coordinate's share to the stationary point of the piece that contains <paramref name="mid"/>.</summary>
    private static void Piece(float q, float d, float h, float mid, ref float numerator, ref float denominator)
    {
        // A coordinate between the faces adds nothing to the distance and so nothing to the sums.
        // One beyond a face adds the terms of (q + d * t - face) squared, differentiated by t.
        float x = q + (d * mid);
        if (x > h || x < -h)
        {
            float face = x > h ? h : -h;
            numerator += d * (face - q);
            denominator += d * d;
        }
    }

    // ----- rays -----

    /// <summary>
    /// Where a ray (unit direction) first enters the shape, within <paramref name="maxDistance"/>. A ray that
    /// starts inside the shape does not hit it: it leaves that shape rather than meeting it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Distance and normal have a meaning only when the result is true. RaySphere knows no
        // limit, so the sphere case checks maxDistance here, while the box and capsule helpers
        // check it themselves.
        distance = 0f;
        normal = Vector3.Zero;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(origin, direction, shape.Center, shape.Radius, out distance) || distance > maxDistance)
                {
                    return false;
                }

                normal = NormalAway(origin + (direction * distance), shape.Center, direction);
                return true;

            case ShapeKind.Box:
                return RayBox(shape, origin, direction, maxDistance, out distance, out normal);

            default:
                return RayCapsule(shape, origin, direction, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var fromCenter = origin - center;
        // Negative inside the sphere and zero on its surface; both count as starting inside and
        // give no hit.
        float c = fromCenter.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(fromCenter, direction);
        float discriminant = (b * b) - c;
        // A positive b means the ray moves away from the centre, and a negative discriminant that
        // its line passes the sphere by.
        if (b > 0f || discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry point; the unit direction makes the leading coefficient 1.
        // From 5 units away, aimed at the centre of a sphere of radius 1: c = 24, b = -5, the
        // discriminant is 1 and the distance 4.
        distance = -b - MathF.Sqrt(discriminant);
        return distance >= 0f;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var o = box.ToLocal(origin);
        // A direction has no position, so it is only projected on the axes, without the shift by
        // the centre that a point needs.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        // The box is the common part of three slabs: the ray is inside from the latest entry to
        // the earliest exit, and the slab entered last names the face that was hit.
        float enter = float.NegativeInfinity;
        float leave = float.PositiveInfinity;
        int face = -1;
        float faceSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < Tiny)
            {
                // A ray parallel to a slab never crosses its faces: it misses if it starts
                // outside, and otherwise this axis sets no limit.
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }

                continue;
            }

            // The near face is the one on the side the ray comes from. With oi = -5, di = 1 and hi
            // = 1, near is 4 and far is 6.
            float near = (-SignOf(di) * hi - oi) / di;
            float far = (SignOf(di) * hi - oi) / di;
            if (near > enter)
            {
                enter = near;
                face = i;
                faceSign = -SignOf(di);
            }

            leave = MathF.Min(leave, far);
        }

        // Entering after leaving means the slabs are never crossed together, and a negative entry
        // that the box lies behind the origin.
        if (face < 0 || enter > leave || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        // The sign is opposite to the ray's component on that axis, so the normal faces the side
        // the ray came from.
        normal = (face == 0 ? box.AxisX : face == 1 ? box.AxisY : box.AxisZ) * faceSign;
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var start = capsule.SegmentStart;
        var end = capsule.SegmentEnd;
        float radius = capsule.Radius;
        // Tested against the whole capsule first: an origin inside the round middle can lie
        // outside both end spheres, and the ray would then strike one of them from within.
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, start, end)) <= radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        if (RaySphere(origin, direction, start, radius, out float t))
        {
            best = t;
        }

        if (RaySphere(origin, direction, end, radius, out t) && t < best)
        {
            best = t;
        }

        // The round side: the ray against the infinite cylinder, kept where it lies between the two ends.
        var axis = capsule.AxisY;
        float length = 2f * capsule.HalfSegment;
        if (length > 0f)
        {
            var w = origin - start;
            // Removing the parts along the axis turns the cylinder into a circle seen end on. A
            // ray along the axis leaves no dp, and it can enter only through an end sphere.
            var dp = direction - (axis * Vector3.Dot(direction, axis));
            var wp = w - (axis * Vector3.Dot(w, axis));
            float a = dp.LengthSquared();
            if (a > Tiny)
            {
                float b = Vector3.Dot(wp, dp);
                float c = wp.LengthSquared() - (radius * radius);
                float discriminant = (b * b) - (a * c);
                if (discriminant >= 0f)
                {
                    t = (-b - MathF.Sqrt(discriminant)) / a;
                    // Height of the hit above the start of the segment; outside 0 to length the
                    // infinite cylinder was met beyond the capsule's ends, where the end spheres
                    // decide.
                    float at = Vector3.Dot(w + (direction * t), axis);
                    if (t >= 0f && at >= 0f && at <= length && t < best)
                    {
                        best = t;
                    }
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        var point = origin + (direction * best);
        // One rule serves ends and side alike: the surface normal points away from the nearest
        // point of the axis segment.
        normal = NormalAway(point, ClosestOnSegment(point, start, end), direction);
        return true;
    }

    private static Vector3 NormalAway(Vector3 point, Vector3 from, Vector3 direction)
    {
        var n = point - from;
        float length = n.Length();
        // For a radius of zero the hit lies on the centre or axis itself and gives no direction,
        // so the normal is turned back along the ray.
        return length > 1e-9f ? n / length : -direction;
    }

    private static float Square(float value) => value * value;

    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, so a sphere centred exactly in a box still gets
    /// a direction and a push that is not zero.
    /// </summary>
    private static float SignOf(float value) => value < 0f ? -1f : 1f;
}
