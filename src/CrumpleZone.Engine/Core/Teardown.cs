namespace CrumpleZone.Engine.Core;

/// <summary>
/// Destroys objects and components: the queue that <c>Destroy</c> fills (run at the end of a
/// frame, or at once between frames), destructions delayed by scaled time, and the teardown
/// itself, written once for a whole object tree and for a single component: <c>OnDisabled</c>,
/// then <c>OnDestroyed</c>, then the component's routines and delayed calls stop and it counts as
/// gone. Destroyed entries leave the loop's lists at the next <see cref="Compact"/>.
/// </summary>
internal sealed class Teardown
{
    private readonly List<EngineObject> _queue = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();
    private readonly HookDispatcher _hooks;
    private readonly ObjectRegistry _registry;
    private readonly RoutineRunner _routines;
    private readonly DelayedInvocations _invocations;
    private bool _needsCompact;

    public Teardown(HookDispatcher hooks, ObjectRegistry registry, RoutineRunner routines, DelayedInvocations invocations)
    {
        _hooks = hooks;
        _registry = registry;
        _routines = routines;
        _invocations = invocations;
    }

    /// <summary>
    /// Queues a destruction for the end of the frame, or for the end of the frame
    /// <paramref name="delay"/> seconds of scaled time from now. Outside a frame (scene building,
    /// tests between frames) the end of the frame is now.
    /// </summary>
    public void Queue(EngineObject obj, float delay, bool inFrame)
    {
        if (delay > 0f)
        {
            _delayed.Add((obj, Time.TimeSinceStart + delay));
            return;
        }

        if (!_queue.Contains(obj))
        {
            _queue.Add(obj);
        }

        if (!inFrame)
        {
            RunQueue();
        }
    }

    /// <summary>Destroys what is queued and what has come due, then compacts the loop's lists when anything died.</summary>
    public void RunQueue()
    {
        if (_delayed.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].Due <= now)
                {
                    _queue.Add(_delayed[i].Target);
                    _delayed.RemoveAt(i);
                }
            }
        }

        for (int i = 0; i < _queue.Count; i++)
        {
            var obj = _queue[i];
            if (obj.IsAlive)
            {
                obj.DestroyNow();
            }
        }

        _queue.Clear();
        if (_needsCompact)
        {
            Compact();
        }
    }

    /// <summary>Tears down an object and its children now: every component is disabled before any is destroyed.</summary>
    public void DestroyObject(SceneObject root)
    {
        if (root.DestroyedFlag)
        {
            return;
        }

        var tree = new List<SceneObject>();
        CollectTree(root, tree);
        foreach (var o in tree)
        {
            foreach (var c in o.Components.ToArray())
            {
                _hooks.RaiseDisabled(c);
            }
        }

        foreach (var o in tree)
        {
            foreach (var c in o.Components.ToArray())
            {
                Finish(c);
            }

            o.MarkDestroyed();
        }

        if (root.Transform.Parent is not null)
        {
            root.Transform.DetachFromParentRaw();
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }

        _needsCompact = true;
    }

    /// <summary>Tears down one component now and takes it off its object.</summary>
    public void DestroyComponent(Component c)
    {
        _hooks.RaiseDisabled(c);
        Finish(c);
        c.SceneObject.Detach(c);
        _needsCompact = true;
    }

    /// <summary>Tears down every root object of a scene and marks the scene unloaded.</summary>
    public void DestroyScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            DestroyObject(root);
        }

        scene.IsLoaded = false;
    }

    /// <summary>Drops destroyed objects and components from the loop's lists; only at a frame boundary.</summary>
    public void Compact()
    {
        _needsCompact = false;
        _registry.Compact();
        _hooks.Compact();
    }

    /// <summary>Forgets queued and delayed destructions (the loop is going away).</summary>
    public void Clear()
    {
        _queue.Clear();
        _delayed.Clear();
    }

    private void Finish(Component c)
    {
        _hooks.RaiseDestroyed(c);
        c.MarkDestroyed();
        _routines.StopAll(c);
        _invocations.Cancel(c, null);
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectTree(o.Transform.GetChild(i).SceneObject, into);
        }
    }
}
