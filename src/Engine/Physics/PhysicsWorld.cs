using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The world's physics: bodies, colliders, the contact tracker and the queries.
///
/// The rules, in one place:
/// - Taking part: a collider or a body takes part from its enable hook to its disable hook (enabled and its
///   object active in the hierarchy). A collider belongs to the nearest enabled body on its object or above it,
///   worked out again at the next step after it or an object above it changed parent or a body there started or
///   stopped taking part, so re-parenting moves it to another body; without one it is static. Destroyed
///   objects drop out with their disable hook (and, as a safety net, when the lifecycle reports them destroyed).
/// - One physics step (called by <see cref="World"/> after the fixed updates): (1) body moves: a pending
///   <see cref="Rigidbody.MovePosition"/> / <see cref="Rigidbody.MoveRotation"/> is carried out; a simulated body
///   without one gains gravity and follows its velocity; (2) every collider's world volume is taken from its
///   object's pose and scale; (3) push-out: a simulated body whose solid collider overlaps a static solid
///   collider is moved out along the shortest way and loses the part of its velocity that pressed inwards.
///   Decided: kinematic bodies are never pushed, and bodies do not push each other; (4) contacts: a uniform grid
///   on the ground plane (X-Z) is rebuilt from the colliders' bounds, each pair sharing a cell is tested once
///   (in the first cell both cover), and the overlapping pairs are compared with the last step's; (5) pending
///   starts run, so nothing hears a contact before its start; (6) the reports.
/// - Who touches: two colliders touch when their layers collide (<see cref="IgnoreLayerCollision"/>; by
///   default every layer touches every layer), they are on different objects and do not belong to the same body,
///   and they overlap or are less than <see cref="ContactSkin"/> apart (so a body pushed out against a wall stays
///   in contact with it). Decided: a pair with a trigger on either side is a trigger pair and reports whether or
///   not either side has a body, so a static trigger sees a static collider switched on inside it; a pair of
///   two solid colliders reports collisions only when at least one side has a body.
/// - Reports: enter for a new pair, stay at every step while it overlaps (nothing sleeps), exit when it no
///   longer overlaps (or no longer qualifies: layers, trigger flag, body). A collider enabled, activated or
///   created already overlapping reports enter at the next step. Decided: a collider disabled, deactivated or
///   destroyed while inside reports no exit; its pairs are dropped. A pair whose trigger flag changed reports the
///   exit of the old kind, then the enter of the new kind.
/// - Each side's report goes to every component of the collider's object, enabled or not, while that object is
///   active in the hierarchy, then to the components of its body's object when that is another object. The
///   argument names the other side's collider. Pairs are reported in the order of their colliders' registration
///   numbers (lower first, and its side first), which repeats exactly from run to run.
/// - A handler may deactivate, destroy, enable or disable anything: a report is skipped once either side no
///   longer takes part, and the tracker's own sets are never touched by handlers. A destroy takes effect at the
///   end of the frame, so until then the destroyed side still reports. Every report is called through the
///   world's exception wrapper; the step goes on.
/// - Fast movers: a collider on a body that moved farther in the step than its own thickness is tested along
///   the whole way it covered (a sphere as the capsule it swept, other shapes at close steps along the way), so
///   a bullet cannot step over a thin target: it reports enter in that step and exit in the next once past.
///   A teleport (setting <see cref="Rigidbody.Position"/>) is not swept.
/// - Queries (<see cref="Raycast"/>, <see cref="OverlapSphere"/>) read the colliders as they are at the moment
///   of the call and allocate nothing. Once running, a physics step allocates nothing either.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Shapes closer than this count as touching.</summary>
    public const float ContactSkin = 1e-3f;

    // A few passes let a body wedged between two walls settle; more would hide a body stuck in a solid.
    private const int PushPasses = 4;

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly uint[] _collides = new uint[32];
    private uint _nextColliderId;
    private uint _nextBodyId;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _gridCellSize;

    // Per step, one state per collider taking part, in registration order, and its bounds apart from it: the
    // grid's loops read only the bounds, so they stay small in the cache.
    private ColliderState[] _states = [];
    private GridBox[] _boxes = [];
    private int[] _simulatedSolids = [];
    private int _statesInUse;
    private int _simulatedCount;
    private long _stepNumber;
    private int _staticSolidCount;

    // Colliders made and not destroyed. The registry and the step's arrays by collider are kept big enough for
    // all of them, grown as they are made: content makes a fight's cast when it loads, so a collider that first
    // takes part mid-fight grows nothing.
    private int _made;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_collides, uint.MaxValue);
        world.Lifecycle.Destroyed += OnDestroyed;
    }

    /// <summary>Acceleration of simulated bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            }

            _gravity = value;
        }
    }

    /// <summary>
    /// Side of a cell of the contact grid; 0 (the default) chooses it at each step from the colliders' sizes.
    /// It changes only the speed of the step, never what is found.
    /// </summary>
    public float GridCellSize
    {
        get => _gridCellSize;
        set => _gridCellSize = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A grid cell size is a finite number of 0 (automatic) or more.");
    }

    /// <summary>The number of the physics step running or last run; a teleport is marked with the next one.</summary>
    internal long StepNumber => _stepNumber;

    internal int ColliderCount => _colliders.Count;

    internal int BodyCount => _bodies.Count;

    /// <summary>The pairs found in contact at the last step.</summary>
    internal int ContactCount => _previousCount;

    // ----- the layer matrix -----

    /// <summary>Stops (or, with <paramref name="ignore"/> false, lets again) colliders of two layers touching.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_collides[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer, name);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31, name);
    }

    private bool LayersTouch(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    // ----- taking part -----

    internal void Made(Collider collider)
    {
        _made++;
        _colliders.EnsureCapacity(_made);
        MakeRoom(_made);
    }

    internal void Register(Collider collider)
    {
        if (collider.RegistrationId != 0)
        {
            return;
        }

        collider.RegistrationId = ++_nextColliderId;
        collider.HasLastCenter = false;
        collider.BodyKnown = false;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.RegistrationId == 0)
        {
            return;
        }

        RemoveRegistered(_colliders, collider.RegistrationId, static c => c.RegistrationId);
        collider.RegistrationId = 0;
        collider.CachedBody = null;
        collider.BodyKnown = false;
    }

    internal void Register(Rigidbody body)
    {
        if (body.RegistrationId != 0)
        {
            return;
        }

        body.RegistrationId = ++_nextBodyId;
        _bodies.Add(body);
        HierarchyChanged(body.Owner.TransformInternal);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.RegistrationId == 0)
        {
            return;
        }

        RemoveRegistered(_bodies, body.RegistrationId, static b => b.RegistrationId);
        body.RegistrationId = 0;
        HierarchyChanged(body.Owner.TransformInternal);
        body.HasMoveGoal = false;
        body.HasRotationGoal = false;
        body.PushDelta = Vector3.Zero;
    }

    /// <summary>Removes entry <paramref name="id"/> from a list kept in registration order, found by halving.</summary>
    private static void RemoveRegistered<T>(List<T> list, uint id, Func<T, uint> idOf)
    {
        int lo = 0;
        int hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            uint found = idOf(list[mid]);
            if (found == id)
            {
                list.RemoveAt(mid);
                return;
            }

            if (found < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
    }

    private void OnDestroyed(EngineObject destroyed)
    {
        switch (destroyed)
        {
            case Collider collider:
                Unregister(collider);
                _made--;
                break;
            case Rigidbody body:
                Unregister(body);
                break;
        }
    }

    /// <summary>
    /// After <paramref name="top"/> changed parent, or a body on it started or stopped taking part: the colliders
    /// on it and under it search for their body again at the next step.
    /// </summary>
    internal static void HierarchyChanged(Transform top)
    {
        var components = top.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                collider.BodyKnown = false;
            }
        }

        foreach (var child in top.ChildList)
        {
            HierarchyChanged(child);
        }
    }

    /// <summary>The nearest body taking part on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Owner.TransformInternal; t is not null; t = t.ParentInternal)
        {
            var components = t.Owner.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { RegistrationId: not 0 } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    // ----- the step -----

    /// <summary>One physics step, after the fixed updates: body moves, then contacts.</summary>
    internal void Step()
    {
        _stepNumber++;
        MoveBodies(_world.Time.FixedDeltaTime);
        int count = Gather();
        BuildGrid(count);
        if (_simulatedCount > 0 && _staticSolidCount > 0 && PushOut(count))
        {
            BuildGrid(count);
        }

        FindContacts(count);
        _world.Lifecycle.RunPendingStarts();
        Report();
    }

    private void MoveBodies(float seconds)
    {
        var gravityStep = _gravity * seconds;
        foreach (var body in _bodies)
        {
            var transform = body.Owner.TransformInternal;
            if (body.HasRotationGoal)
            {
                body.HasRotationGoal = false;
                transform.Rotation = body.RotationGoal;
            }

            if (body.HasMoveGoal)
            {
                body.HasMoveGoal = false;
                transform.Position = body.MoveGoal;
            }
            else if (!body.IsKinematicFlag)
            {
                ref var velocity = ref body.VelocityRef;
                if (body.UseGravityFlag)
                {
                    velocity += gravityStep;
                }

                if (velocity != Vector3.Zero)
                {
                    transform.Position += velocity * seconds;
                }
            }
        }
    }

    /// <summary>Grows the arrays a step keeps by collider to hold <paramref name="count"/> of them; what they held is rewritten at each step.</summary>
    private void MakeRoom(int count)
    {
        if (_states.Length < count)
        {
            int size = Math.Max(count, _states.Length * 2);
            _states = new ColliderState[size];
            _boxes = new GridBox[size];
            _simulatedSolids = new int[size];
            _stamps = new int[size];
            _large = new int[size];
        }
    }

    /// <summary>Takes every collider's world volume, body and flags for this step; returns how many.</summary>
    private int Gather()
    {
        int count = _colliders.Count;

        // The states are overwritten at each step; only those past the end would hold on to old colliders.
        if (count < _statesInUse)
        {
            Array.Clear(_states, count, _statesInUse - count);
        }

        _statesInUse = count;
        MakeRoom(count);

        bool anyBody = _bodies.Count > 0;
        _simulatedCount = 0;
        _staticSolidCount = 0;
        float sizeSum = 0f;
        int sized = 0;
        for (int k = 0; k < count; k++)
        {
            var collider = _colliders[k];
            ref var state = ref _states[k];
            ref var box = ref _boxes[k];

            var body = collider.CachedBody;
            if (!collider.BodyKnown)
            {
                body = anyBody ? FindBody(collider) : null;
                collider.CachedBody = body;
                collider.BodyKnown = true;
            }

            state.Collider = collider;
            state.Owner = collider.Owner;
            state.Id = collider.RegistrationId;
            state.Body = body;
            collider.ComputeShape(out state.Shape);
            state.Trigger = collider.IsTriggerFlag;
            state.Layer = collider.Owner.LayerInternal;
            box.Layer = state.Layer;
            state.Swept = false;
            if (body is not null && collider.HasLastCenter && body.TeleportStep != _stepNumber)
            {
                float thickness = state.Shape.Thickness;
                if (Vector3.DistanceSquared(state.Shape.Center, collider.LastCenter) > thickness * thickness)
                {
                    state.Swept = true;
                    state.SweepFrom = collider.LastCenter;
                }
            }

            ComputeBounds(ref state, ref box);
            collider.LastCenter = state.Shape.Center;
            collider.HasLastCenter = true;
            if (!box.Valid)
            {
                continue;
            }

            // Very large volumes (the ground of a whole level) would skew the cell size; they are capped.
            sizeSum += MathF.Min(MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z), 16f);
            sized++;
            if (!state.Trigger)
            {
                if (body is null)
                {
                    _staticSolidCount++;
                }
                else if (!body.IsKinematicFlag)
                {
                    _simulatedSolids[_simulatedCount++] = k;
                }
            }
        }

        _cellSize = _gridCellSize > 0f ? _gridCellSize : Math.Clamp(sized > 0 ? 2f * sizeSum / sized : 4f, 0.25f, 32f);
        return count;
    }

    private static void ComputeBounds(ref ColliderState state, ref GridBox box)
    {
        state.Shape.GetBounds(out var min, out var max);
        if (state.Swept)
        {
            var back = state.SweepFrom - state.Shape.Center;
            min = Vector3.Min(min, min + back);
            max = Vector3.Max(max, max + back);
        }

        // Half the contact skin on every side: shapes within the skin of each other then share a cell.
        var skin = new Vector3(ContactSkin * 0.5f);
        box.Min = min - skin;
        box.Max = max + skin;
        box.Valid = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
            && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
    }

    // ----- push-out -----

    /// <summary>Moves simulated bodies out of static solids; true when any body moved.</summary>
    private bool PushOut(int count)
    {
        bool any = false;
        for (int pass = 0; pass < PushPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _simulatedCount; i++)
            {
                ref var state = ref _states[_simulatedSolids[i]];
                var body = state.Body!;
                var shape = state.Shape;
                shape.Center += body.PushDelta;
                shape.GetBounds(out var min, out var max);
                int stamp = NextStamp();

                if (!CellRange(min, max, out int x0, out int z0, out int x1, out int z1))
                {
                    for (int k = 0; k < count; k++)
                    {
                        moved |= TryPush(ref shape, body, state.Layer, k, stamp);
                    }

                    continue;
                }

                for (int x = x0; x <= x1; x++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        int bucket = Hash(x, z) & (_tableSize - 1);
                        for (int e = _bucketStart[bucket]; e < _bucketStart[bucket + 1]; e++)
                        {
                            ref readonly var cell = ref _cells[e];
                            if (cell.X == x && cell.Z == z)
                            {
                                moved |= TryPush(ref shape, body, state.Layer, cell.Index, stamp);
                            }
                        }
                    }
                }

                for (int l = 0; l < _largeCount; l++)
                {
                    moved |= TryPush(ref shape, body, state.Layer, _large[l], stamp);
                }
            }

            if (!moved)
            {
                break;
            }

            any = true;
        }

        if (!any)
        {
            return false;
        }

        // Every collider of a pushed body moves with it.
        for (int k = 0; k < count; k++)
        {
            ref var state = ref _states[k];
            if (state.Body is { } body && body.PushDelta != Vector3.Zero)
            {
                state.Shape.Center += body.PushDelta;
                state.Collider.LastCenter = state.Shape.Center;
                ComputeBounds(ref state, ref _boxes[k]);
            }
        }

        foreach (var body in _bodies)
        {
            if (body.PushDelta != Vector3.Zero)
            {
                body.Owner.TransformInternal.Position += body.PushDelta;
                body.PushDelta = Vector3.Zero;
            }
        }

        return true;
    }

    private bool TryPush(ref WorldShape shape, Rigidbody body, int layer, int other, int stamp)
    {
        if (_stamps[other] == stamp)
        {
            return false;
        }

        _stamps[other] = stamp;
        ref var target = ref _states[other];
        if (target.Trigger || target.Body is not null || !_boxes[other].Valid || !LayersTouch(layer, target.Layer))
        {
            return false;
        }

        if (!Geometry.Penetration(shape, target.Shape, out var push))
        {
            return false;
        }

        float length = push.Length();
        if (length < 1e-6f)
        {
            return false;
        }

        shape.Center += push;
        body.PushDelta += push;

        // The body stops pressing into the surface it was pushed out of (no friction along it).
        var normal = push / length;
        ref var velocity = ref body.VelocityRef;
        float inwards = Vector3.Dot(velocity, normal);
        if (inwards < 0f)
        {
            velocity -= normal * inwards;
        }

        return true;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }

        return _stamp;
    }

    /// <summary>What one collider is during one step; the pair test reads only this, not the collider.</summary>
    private struct ColliderState
    {
        public Collider Collider;
        public GameObject Owner;
        public Rigidbody? Body;
        public uint Id;
        public WorldShape Shape;
        public Vector3 SweepFrom;
        public int Layer;
        public bool Trigger;
        public bool Swept;
    }

    /// <summary>A collider's bounds (its whole way for a swept one) and the cells they cover.</summary>
    private struct GridBox
    {
        public Vector3 Min;
        public Vector3 Max;
        public int X0;
        public int Z0;
        public int X1;
        public int Z1;
        public int Layer;
        public bool Valid;
        public bool Large;
    }
}
