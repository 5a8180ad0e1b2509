using System.Linq.Expressions;
using System.Reflection;

namespace Conquest.Engine;

/// <summary>
/// Delayed calls by method name (<c>Invoke</c>). A call is due after its delay in scaled time, never in the frame
/// it was scheduled in, and goes to the most derived parameterless method of that name. Calls are not stopped by
/// disabling or deactivating their component, and are dropped when it is destroyed. Calls due at the same moment
/// run in the order they were scheduled.
///
/// Scheduling allocates nothing once the method is known for the component's type. Finding it is reflection, so
/// it is done for a whole family at once: the first call of a name finds it for every component type made so
/// far that inherits the method found, and a type made later (its first component, when its template is built)
/// finds every name already found on a type it derives from. A fight's cast is made when it loads, so a kind
/// that first dies late in the fight finds its method ready.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly World _world;
    // One caller per component type and method name, so scheduling a call allocates nothing; one compiled
    // caller per method, shared by the types that inherit it.
    private readonly Dictionary<(Type, string), Action<Component>?> _callers = [];
    private readonly Dictionary<MethodInfo, Action<Component>> _compiled = [];

    // Every component type made so far, and each name found with the type that declares its method.
    private readonly List<Type> _types = [];
    private readonly List<(Type Declaring, string Name)> _found = [];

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

    /// <summary>The first component of <paramref name="type"/> was made: it finds the names already found on the types it derives from.</summary>
    public void TypeMade(Type type)
    {
        _types.Add(type);
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i].Declaring.IsAssignableFrom(type))
            {
                CallerFor(type, _found[i].Name);
            }
        }
    }

    private Action<Component>? CallerFor(Type type, string name)
    {
        if (_callers.TryGetValue((type, name), out var known))
        {
            return known;
        }

        var caller = Resolve(type, name, out var declaring);
        if (declaring is not null && !_found.Contains((declaring, name)))
        {
            _found.Add((declaring, name));
            for (int i = 0; i < _types.Count; i++)
            {
                if (declaring.IsAssignableFrom(_types[i]))
                {
                    CallerFor(_types[i], name);
                }
            }
        }

        return caller;
    }

    /// <summary>Finds and keeps the caller of <paramref name="type"/>'s method <paramref name="name"/>, and the type that declares it.</summary>
    private Action<Component>? Resolve(Type type, string name, out Type? declaring)
    {
        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }

        // A method that returns something is called for its effect; its result is dropped.
        Action<Component>? caller = null;
        declaring = found?.DeclaringType;
        if (found is not null && !_compiled.TryGetValue(found, out caller))
        {
            var component = Expression.Parameter(typeof(Component), "component");
            var call = Expression.Call(Expression.Convert(component, found.DeclaringType!), found);
            caller = Expression.Lambda<Action<Component>>(call, component).Compile();
            _compiled.Add(found, caller);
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
