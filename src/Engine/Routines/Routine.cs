namespace Conquest.Engine;

/// <summary>Handle of a running routine; see <see cref="Component.StartCoroutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Waiting { get; set; }

    internal int YieldFrame { get; set; }

    internal long YieldPhysicsStep { get; set; }

    internal double Due { get; set; }

    /// <summary>The routine this one waits for, while it waits for one.</summary>
    internal Routine? Inner { get; set; }

    /// <summary>The routine waiting for this one to end, if any.</summary>
    internal Routine? Waiter { get; set; }

    internal bool Stepping { get; set; }

    /// <summary>Stops the routine; one that stops itself finishes its current step.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.RoutineCount--;
        if (!Stepping)
        {
            Body.Dispose();
        }
    }
}
