using System.Linq.Expressions;
using System.Reflection;

namespace Conquest.Engine;

/// <summary>
/// Delayed calls by method name (<c>Invoke</c>). A call is due after its delay in scaled time, never in the frame
/// it was scheduled in, and goes to the most derived parameterless method of that name. Calls are not stopped by
/// disabling or deactivating their component, and are dropped when it is destroyed. Calls due at the same moment
/// run in the order they were scheduled.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly World _world;
    // One compiled caller per component type and method name, so scheduling a call allocates nothing.
    private readonly Dictionary<(Type, string), Action<Component>?> _callers = [];

    // Sorted latest first, so the next due call is at the end and leaves in O(1).
    private readonly List<Entry> _entries = [];
    private long _sequence;

    public DelayedCalls(World world) => _world = world;

    public int Count => _entries.Count;

    public void Schedule(Component target, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds.");
        }

        var caller = CallerFor(target.GetType(), methodName);
        if (caller is null)
        {
            _world.Log.Error($"Cannot invoke '{methodName}' on '{target.Owner.DisplayName}': {target.GetType().Name} has no parameterless method of that name.");
            return;
        }

        var entry = new Entry(
            target,
            methodName,
            caller,
            _world.Time.ScaledTimeExact + Math.Max(0f, seconds),
            _world.Time.FrameCount,
            ++_sequence);

        int at = _entries.BinarySearch(entry, LatestFirst.Instance);
        _entries.Insert(~at, entry);
        target.DelayedCallCount++;
    }

    public void Cancel(Component target, string? methodName)
    {
        if (target.DelayedCallCount == 0)
        {
            return;
        }

        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (ReferenceEquals(entry.Target, target) && (methodName is null || entry.MethodName == methodName))
            {
                _entries.RemoveAt(i);
                target.DelayedCallCount--;
            }
        }
    }

    public bool IsPending(Component target, string? methodName)
    {
        if (target.DelayedCallCount == 0)
        {
            return false;
        }

        foreach (var entry in _entries)
        {
            if (ReferenceEquals(entry.Target, target) && (methodName is null || entry.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The frame's delayed-call phase: everything due runs, including calls that fell due meanwhile.</summary>
    public void Run()
    {
        double now = _world.Time.ScaledTimeExact + GameTime.Slack;
        int frame = _world.Time.FrameCount;
        while (_entries.Count > 0)
        {
            var entry = _entries[^1];

            // Anything behind a call scheduled this frame was scheduled later still: all of it waits.
            if (entry.Due > now || entry.Frame >= frame)
            {
                break;
            }

            _entries.RemoveAt(_entries.Count - 1);
            entry.Target.DelayedCallCount--;
            try
            {
                entry.Call(entry.Target);
            }
            catch (Exception exception)
            {
                _world.ReportException(entry.Target, entry.MethodName, exception);
            }
        }
    }

    private Action<Component>? CallerFor(Type type, string name)
    {
        if (_callers.TryGetValue((type, name), out var known))
        {
            return known;
        }

        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }

        // A method that returns something is called for its effect; its result is dropped.
        Action<Component>? caller = null;
        if (found is not null)
        {
            var component = Expression.Parameter(typeof(Component), "component");
            var call = Expression.Call(Expression.Convert(component, found.DeclaringType!), found);
            caller = Expression.Lambda<Action<Component>>(call, component).Compile();
        }

        _callers[(type, name)] = caller;
        return caller;
    }

    private readonly record struct Entry(Component Target, string MethodName, Action<Component> Call, double Due, int Frame, long Sequence);

    private sealed class LatestFirst : IComparer<Entry>
    {
        public static readonly LatestFirst Instance = new();

        public int Compare(Entry x, Entry y)
        {
            int byDue = y.Due.CompareTo(x.Due);
            return byDue != 0 ? byDue : y.Sequence.CompareTo(x.Sequence);
        }
    }
}
