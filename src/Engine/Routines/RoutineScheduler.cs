namespace Conquest.Engine;

/// <summary>
/// Runs routines: iterators of <see cref="Wait"/> values owned by a component. The first step runs inside
/// <c>StartCoroutine</c>; after that, frame waits are checked in the frame's routine phase (after the frame
/// updates) and physics-step waits after each physics step. Routines stop when their object becomes inactive or
/// is destroyed, not when only the component is disabled. A routine that throws is logged and ends.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private int _walking;

    public RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    public Routine? Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Owner.ActiveInHierarchyFlag)
        {
            _world.Log.Warning($"Routine of {owner.GetType().Name} not started: '{owner.Owner.DisplayName}' is not active.");
            return null;
        }

        var routine = new Routine(owner, body);
        owner.RoutineCount++;
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        foreach (var routine in _routines)
        {
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    /// <summary>The frame's routine phase.</summary>
    public void RunFrame() => Walk(physicsStep: false);

    /// <summary>After each physics step: routines waiting for a step resume.</summary>
    public void RunPhysicsStep() => Walk(physicsStep: true);

    private void Walk(bool physicsStep)
    {
        _walking++;
        try
        {
            int count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                var routine = _routines[i];
                if (!routine.IsRunning || routine.Stepping)
                {
                    continue;
                }

                bool ready;
                try
                {
                    ready = physicsStep ? IsReadyAfterPhysicsStep(routine) : IsReadyThisFrame(routine);
                }
                catch (Exception exception)
                {
                    // A throwing wait condition ends its routine like a throwing step.
                    _world.ReportException(routine.Owner, "routine wait", exception);
                    routine.Stop();
                    continue;
                }

                if (ready)
                {
                    Step(routine);
                }
            }
        }
        finally
        {
            _walking--;
        }

        if (_walking == 0)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private bool IsReadyThisFrame(Routine routine)
    {
        var time = _world.Time;
        if (routine.YieldFrame >= time.FrameCount)
        {
            return false;
        }

        var wait = routine.Waiting;
        return wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => time.ScaledTimeExact + GameTime.Slack >= routine.Due,
            WaitKind.RealSeconds => time.RealTimeExact + GameTime.Slack >= routine.Due,
            WaitKind.Until => wait.Condition!(),
            WaitKind.While => !wait.Condition!(),
            WaitKind.Routine => routine.Inner is not { IsRunning: true },
            _ => false,
        };
    }

    private bool IsReadyAfterPhysicsStep(Routine routine) =>
        routine.Waiting.Kind == WaitKind.PhysicsStep && routine.YieldPhysicsStep < _world.Time.PhysicsStepCount;

    private void Step(Routine routine)
    {
        bool more;
        routine.Stepping = true;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception exception)
        {
            _world.ReportException(routine.Owner, "routine", exception);
            more = false;
        }
        finally
        {
            routine.Stepping = false;
        }

        if (!routine.IsRunning)
        {
            routine.Body.Dispose(); // it stopped itself during the step
            ResumeWaiter(routine);
            return;
        }

        if (!more)
        {
            routine.Stop();
            ResumeWaiter(routine);
            return;
        }

        var wait = routine.Body.Current;
        routine.Waiting = wait;
        routine.YieldFrame = _world.Time.FrameCount;
        routine.YieldPhysicsStep = _world.Time.PhysicsStepCount;
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                routine.Due = _world.Time.ScaledTimeExact + wait.Duration;
                break;
            case WaitKind.RealSeconds:
                routine.Due = _world.Time.RealTimeExact + wait.Duration;
                break;
            case WaitKind.Routine:
                WaitFor(routine, wait);
                break;
        }
    }

    private void WaitFor(Routine routine, Wait wait)
    {
        var inner = wait.Handle;
        if (inner is null)
        {
            inner = Start(routine.Owner, wait.Body!);
            if (!routine.IsRunning)
            {
                return; // the inner routine's first step stopped this one
            }
        }

        routine.Inner = inner;
        if (inner is { IsRunning: true })
        {
            // Resumed the moment the inner one finishes; if it is stopped instead, the frame phase notices.
            inner.Waiter = routine;
        }
    }

    private void ResumeWaiter(Routine finished)
    {
        var waiter = finished.Waiter;
        finished.Waiter = null;
        if (waiter is { IsRunning: true, Stepping: false } && waiter.Waiting.Kind == WaitKind.Routine && ReferenceEquals(waiter.Inner, finished))
        {
            Step(waiter);
        }
    }
}
