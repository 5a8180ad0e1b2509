namespace Conquest.Engine;

/// <summary>
/// The listener list behind the game's events. Listeners are called in the order they were added, over the list
/// as it stood when the event was raised (adds and removes made by a listener count from the next raise). A
/// listener whose owner, the engine object it was made from, has been destroyed is skipped; it stays listed until
/// removed or cleared. Removing an absent listener does nothing. An exception in a listener propagates to the
/// raiser, unless the event is raised guarded (each listener in its own catch). Subscribe with method groups of
/// components so the owner is known.
///
/// Raising allocates nothing, and neither do adding and removing once the list has held its most listeners:
/// enemies join and leave events every time they wake and sleep, all fight long. The listeners sit in an array
/// changed in place; a raise walks the array and count it found, so a change made while a raise walks the array
/// first moves the list to another one (the spare left by an earlier such change, once no raise walks it).
/// </summary>
public abstract class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _listeners = [];
    private int _count;

    /// <summary>Raises under way, nested ones included.</summary>
    private int _raising;

    /// <summary>Whether a raise under way walks <see cref="_listeners"/>: it must then not be changed in place.</summary>
    private bool _walked;

    /// <summary>An array no raise walks any more, taken by the next change made during a raise.</summary>
    private TDelegate[]? _spare;

    public int ListenerCount => _count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Writable(_count + 1)[_count++] = listener;
    }

    /// <summary>Removes the most recently added listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int at = _count == 0 ? -1 : Array.LastIndexOf(_listeners, listener, _count - 1, _count);
        if (at < 0)
        {
            return;
        }

        var listeners = Writable(_count);
        Array.Copy(listeners, at + 1, listeners, at, _count - at - 1);
        listeners[--_count] = null!;
    }

    /// <summary>
    /// Makes room for <paramref name="listeners"/> listeners in all, so that adding up to them allocates nothing:
    /// content that makes many listeners ahead (a pool's pickups) makes their room with them.
    /// </summary>
    public void EnsureCapacity(int listeners) => Writable(listeners);

    public void RemoveAllListeners()
    {
        if (_walked)
        {
            _listeners = [];
            _walked = false;
        }
        else
        {
            Array.Clear(_listeners, 0, _count);
        }

        _count = 0;
    }

    protected static bool IsLive(TDelegate listener) => listener.Target is not EngineObject { IsDestroyed: true };

    /// <summary>The listeners as they stand now, for one raise; end it with <see cref="EndRaise"/>, in a finally.</summary>
    protected ReadOnlySpan<TDelegate> BeginRaise(out TDelegate[] walked)
    {
        walked = _listeners;
        _walked = true;
        _raising++;
        return walked.AsSpan(0, _count);
    }

    protected void EndRaise(TDelegate[] walked)
    {
        if (--_raising > 0)
        {
            return;
        }

        _walked = false;
        if (!ReferenceEquals(walked, _listeners))
        {
            // Moved away from during the raise: nobody walks it now.
            Array.Clear(walked);
            _spare = walked;
        }
    }

    /// <summary>Calls <paramref name="call"/> on every live listener of the snapshot, each in its own catch, handing any exception to <paramref name="onError"/>.</summary>
    protected void RaiseGuarded<TState>(TState state, Action<TDelegate, TState> call, Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(onError);
        var listeners = BeginRaise(out var walked);
        try
        {
            foreach (var listener in listeners)
            {
                if (!IsLive(listener))
                {
                    continue;
                }

                try
                {
                    call(listener, state);
                }
                catch (Exception exception)
                {
                    onError(exception);
                }
            }
        }
        finally
        {
            EndRaise(walked);
        }
    }

    /// <summary>The array to change, holding at least <paramref name="needed"/>: the list's own unless a raise walks it.</summary>
    private TDelegate[] Writable(int needed)
    {
        if (!_walked && needed <= _listeners.Length)
        {
            return _listeners;
        }

        int capacity = needed <= _listeners.Length ? _listeners.Length : Math.Max(4, Math.Max(needed, _listeners.Length * 2));
        var target = _spare is { } spare && capacity <= spare.Length ? spare : new TDelegate[capacity];
        if (ReferenceEquals(target, _spare))
        {
            _spare = null;
        }

        Array.Copy(_listeners, target, _count);
        if (!_walked)
        {
            Array.Clear(_listeners);
            _spare ??= _listeners.Length > 0 ? _listeners : null;
        }

        _listeners = target;
        _walked = false;
        return target;
    }
}

/// <summary>An event without a payload.</summary>
public sealed class GameEvent : ListenerList<Action>
{
    public void Invoke()
    {
        var listeners = BeginRaise(out var walked);
        try
        {
            foreach (var listener in listeners)
            {
                if (IsLive(listener))
                {
                    listener();
                }
            }
        }
        finally
        {
            EndRaise(walked);
        }
    }

    /// <summary>Raises the event with each listener in its own catch: one that throws is handed to <paramref name="onError"/> and the rest still hear it.</summary>
    public void InvokeGuarded(Action<Exception> onError) => RaiseGuarded(0, static (listener, _) => listener(), onError);
}

/// <summary>An event with one payload.</summary>
public sealed class GameEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value)
    {
        var listeners = BeginRaise(out var walked);
        try
        {
            foreach (var listener in listeners)
            {
                if (IsLive(listener))
                {
                    listener(value);
                }
            }
        }
        finally
        {
            EndRaise(walked);
        }
    }

    /// <summary>Raises the event with each listener in its own catch: one that throws is handed to <paramref name="onError"/> and the rest still hear it.</summary>
    public void InvokeGuarded(T value, Action<Exception> onError) => RaiseGuarded(value, static (listener, v) => listener(v), onError);
}

/// <summary>An event with two payloads.</summary>
public sealed class GameEvent<T1, T2> : ListenerList<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        var listeners = BeginRaise(out var walked);
        try
        {
            foreach (var listener in listeners)
            {
                if (IsLive(listener))
                {
                    listener(first, second);
                }
            }
        }
        finally
        {
            EndRaise(walked);
        }
    }

    /// <summary>Raises the event with each listener in its own catch: one that throws is handed to <paramref name="onError"/> and the rest still hear it.</summary>
    public void InvokeGuarded(T1 first, T2 second, Action<Exception> onError) =>
        RaiseGuarded((first, second), static (listener, v) => listener(v.first, v.second), onError);
}
