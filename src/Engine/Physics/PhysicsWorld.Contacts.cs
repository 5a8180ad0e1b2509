using System.Numerics;

namespace Conquest.Engine;

/// <summary>The contact tracker: the grid, the pairs of this step and the last, and the reports.</summary>
public sealed partial class PhysicsWorld
{
    // A collider covering more cells than this (the ground of a whole level) stays out of the grid and is
    // tested against everything by its bounds, so one huge volume does not flood the cells.
    private const int LargeCellLimit = 256;

    // Swept boxes and capsules are tested at this many places along their way at most.
    private const int MaxSweepSteps = 64;

    private float _cellSize = 4f;
    private int _tableSize;
    private int[] _bucketStart = [];
    private CellEntry[] _cells = [];

    // By entry: where the run of entries of its layer that it starts ends in its bucket (see FindContacts).
    private int[] _runEnds = [];
    private int[] _large = [];
    private int _largeCount;
    private int[] _stamps = [];
    private int _stamp;

    // The pairs in contact, sorted by key: the last step's and this step's.
    private Contact[] _previous = [];
    private int _previousCount;
    private Contact[] _current = [];
    private int _currentCount;

    // In the order of each kind's hooks (see Hook).
    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    // ----- the grid -----

    /// <summary>
    /// Files every collider under the cells its bounds cover on the ground plane. The cells are hashed into a
    /// table of buckets filled by counting, so the grid is unbounded and rebuilding it allocates nothing once
    /// the arrays have grown to the scene.
    /// </summary>
    private void BuildGrid(int count)
    {
        _largeCount = 0;
        int entries = 0;
        for (int k = 0; k < count; k++)
        {
            ref var box = ref _boxes[k];
            box.Large = false;
            if (!box.Valid)
            {
                continue;
            }

            if (!CellRange(box.Min, box.Max, out box.X0, out box.Z0, out box.X1, out box.Z1))
            {
                box.Large = true;
                _large[_largeCount++] = k;
                continue;
            }

            entries += (box.X1 - box.X0 + 1) * (box.Z1 - box.Z0 + 1);
        }

        int tableSize = 64;
        while (tableSize < entries * 2)
        {
            tableSize *= 2;
        }

        if (_bucketStart.Length < tableSize + 1)
        {
            _bucketStart = new int[tableSize + 1];
        }

        if (_cells.Length < entries)
        {
            // Movers wander, so the count of entries wavers from step to step: room to spare avoids growing
            // again at every new peak.
            _cells = new CellEntry[Math.Max(entries + (entries / 2), _cells.Length * 2)];
            _runEnds = new int[_cells.Length];
        }

        _tableSize = tableSize;
        int mask = tableSize - 1;
        var starts = _bucketStart;
        Array.Clear(starts, 0, tableSize + 1);
        for (int k = 0; k < count; k++)
        {
            ref var box = ref _boxes[k];
            if (!box.Valid || box.Large)
            {
                continue;
            }

            for (int x = box.X0; x <= box.X1; x++)
            {
                for (int z = box.Z0; z <= box.Z1; z++)
                {
                    starts[Hash(x, z) & mask]++;
                }
            }
        }

        // Counts become the ends of the buckets; filling backwards turns each end into its bucket's start.
        int run = 0;
        for (int b = 0; b < tableSize; b++)
        {
            run += starts[b];
            starts[b] = run;
        }

        starts[tableSize] = run;
        var cells = _cells;
        for (int k = 0; k < count; k++)
        {
            ref var box = ref _boxes[k];
            if (!box.Valid || box.Large)
            {
                continue;
            }

            for (int x = box.X0; x <= box.X1; x++)
            {
                for (int z = box.Z0; z <= box.Z1; z++)
                {
                    cells[--starts[Hash(x, z) & mask]] = new CellEntry(box, k, x, z);
                }
            }
        }
    }

