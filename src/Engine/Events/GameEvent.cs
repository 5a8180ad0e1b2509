namespace Conquest.Engine;

/// <summary>
/// The listener list behind the game's events. Listeners are called in the order they were added, over the list
/// as it stood when the event was raised (adds and removes made by a listener count from the next raise). A
/// listener whose owner, the engine object it was made from, has been destroyed is skipped; it stays listed until
/// removed or cleared. Removing an absent listener does nothing. An exception in a listener propagates to the
/// raiser, unless the event is raised guarded (each listener in its own catch). Subscribe with method groups of
/// components so the owner is known. Raising allocates nothing.
/// </summary>
public abstract class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TDelegate[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the most recently added listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0)
        {
            return;
        }

        var shrunk = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, at);
        Array.Copy(_listeners, at + 1, shrunk, at, _listeners.Length - at - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The listeners as they stand now; the raise walks this snapshot.</summary>
    protected TDelegate[] Snapshot => _listeners;

    protected static bool IsLive(TDelegate listener) => listener.Target is not EngineObject { IsDestroyed: true };

    /// <summary>Calls <paramref name="call"/> on every live listener of the snapshot, each in its own catch, handing any exception to <paramref name="onError"/>.</summary>
    protected void RaiseGuarded<TState>(TState state, Action<TDelegate, TState> call, Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(onError);
        foreach (var listener in Snapshot)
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
}

/// <summary>An event without a payload.</summary>
public sealed class GameEvent : ListenerList<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            if (IsLive(listener))
            {
                listener();
            }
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
        foreach (var listener in Snapshot)
        {
            if (IsLive(listener))
            {
                listener(value);
            }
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
        foreach (var listener in Snapshot)
        {
            if (IsLive(listener))
            {
                listener(first, second);
            }
        }
    }

    /// <summary>Raises the event with each listener in its own catch: one that throws is handed to <paramref name="onError"/> and the rest still hear it.</summary>
    public void InvokeGuarded(T1 first, T2 second, Action<Exception> onError) =>
        RaiseGuarded((first, second), static (listener, v) => listener(v.first, v.second), onError);
}
