/*
 * OnShowNavigation reaches ShowFlag, which starts the SetTarget coroutine that rewrites both ends
 * of the line; OnStartNextLevel reaches CloseNav, which stops it. _routine holds the latest
 * coroutine, so a new target replaces the old one instead of two loops writing the same points.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A guide line on the ground from the soldier to a target, redrawn every frame.</summary>
public sealed class Navigation : Component
{
    public LineRenderer? _lineRenderer;

    private Routine? _routine;
    private Listeners? _sinceStart;

    public void ShowFlag(GameObject target)
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
        }

        _routine = StartCoroutine(SetTarget(target));
    }

    public void CloseNav()
    {
        if (_routine is null)
        {
            return;
        }

        StopCoroutine(_routine);
        _routine = null;
        // Stopping the routine skips its own hiding step, so the line is hidden here.
        Line.Enabled = false;
    }

    public IEnumerator<Wait> SetTarget(GameObject target)
    {
        var line = Line;
        line.Enabled = true;
        while (true)
        {
            // Tested before the target's position is read, so a destroyed target ends the loop.
            if (!Enabled || !target.IsAlive())
            {
                line.Enabled = false;
                yield break;
            }

            var own = Transform.Position;
            var goal = target.Transform.Position;
            // The goal takes this object's height to keep the line level: from y 1 to a target at
            // y 3, both ends lie at y 1.
            line.SetPosition(0, new Vector3(goal.X, own.Y, goal.Z));
            line.SetPosition(1, own);
            yield return Wait.NextFrame;
        }
    }

    protected override void Start()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        var line = Line;
        line.Enabled = false;
        line.PositionCount = 2;
        (_sinceStart = new() { { EventManager.OnShowNavigation, ShowFlag }, { EventManager.OnStartNextLevel, CloseNav } }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private LineRenderer Line => _lineRenderer ?? throw new InvalidOperationException($"'{Name}' has no line to draw.");
}
