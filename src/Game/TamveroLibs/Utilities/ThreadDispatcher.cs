using System.Collections.Concurrent;
using Conquest.Engine;
using Conquest.Game;

namespace TamveroStudio.TamveroLibs.Utilities;

/// <summary>
/// Hands actions from any thread to the main thread, where they run in the next frame's update. Unlike the
/// engine's own queue, which leaves what is posted meanwhile for the frame after, the drain here also runs the
/// actions added while it drains (by the running actions too), so a chain of queued steps completes in one
/// frame. An action that throws ends that frame's drain: the update's wrapper logs it and the actions behind it
/// run from the next frame on. The queue outlives any one dispatcher, so nothing queued before the dispatcher
/// exists, or between two of them, is lost.
/// </summary>
public sealed class ThreadDispatcher : Component
{
    public const string ObjectName = "ThreadDispatcher";

    private static readonly ConcurrentQueue<Action> s_invokeQueue = new();
    private static ThreadDispatcher? s_instance;

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread, never blocks.</summary>
    public static void AddAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_invokeQueue.Enqueue(action);
    }

    /// <summary>Creates the dispatcher's object, kept across loads; the host's start-up calls it once before the first scene loads.</summary>
    public static void Init()
    {
        var go = GameServices.World.CreateObject(ObjectName);
        go.AddComponent<ThreadDispatcher>();
    }

    protected override void Awake()
    {
        if (GameServices.Live(s_instance) is not null)
        {
            Destroy(GameObject);
            return;
        }

        s_instance = this;
        World.KeepAcrossLoads(GameObject);
    }

    protected override void Update()
    {
        while (!s_invokeQueue.IsEmpty)
        {
            if (s_invokeQueue.TryDequeue(out var action))
            {
                action();
            }
        }
    }
}
