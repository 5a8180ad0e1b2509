using System.Reflection;

namespace Conquest.Engine;

internal enum CallbackKind
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>What the world needs to know of a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private readonly int _overridden;

    private ComponentTypeInfo(int order, int overridden)
    {
        Order = order;
        _overridden = overridden;
    }

    public int Order { get; }

    public bool HasFixedUpdate => Overrides(Hook.FixedUpdate);

    public bool HasUpdate => Overrides(Hook.Update);

    public bool HasLateUpdate => Overrides(Hook.LateUpdate);

    /// <summary>Whether the type overrides the hook; calling one it does not would do nothing.</summary>
    public bool Overrides(Hook hook) => (_overridden & (1 << (int)hook)) != 0;

    /// <summary>The hooks it overrides, bit n for hook n.</summary>
    public int Overridden => _overridden;

    public static ComponentTypeInfo For(Type type)
    {
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        int overridden = 0;
        foreach (var hook in Enum.GetValues<Hook>())
        {
            if (Overrides(type, hook))
            {
                overridden |= 1 << (int)hook;
            }
        }

        return new ComponentTypeInfo(order, overridden);
    }

    private static bool Overrides(Type type, Hook hook)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var declared = typeof(Component).GetMethod(hook.ToString(), Flags)!;
        var method = type.GetMethod(declared.Name, Flags, [.. declared.GetParameters().Select(p => p.ParameterType)]);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The components that receive one per-frame hook, in execution order (buckets by order value, each in
/// registration order). Removal leaves a hole that is closed after the pass, so a hook may enable, disable,
/// create or destroy components while the list is being walked; components added during a pass are called
/// from the next pass on. Nothing is allocated per pass, and registering allocates nothing either: each bucket
/// keeps room for every component of its order made and not destroyed, grown as they are made (content makes a
/// fight's cast when it loads, so one enabled mid-fight grows nothing). Only components switched off and on again
/// within one pass, whose holes close after it, may grow a bucket past that room, once.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private Bucket[] _buckets = [];
    private int _walking;

    public int Count
    {
        get
        {
            int count = 0;
            foreach (var bucket in _buckets)
            {
                count += bucket.Items.Count - bucket.Holes;
            }

            return count;
        }
    }

    public void Add(Component component, int order)
    {
        ref int slot = ref SlotOf(component);
        if (slot >= 0)
        {
            return;
        }

        var bucket = BucketFor(order);
        slot = bucket.Items.Count;
        bucket.Items.Add(component);
    }

    /// <summary>A component of <paramref name="order"/> that receives this hook was made (+1) or destroyed (-1).</summary>
    public void KeepRoom(int order, int change)
    {
        var bucket = BucketFor(order);
        bucket.Made += change;
        bucket.Items.EnsureCapacity(bucket.Made);
    }

    public void Remove(Component component, int order)
    {
        ref int slot = ref SlotOf(component);
        if (slot < 0)
        {
            return;
        }

        var bucket = BucketFor(order);
        bucket.Items[slot] = null;
        bucket.Holes++;
        slot = -1;
    }

    public void Dispatch(Lifecycle lifecycle)
    {
        var buckets = _buckets;
        _walking++;
        try
        {
            foreach (var bucket in buckets)
            {
                var items = bucket.Items;
                int count = items.Count;
                for (int i = 0; i < count; i++)
                {
                    var component = items[i];
                    if (component is not null)
                    {
                        lifecycle.Call(component, HookOf(kind));
                    }
                }
            }
        }
        finally
        {
            _walking--;
        }

        if (_walking == 0)
        {
            Compact();
        }
    }

    private static Hook HookOf(CallbackKind kind) => kind switch
    {
        CallbackKind.FixedUpdate => Hook.FixedUpdate,
        CallbackKind.Update => Hook.Update,
        _ => Hook.LateUpdate,
    };

    private ref int SlotOf(Component component)
    {
        switch (kind)
        {
            case CallbackKind.FixedUpdate:
                return ref component.FixedUpdateSlot;
            case CallbackKind.Update:
                return ref component.UpdateSlot;
            default:
                return ref component.LateUpdateSlot;
        }
    }

    private Bucket BucketFor(int order)
    {
        foreach (var bucket in _buckets)
        {
            if (bucket.Order == order)
            {
                return bucket;
            }
        }

        // A new order value: replace the array, so a pass that is walking the old one is not disturbed.
        var created = new Bucket(order);
        var buckets = new Bucket[_buckets.Length + 1];
        int at = 0;
        while (at < _buckets.Length && _buckets[at].Order < order)
        {
            buckets[at] = _buckets[at];
            at++;
        }

        buckets[at] = created;
        Array.Copy(_buckets, at, buckets, at + 1, _buckets.Length - at);
        _buckets = buckets;
        return created;
    }

    private void Compact()
    {
        foreach (var bucket in _buckets)
        {
            if (bucket.Holes == 0)
            {
                continue;
            }

            var items = bucket.Items;
            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                var component = items[read];
                if (component is null)
                {
                    continue;
                }

                SlotOf(component) = write;
                items[write++] = component;
            }

            items.RemoveRange(write, items.Count - write);
            bucket.Holes = 0;
        }
    }

    private sealed class Bucket(int order)
    {
        public int Order { get; } = order;

        public List<Component?> Items { get; } = [];

        public int Holes { get; set; }

        /// <summary>Components of this order made and not destroyed, which the list keeps room for.</summary>
        public int Made { get; set; }
    }
}
