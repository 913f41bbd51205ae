/*
 * Runs a new routine to its first yield at once, then holds it until a Resume pass finds its wait
 * over. Frame passes and physics-step passes share the lists, but each resumes only its own kind
 * of waiter. Stopping merely marks a routine; the end of a pass removes the marked ones.
 */
using System.Collections;

namespace CrumpleZone.Engine.Core;

/// <summary>Keeps the loop's running routines and resumes them once a frame or after a physics step.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Routines started during a pass collect here and join at the next Resume, not the one under
    /// way.
    /// </summary>
    private readonly List<Routine> _added = new();

    public int Count => _routines.Count + _added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A body that ends or throws before its first yield is never listed.
        if (r.Advance())
        {
            _added.Add(r);
        }

        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var r in _added)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in _added)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes the frame routines (or, after a physics step, those waiting for one).</summary>
    public void Resume(bool physicsStep)
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }

        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.Owner.IsAlive)
            {
                r.Stop();
                continue;
            }

            // A routine that yielded in frame 10 resumes in frame 11 at the earliest; physics
            // waiters skip that test, so one may resume at several steps within a frame.
            if (physicsStep != r.WaitsForPhysicsStep || (!physicsStep && r.YieldFrame == Time.FrameCount))
            {
                continue;
            }

            if (r.Ready(physicsStep))
            {
                r.Advance();
            }
        }

        // Removing only after the loop keeps its indices valid.
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void Clear()
    {
        _routines.Clear();
        _added.Clear();
    }
}