    /// <summary>The cells that bounds cover; false when they are too many for the grid.</summary>
    private bool CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        float inverse = 1f / _cellSize;
        x0 = CellOf(min.X * inverse);
        z0 = CellOf(min.Z * inverse);
        x1 = CellOf(max.X * inverse);
        z1 = CellOf(max.Z * inverse);
        return ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) <= LargeCellLimit;
    }

    private static int CellOf(float value)
    {
        float cell = MathF.Floor(value);
        return cell < -1e9f ? -1_000_000_000 : cell > 1e9f ? 1_000_000_000 : (int)cell;
    }

    private static int Hash(int x, int z)
    {
        uint h = ((uint)x * 0x9E3779B1u) + ((uint)z * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }

    // ----- this step's pairs -----

    private void FindContacts(int count)
    {
        _currentCount = 0;
        var starts = _bucketStart;
        var cells = _cells;
        var boxes = _boxes;
        var collides = _collides;
        var runEnds = _runEnds;
        for (int b = 0; b < _tableSize; b++)
        {
            int start = starts[b];
            int end = starts[b + 1];
            if (end - start < 2)
            {
                continue;
            }

            // Colliders come in runs of one layer (a crowd registered together), and most of a dense bucket is
            // pairs of layers that never touch (enemies among enemies): the pair loop jumps over such a run.
            int runEnd = end;
            for (int i = end - 2; i > start; i--)
            {
                runEnd = cells[i].Layer == cells[i + 1].Layer ? runEnd : i + 1;
                runEnds[i] = runEnd;
            }

            runEnds[end - 1] = end;

            for (int i = start; i < end - 1; i++)
            {
                ref readonly var first = ref cells[i];
                uint touches = collides[first.Layer];
                for (int j = i + 1; j < end; j++)
                {
                    // The layers first, from the entry itself: most pairs sharing a cell in a crowd are of layers
                    // that never touch (enemies among enemies), and need no look at their colliders at all.
                    ref readonly var second = ref cells[j];
                    if ((touches & (1u << second.Layer)) == 0)
                    {
                        j = runEnds[j] - 1;
                        continue;
                    }

                    if (first.X != second.X || first.Z != second.Z)
                    {
                        continue;
                    }

                    // A pair that shares several cells is tested in the first of them only.
                    if (Math.Max(first.X0, second.X0) == first.X && Math.Max(first.Z0, second.Z0) == first.Z && BoundsMeet(first, second))
                    {
                        TestPair(ref _states[first.Index], ref _states[second.Index]);
                    }
                }
            }
        }

        for (int l = 0; l < _largeCount; l++)
        {
            int large = _large[l];
            uint touches = collides[boxes[large].Layer];
            for (int k = 0; k < count; k++)
            {
                ref var other = ref boxes[k];
                if ((touches & (1u << other.Layer)) == 0 || k == large || !other.Valid || (other.Large && k < large) || !BoundsMeet(boxes[large], other))
                {
                    continue;
                }

                TestPair(ref _states[large], ref _states[k]);
            }
        }

        Array.Sort(_current, 0, _currentCount);
    }

    private static bool BoundsMeet(in GridBox a, in GridBox b) => BoundsMeet(a.Min, a.Max, b.Min, b.Max);

    private static bool BoundsMeet(in CellEntry a, in CellEntry b) => BoundsMeet(a.Min, a.Max, b.Min, b.Max);

    private static bool BoundsMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;

    private void TestPair(ref ColliderState a, ref ColliderState b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        // The layers were checked by the caller.
        if ((bodyA is not null && ReferenceEquals(bodyA, bodyB)) || ReferenceEquals(a.Owner, b.Owner))
        {
            return;
        }

        bool trigger = a.Trigger || b.Trigger;
        if (!trigger && bodyA is null && bodyB is null)
        {
            return;
        }

        bool touching = a.Swept ? SweptOverlaps(a.Shape, a.SweepFrom, b.Shape)
            : b.Swept ? SweptOverlaps(b.Shape, b.SweepFrom, a.Shape)
            : Geometry.Overlaps(a.Shape, b.Shape, ContactSkin);
        if (touching)
        {
            AddContact(a, b, trigger);
        }
    }

    /// <summary>Whether a shape met another anywhere on its way from <paramref name="from"/> to where it is now.</summary>
    private static bool SweptOverlaps(in WorldShape moving, Vector3 from, in WorldShape other)
    {
        if (moving.Kind == ShapeKind.Sphere)
        {
            return Geometry.Overlaps(WorldShape.Capsule(from, moving.Center, moving.Radius), other, ContactSkin);
        }

        var way = moving.Center - from;
        float spacing = MathF.Max(moving.Thickness * 0.5f, 1e-4f);
        int steps = (int)Math.Clamp(MathF.Ceiling(way.Length() / spacing), 1f, MaxSweepSteps);
        var probe = moving;
        for (int i = 0; i <= steps; i++)
        {
            probe.Center = from + (way * ((float)i / steps));
            if (Geometry.Overlaps(probe, other, ContactSkin))
            {
                return true;
            }
        }

        return false;
    }

    private void AddContact(in ColliderState a, in ColliderState b, bool trigger)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, Math.Max(64, _current.Length * 2));
        }

        _current[_currentCount++] = a.Id < b.Id
            ? new Contact(((ulong)a.Id << 32) | b.Id, a.Collider, b.Collider, trigger)
            : new Contact(((ulong)b.Id << 32) | a.Id, b.Collider, a.Collider, trigger);
    }

    // ----- the reports -----

    /// <summary>Walks this step's pairs and the last step's together, in key order, and reports the differences.</summary>
    private void Report()
    {
        int i = 0;
        int j = 0;
        while (i < _previousCount || j < _currentCount)
        {
            if (j == _currentCount || (i < _previousCount && _previous[i].Key < _current[j].Key))
            {
                Report(_previous[i++], ContactEvent.Exit);
            }
            else if (i == _previousCount || _current[j].Key < _previous[i].Key)
            {
                Report(_current[j++], ContactEvent.Enter);
            }
            else
            {
                var before = _previous[i++];
                var now = _current[j++];
                if (before.Trigger == now.Trigger)
                {
                    Report(now, ContactEvent.Stay);
                }
                else
                {
                    Report(before, ContactEvent.Exit);
                    Report(now, ContactEvent.Enter);
                }
            }
        }

        Array.Clear(_previous, 0, _previousCount);
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    private void Report(Contact contact, ContactEvent what)
    {
        Deliver(contact, contact.A, contact.B, what);
        Deliver(contact, contact.B, contact.A, what);
    }

    private void Deliver(Contact contact, Collider self, Collider other, ContactEvent what)
    {
        if (!contact.IsLive)
        {
            return;
        }

        var hook = (contact.Trigger ? Hook.OnTriggerEnter : Hook.OnCollisionEnter) + (int)what;
        var owner = self.Owner;
        DeliverTo(contact, owner, other, hook);

        // The body as this step's gathering found it (bodies are worked out once a step), unless it has stopped
        // taking part since.
        if (contact.IsLive && self.CachedBody is { RegistrationId: not 0 } body && !ReferenceEquals(body.Owner, owner))
        {
            DeliverTo(contact, body.Owner, other, hook);
        }
    }

    private void DeliverTo(Contact contact, GameObject listener, Collider other, Hook hook)
    {
        if ((listener.ListenedHooks & (1 << (int)hook)) == 0)
        {
            return;
        }

        // Components added by a handler hear from the next report on.
        var lifecycle = _world.Lifecycle;
        var components = listener.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (!listener.ActiveInHierarchyFlag || !contact.IsLive)
            {
                return;
            }

            var component = components[i];
            if (!component.IsDestroyed && lifecycle.Listens(component, hook))
            {
                lifecycle.Call(component, hook, other);
            }
        }
    }

    /// <summary>
    /// One collider under one cell, with what the pair test reads before it needs the collider itself (its
    /// layer, bounds and first cell), so the test walks the bucket's own entries in order instead of reaching
    /// into the colliders' arrays for every pair that shares a cell.
    /// </summary>
    private readonly struct CellEntry(in GridBox box, int index, int x, int z)
    {
        public readonly Vector3 Min = box.Min;
        public readonly Vector3 Max = box.Max;
        public readonly int Index = index;
        public readonly int X = x;
        public readonly int Z = z;
        public readonly int Layer = box.Layer;
        public readonly int X0 = box.X0;
        public readonly int Z0 = box.Z0;
    }

    /// <summary>
    /// Two colliders in contact, the one registered first as <see cref="A"/>. The key is both registration
    /// numbers, so sorting by it gives the stable report order and matches a pair across steps; a collider
    /// enabled again gets a new number, so its old pairs no longer match and are dropped without an exit.
    /// </summary>
    private readonly struct Contact(ulong key, Collider a, Collider b, bool trigger) : IComparable<Contact>
    {
        public readonly ulong Key = key;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;

        /// <summary>Both sides still take part under the numbers they had when the pair was found.</summary>
        public bool IsLive => A.RegistrationId == (uint)(Key >> 32) && B.RegistrationId == (uint)Key;

        public int CompareTo(Contact other) => Key.CompareTo(other.Key);
    }
}
