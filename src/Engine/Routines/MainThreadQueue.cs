using System.Collections.Concurrent;

namespace Conquest.Engine;

/// <summary>
/// Work handed to the main thread from anywhere (platform callbacks, awaited continuations). The queue is the
/// one structure shared between threads; it is drained at the start of each frame, and each item runs through
/// the world's exception wrapper. Items posted while the queue drains wait for the next frame, so a
/// continuation that posts itself again cannot hold a frame forever.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _items = new();
    private readonly World _world;

    internal MainThreadQueue(World world)
    {
        _world = world;
        Context = new WorldSynchronizationContext(this);
    }

    /// <summary>The synchronisation context that is current while the world steps, so awaits come back here.</summary>
    public SynchronizationContext Context { get; }

    public int Count => _items.Count;

    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _items.Enqueue((static state => ((Action)state!)(), action));
    }

    internal void Post(SendOrPostCallback callback, object? state) => _items.Enqueue((callback, state));

    internal void Pump()
    {
        int count = _items.Count;
        for (int i = 0; i < count && _items.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception exception)
            {
                _world.ReportException(null, "main-thread work", exception);
            }
        }
    }

    private sealed class WorldSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => queue.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (ReferenceEquals(Current, this))
            {
                d(state);
                return;
            }

            throw new NotSupportedException("Synchronous sends to the main thread would block it; post instead.");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
