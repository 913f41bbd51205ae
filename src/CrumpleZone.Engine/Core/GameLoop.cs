using System.Runtime.InteropServices;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Engine.Tasks;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Owns the loaded scenes and runs frames. One frame, in order: pending scene load, start-up
/// hooks of new components, fixed steps (OnPhysicsStep, physics, collision and trigger
/// callbacks, routines waiting for a step), OnUpdate, routines, main-thread task continuations,
/// OnAfterUpdate, delayed invocations, the destruction queue, end-of-frame work, the preference flush.
/// Each hook is called only on the components whose type overrides it, in creation order.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _afterUpdate = new();
    private readonly List<Component> _physicsStep = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _stillPending = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new();
    private readonly List<Scene> _scenes = new();
    private readonly SynchronizationContext? _previousContext;
    private Scene? _persistent;
    private Scene? _activeScene;
    private SceneLoadOperation? _pendingLoad;
    private double _accumulator;
    private double _lastStallLog = double.NegativeInfinity;
    private bool _needsCompact;
    private bool _inFrame;

    public GameLoop()
    {
        Current = this;
        Time.Reset();
        MainThread = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>The loop that runs now (the last one created and not yet disposed).</summary>
    public static GameLoop? Current { get; private set; }

    public SceneCatalogue Scenes { get; } = new();

    public MainThreadContext MainThread { get; }

    /// <summary>The physics world stepped in the fixed steps; none until physics is first used.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    internal RoutineRunner Routines { get; } = new();

    internal DelayedInvocations Invocations { get; } = new();

    public bool IsDisposed { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised at the very end of every frame.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene? ActiveScene => _activeScene;

    /// <summary>The loaded scenes, the scene of objects kept across loads included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    internal Scene ActiveSceneForNewObjects
    {
        get
        {
            if (_activeScene is null)
            {
                _activeScene = new Scene(this, "Untitled", -1);
                _scenes.Add(_activeScene);
            }

            return _activeScene;
        }
    }

    public void RequestQuit() => QuitRequested = true;

    // ---------------------------------------------------------------- frames

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    /// <remarks>A thousandth of a frame is forgiven: 0.3 s of 0.02 s frames is 15.0000009 frames in floats, and means 15.</remarks>
    public void RunSeconds(float seconds, float dt = 1f / 60f) => RunFrames((int)Math.Ceiling((seconds / (double)dt) - 1e-3), dt);

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> real seconds.</summary>
    public void Frame(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Current = this;
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _inFrame = true;
        try
        {
            MainThread.BeginFrame();
            AdvanceClock(realDeltaTime);
            ApplyPendingSceneLoad();
            RunStarts();
            RunFixedSteps();
            RunHook<UpdateHook>(_update);
            Routines.Resume(physicsStep: false);
            MainThread.RunPending(e => Log.Error($"A main-thread continuation failed: {e}"));
            RunHook<AfterUpdateHook>(_afterUpdate);
            Invocations.Run();
            RunDestroyQueue();
            FrameEnded?.Invoke();
            FlushPreferences();
        }
        finally
        {
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private static void FlushPreferences()
    {
        try
        {
            PreferenceStore.Shared.FlushIfDue(Time.RealTimeSinceStart);
        }
        catch (Exception e)
        {
            Log.Error($"Flushing the preferences failed: {e}");
        }
    }

    private void AdvanceClock(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime))
        {
            realDeltaTime = 0f;
        }

        float capped = realDeltaTime;
        if (capped > Time.MaximumDeltaTime)
        {
            capped = Time.MaximumDeltaTime;
            if (Time.RealTimeSinceStart - _lastStallLog > 5.0)
            {
                _lastStallLog = Time.RealTimeSinceStart;
                Log.Info($"A frame took {realDeltaTime:0.###} s; the game simulated only {capped:0.###} s of it.");
            }
        }

        float dt = capped * Time.TimeScale;
        Time.UnscaledDeltaTime = realDeltaTime;
        Time.DeltaTime = dt;
        Time.TimeSinceStart += dt;
        Time.RealTimeSinceStart += realDeltaTime;
        Time.FrameCount++;
        _accumulator += dt;
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.DestroyedFlag)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                _stillPending.Add(c);
                continue;
            }

            c.Started = true;
            c.RefreshRunnable();
            if ((HookTable.Of(c.GetType()) & Hooks.Start) != 0)
            {
                try
                {
                    c.OnStart();
                }
                catch (Exception e)
                {
                    HookFailed(c, "OnStart", e);
                }
            }
        }

        // Components added by a start hook wait for the next frame's start phase.
        for (int i = count; i < _pendingStart.Count; i++)
        {
            _stillPending.Add(_pendingStart[i]);
        }

        _pendingStart.Clear();
        _pendingStart.AddRange(_stillPending);
        _stillPending.Clear();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / step) + 1;
        int steps = 0;
        float frameDt = Time.DeltaTime;
        while (_accumulator >= step - 1e-7 && steps < maxSteps)
        {
            _accumulator -= step;
            steps++;
            Time.DeltaTime = step;
            Time.InFixedStep = true;
            Time.FixedTime += step;
            try
            {
                RunHook<PhysicsStepHook>(_physicsStep);

                try
                {
                    Physics?.Simulate(step);
                }
                catch (Exception e)
                {
                    Log.Error($"The physics step failed: {e}");
                }

                Routines.Resume(physicsStep: true);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        if (_accumulator > step)
        {
            _accumulator = 0;
        }

        Time.DeltaTime = frameDt;
    }

    // The three per-frame hooks share one shape, tuned against bare virtual calls (the figures are
    // in docs/architecture.md). The guard sits outside the loop, and the loop counter lives only
    // inside it so that it stays in a register; `current` is only written, for the error report.
    // The loop walks the list's array directly, which is safe because these lists only grow during
    // a frame (components added now wait for the next one) and are compacted at frame boundaries.

    private static void RunHook<THook>(List<Component> list)
        where THook : struct, IFrameHook
    {
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            int current = next;
            try
            {
                var components = CollectionsMarshal.AsSpan(list)[..count];
                for (int i = next; i < components.Length; i++)
                {
                    var c = components[i];
                    if (c.Runnable)
                    {
                        current = i;
                        THook.Call(c);
                    }
                }

                next = count;
            }
            catch (Exception e)
            {
                HookFailed(list[current], THook.Name, e);
                next = current + 1;
            }
        }
    }

    // One struct per hook, so the JIT compiles RunHook once for each with the call made direct.
    private interface IFrameHook
    {
        static abstract string Name { get; }

        static abstract void Call(Component c);
    }

    private readonly struct UpdateHook : IFrameHook
    {
        public static string Name => "OnUpdate";

        public static void Call(Component c) => c.OnUpdate();
    }

    private readonly struct AfterUpdateHook : IFrameHook
    {
        public static string Name => "OnAfterUpdate";

        public static void Call(Component c) => c.OnAfterUpdate();
    }

    private readonly struct PhysicsStepHook : IFrameHook
    {
        public static string Name => "OnPhysicsStep";

        public static void Call(Component c) => c.OnPhysicsStep();
    }

    private static void HookFailed(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on \"{c.SceneObject?.Name}\" failed: {e}", c);

    // ---------------------------------------------------------------- physics callbacks

    /// <summary>Raises <c>OnCollisionBegin</c> on the active, enabled components of <paramref name="target"/>.</summary>
    public void SendCollisionBegin(SceneObject target, Collision collision)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created && c.IsActiveAndEnabled && (HookTable.Of(c.GetType()) & Hooks.Collision) != 0)
            {
                try
                {
                    c.OnCollisionBegin(collision);
                }
                catch (Exception e)
                {
                    HookFailed(c, "OnCollisionBegin", e);
                }
            }
        }
    }

    /// <summary>Raises a trigger callback on the active, enabled components of <paramref name="target"/>.</summary>
    public void SendTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || !c.IsActiveAndEnabled || (HookTable.Of(c.GetType()) & Hooks.Trigger) == 0)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case TriggerPhase.Begin:
                        c.OnTriggerBegin(other);
                        break;
                    case TriggerPhase.Stay:
                        c.OnTriggerStay(other);
                        break;
                    default:
                        c.OnTriggerEnd(other);
                        break;
                }
            }
            catch (Exception e)
            {
                HookFailed(c, "OnTrigger" + phase, e);
            }
        }
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(SceneObject obj) => _objects.Add(obj);

    internal void ComponentAdded(Component c, bool runHooks)
    {
        if (c.SceneObject.IsTemplate || IsDisposed)
        {
            return;
        }

        _components.Add(c);
        var hooks = HookTable.Of(c.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            _update.Add(c);
        }

        if ((hooks & Hooks.AfterUpdate) != 0)
        {
            _afterUpdate.Add(c);
        }

        if ((hooks & Hooks.PhysicsStep) != 0)
        {
            _physicsStep.Add(c);
        }

        _pendingStart.Add(c);
        if (!runHooks)
        {
            return;
        }

        c.Created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            HookFailed(c, "OnCreate", e);
        }

        if (c.IsActiveAndEnabled)
        {
            RaiseEnabled(c);
        }
    }

    internal void ObjectTreeInstantiated(SceneObject root, List<(Component Source, Component Copy)> order)
    {
        if (root.IsTemplate)
        {
            return;
        }

        foreach (var (_, copy) in order)
        {
            ComponentAdded(copy, runHooks: true);
        }
    }

    internal void RaiseEnabled(Component c)
    {
        if (!c.Created || c.EnabledRaised || c.DestroyedFlag)
        {
            return;
        }

        c.EnabledRaised = true;
        try
        {
            c.OnEnabled();
        }
        catch (Exception e)
        {
            HookFailed(c, "OnEnabled", e);
        }
    }

    internal void RaiseDisabled(Component c)
    {
        if (!c.Created || !c.EnabledRaised)
        {
            return;
        }

        c.EnabledRaised = false;
        try
        {
            c.OnDisabled();
        }
        catch (Exception e)
        {
            HookFailed(c, "OnDisabled", e);
        }
    }

    internal void StopRoutinesOf(SceneObject obj) => Routines.StopAllOf(obj);

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Time.TimeSinceStart + delay));
        }
        else if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }

        if (!_inFrame && delay <= 0f)
        {
            // Outside a frame (scene building, tests between frames) the end of the frame is now.
            RunDestroyQueue();
        }
    }

    private void RunDestroyQueue()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due <= now)
                {
                    _destroyQueue.Add(_delayedDestroy[i].Target);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }

        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsAlive)
            {
                obj.DestroyNow();
            }
        }

        _destroyQueue.Clear();
        if (_needsCompact)
        {
            Compact();
        }
    }

    private void Compact()
    {
        _needsCompact = false;
        _objects.RemoveAll(static o => o.DestroyedFlag);
        _components.RemoveAll(static c => c.DestroyedFlag);
        _update.RemoveAll(static c => c.DestroyedFlag);
        _afterUpdate.RemoveAll(static c => c.DestroyedFlag);
        _physicsStep.RemoveAll(static c => c.DestroyedFlag);
        _pendingStart.RemoveAll(static c => c.DestroyedFlag);
    }

    internal void DestroyObjectNow(SceneObject root)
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
                RaiseDisabled(c);
            }
        }

        foreach (var o in tree)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.Created && !c.DestroyedFlag)
                {
                    try
                    {
                        c.OnDestroyed();
                    }
                    catch (Exception e)
                    {
                        HookFailed(c, "OnDestroyed", e);
                    }
                }

                c.MarkDestroyed();
                Routines.StopAll(c);
                Invocations.Cancel(c, null);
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

    internal void DestroyComponentNow(Component c)
    {
        RaiseDisabled(c);
        if (c.Created)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                HookFailed(c, "OnDestroyed", e);
            }
        }

        c.MarkDestroyed();
        Routines.StopAll(c);
        Invocations.Cancel(c, null);
        c.SceneObject.Detach(c);
        _needsCompact = true;
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectTree(o.Transform.GetChild(i).SceneObject, into);
        }
    }

    internal void MoveToPersistentScene(SceneObject root)
    {
        if (root.IsTemplate)
        {
            return;
        }

        if (_persistent is null)
        {
            _persistent = new Scene(this, "DontDestroyOnLoad", -1);
            _scenes.Add(_persistent);
        }

        if (root.Scene == _persistent)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        MoveTreeToScene(root, _persistent);
        _persistent.AddRoot(root);
    }

    internal void MoveTreeToScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MoveTreeToScene(obj.Transform.GetChild(i).SceneObject, scene);
        }
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first component of type T on an active object of the loaded scenes, or none.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag && c.SceneObject.ActiveInHierarchy && c.SceneObject.Scene is { IsLoaded: true })
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, on inactive objects too when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag && c.SceneObject.Scene is { IsLoaded: true } && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Every live object the loop knows: loaded, inactive, kept across loads, and templates outside any scene.</summary>
    public IReadOnlyList<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (!o.DestroyedFlag)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the same objects as <see cref="AllObjects()"/>,
    /// in the same order, without allocating once the list has grown to size: for per-frame searches.
    /// </summary>
    public void AllObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var o in _objects)
        {
            if (!o.DestroyedFlag)
            {
                results.Add(o);
            }
        }
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.DestroyedFlag && !o.IsTemplate && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Starts replacing the open scenes by the scene of that build index at the next frame boundary.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"Scene {buildIndex} cannot be loaded: no scene has that build index.");
            return null;
        }

        _pendingLoad = new SceneLoadOperation(buildIndex);
        return _pendingLoad;
    }

    /// <summary>Loads the scene now when called between frames (start-up, tests); during a frame it waits for the next boundary like an asynchronous load.</summary>
    public SceneLoadOperation? LoadSceneNow(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        if (op is not null && !_inFrame)
        {
            ApplyPendingSceneLoad();
        }

        return op;
    }

    /// <summary>Loads the active scene again from its builder.</summary>
    public SceneLoadOperation? ReloadActiveScene() =>
        _activeScene is null || _activeScene.BuildIndex < 0 ? null : LoadSceneAsync(_activeScene.BuildIndex);

    private void ApplyPendingSceneLoad()
    {
        var op = _pendingLoad;
        if (op is null)
        {
            return;
        }

        _pendingLoad = null;
        Scenes.TryGet(op.BuildIndex, out var entry);
        var fresh = new Scene(this, entry.Name, op.BuildIndex);
        var old = _scenes.ToArray();

        // Objects made by teardown hooks (an effect spawned from OnDestroyed) land in the new
        // scene instead of one that is already unloaded.
        _activeScene = fresh;
        _scenes.Add(fresh);
        foreach (var scene in old)
        {
            if (scene == _persistent)
            {
                continue;
            }

            foreach (var root in scene.RootObjects.ToArray())
            {
                DestroyObjectNow(root);
            }

            scene.IsLoaded = false;
            _scenes.Remove(scene);
        }

        Compact();
        try
        {
            entry.Build(fresh);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene \"{entry.Name}\" failed: {e}");
        }

        op.Complete();
        SceneLoaded?.Invoke(fresh);
    }

    // ---------------------------------------------------------------- end

    private static void SavePreferencesIfDirty()
    {
        var store = PreferenceStore.Shared;
        if (!store.IsDirty)
        {
            return;
        }

        try
        {
            store.Save();
        }
        catch (Exception e)
        {
            Log.Error($"Saving the preferences failed: {e}");
        }
    }

    /// <summary>Destroys every object (running their destruction hooks); every object of the loop then reports not alive.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            foreach (var scene in _scenes.ToArray())
            {
                foreach (var root in scene.RootObjects.ToArray())
                {
                    DestroyObjectNow(root);
                }

                scene.IsLoaded = false;
            }

            foreach (var o in _objects)
            {
                if (!o.DestroyedFlag)
                {
                    o.MarkTreeDestroyed();
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }

        IsDisposed = true;
        SavePreferencesIfDirty();
        Routines.Clear();
        Invocations.Clear();
        (Physics as IDisposable)?.Dispose();
        if (Current == this)
        {
            Current = null;
            if (SynchronizationContext.Current == MainThread)
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }
        }
    }
}
