using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Tasks;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Owns the loaded scenes and runs frames on the main thread; <see cref="Frame"/> lists the phases
/// of a frame in the order they run. The loop is the one public face of the engine's runtime: the
/// work behind it is done by a <see cref="FrameClock"/> (time and fixed steps), a
/// <see cref="HookDispatcher"/> (which component gets which hook), a <see cref="Teardown"/>
/// (destruction), a <see cref="SceneLoader"/> (the loaded scenes) and an
/// <see cref="ObjectRegistry"/> (every object and the look-ups). Creating a loop makes it
/// <see cref="Current"/>, resets <see cref="Time"/> and installs <see cref="MainThread"/> as the
/// thread's synchronisation context; dispose it to destroy every object it owns.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly FrameClock _clock = new();
    private readonly HookDispatcher _hooks = new();
    private readonly ObjectRegistry _registry = new();
    private readonly Teardown _teardown;
    private readonly SceneLoader _scenes;
    private readonly SynchronizationContext? _previousContext;
    private Action[] _frameEnded = [];
    private bool _inFrame;
    private bool _quitRequested;

    /// <summary>Creates a loop on the calling thread, which becomes the main thread; the new loop is <see cref="Current"/>.</summary>
    public GameLoop()
    {
        _teardown = new Teardown(_hooks, _registry, Routines, Invocations);
        _scenes = new SceneLoader(this, Scenes, _teardown);
        Current = this;
        Time.Reset();
        MainThread = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>The loop that runs now (the last one created and not yet disposed); new scene objects join it.</summary>
    public static GameLoop? Current { get; private set; }

    /// <summary>The scenes this loop can load, by build index; register them before the first load.</summary>
    public SceneCatalogue Scenes { get; } = new();

    /// <summary>
    /// The main thread's synchronisation context: continuations posted to it (an <c>await</c> in a
    /// component) run in the frame after the one they were posted in.
    /// </summary>
    public MainThreadContext MainThread { get; }

    /// <summary>The physics world stepped in the fixed steps; none until physics is first used. The loop disposes it.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    internal RoutineRunner Routines { get; } = new();

    /// <summary>The clock behind <see cref="Time"/>; tests give it a real-time source of their own.</summary>
    internal FrameClock Clock => _clock;

    internal DelayedInvocations Invocations { get; } = new();

    /// <summary>True once <see cref="Dispose"/> has run; a disposed loop refuses to run frames.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its main loop after the frame that set it.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested);

    /// <summary>
    /// Raised on the main thread as the last phase of every frame, after the destruction queue.
    /// This is where the owner of frame-spaced work hooks it in (the program flushes the preference
    /// store here). A handler that throws is logged and the other handlers still run.
    /// </summary>
    public event Action? FrameEnded
    {
        add
        {
            if (value is not null)
            {
                _frameEnded = [.. _frameEnded, value];
            }
        }

        remove
        {
            int i = value is null ? -1 : Array.LastIndexOf(_frameEnded, value);
            if (i >= 0)
            {
                _frameEnded = [.. _frameEnded.AsSpan(0, i), .. _frameEnded.AsSpan(i + 1)];
            }
        }
    }

    /// <summary>Raised on the main thread after a scene has been built and made active, before the frame's start-up hooks.</summary>
    public event Action<Scene>? SceneLoaded
    {
        add => _scenes.SceneLoaded += value;
        remove => _scenes.SceneLoaded -= value;
    }

    /// <summary>The scene new objects join: the last scene loaded, or an "Untitled" one made for objects created before any load.</summary>
    public Scene? ActiveScene => _scenes.Active;

    /// <summary>The loaded scenes, the scene of objects kept across loads included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes.Loaded;

    internal Scene ActiveSceneForNewObjects => _scenes.ActiveForNewObjects;

    /// <summary>Asks the host to stop after this frame; see <see cref="QuitRequested"/>. Safe from any thread (a signal handler asks from its own).</summary>
    public void RequestQuit() => Volatile.Write(ref _quitRequested, true);

    // ---------------------------------------------------------------- frames

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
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

    /// <summary>
    /// Runs one frame the way a host does: this frame's input feed (<see cref="Input.Input.Feed(Action?)"/>:
    /// <paramref name="feed"/> sets what the devices, or a script, report as changed), then
    /// <see cref="Frame"/>. Without a feed the devices keep their state and only this frame's presses
    /// and releases end. Every host (the window, headless runs, benchmarks, tests that press keys)
    /// runs its frames through here.
    /// </summary>
    public void HostFrame(float realDeltaTime, Action? feed = null)
    {
        Input.Input.Feed(feed);
        Frame(realDeltaTime);
    }

    /// <summary>
    /// <see cref="HostFrame(float, Action?)"/> with a value handed to the feed, so a host's per-frame
    /// call needs no closure (a static lambda allocates nothing).
    /// </summary>
    public void HostFrame<TState>(float realDeltaTime, TState state, Action<TState> feed)
    {
        Input.Input.Feed(state, feed);
        Frame(realDeltaTime);
    }

    /// <summary>
    /// Runs one frame that took <paramref name="realDeltaTime"/> real seconds, on the main thread.
    /// The host feeds this frame's device input before calling it (<see cref="HostFrame(float, Action?)"/>
    /// does both). Each hook reaches only the components whose type overrides it, in the
    /// order they were created; a hook that throws is logged and the frame carries on.
    /// </summary>
    public void Frame(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Current = this;
        using var onMainThread = new MainThreadScope(MainThread);
        _inFrame = true;
        try
        {
            MainThread.BeginFrame();
            _clock.Advance(realDeltaTime);
            _scenes.ApplyPendingLoad();
            _hooks.RunStarts();
            _hooks.RunInput();
            RunFixedSteps();
            _hooks.RunUpdate();
            Routines.Resume(physicsStep: false);
            MainThread.RunPending(static e => Log.Error($"A main-thread continuation failed: {e}"));
            _hooks.RunAfterUpdate();
            Invocations.Run();
            _teardown.RunQueue();
            RaiseFrameEnded();
        }
        finally
        {
            _inFrame = false;
        }
    }

    // Each fixed step: OnPhysicsStep, the physics world (which raises the collision and trigger
    // callbacks), then the routines waiting for a physics step.
    private void RunFixedSteps()
    {
        while (_clock.BeginFixedStep())
        {
            try
            {
                _hooks.RunPhysicsStep();
                try
                {
                    Physics?.Simulate(Time.FixedDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Error($"The physics step failed: {e}");
                }

                Routines.Resume(physicsStep: true);
            }
            finally
            {
                _clock.EndFixedStep();
            }
        }
    }

    private void RaiseFrameEnded()
    {
        foreach (var handler in _frameEnded)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"{handler.Method.DeclaringType?.Name}.{handler.Method.Name} at the end of the frame failed: {e}");
            }
        }
    }

    // ---------------------------------------------------------------- physics callbacks

    /// <summary>
    /// Raises <c>OnCollisionBegin</c> on the created, active and enabled components of
    /// <paramref name="target"/>; the physics world calls it during a fixed step.
    /// </summary>
    public void SendCollisionBegin(SceneObject target, Collision collision) => _hooks.SendCollisionBegin(target, collision);

    /// <summary>Raises the trigger callback of <paramref name="phase"/> on the created, active and enabled components of <paramref name="target"/>.</summary>
    public void SendTrigger(SceneObject target, Collider other, TriggerPhase phase) => _hooks.SendTrigger(target, other, phase);

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(SceneObject obj) => _registry.Add(obj);

    internal void ComponentAdded(Component c, bool runHooks)
    {
        if (c.SceneObject.IsTemplate || IsDisposed)
        {
            return;
        }

        _registry.Add(c);
        _hooks.Add(c);
        if (runHooks)
        {
            _hooks.RaiseCreated(c);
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

    internal void RaiseEnabled(Component c) => _hooks.RaiseEnabled(c);

    internal void RaiseDisabled(Component c) => _hooks.RaiseDisabled(c);

    internal void StopRoutinesOf(SceneObject obj) => Routines.StopAllOf(obj);

    internal void QueueDestroy(EngineObject obj, float delay) => _teardown.Queue(obj, delay, _inFrame);

    internal void DestroyObjectNow(SceneObject root) => _teardown.DestroyObject(root);

    internal void DestroyComponentNow(Component c) => _teardown.DestroyComponent(c);

    internal void MoveToPersistentScene(SceneObject root) => _scenes.MoveToPersistent(root);

    internal void MoveTreeToScene(SceneObject obj, Scene? scene) => SceneLoader.MoveTree(obj, scene);

    // ---------------------------------------------------------------- finding

    /// <summary>The first component of type T, in creation order, on an active object of the loaded scenes, or none.</summary>
    public T? FindFirst<T>()
        where T : class => _registry.FindFirst<T>();

    /// <summary>Every component of type T in the loaded scenes in creation order, on inactive objects too unless <paramref name="includeInactive"/> is false. Allocates a new list.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        _registry.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindAll{T}(bool)"/> does, without allocating a new list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = true)
        where T : class => _registry.FindAll(results, includeInactive);

    /// <summary>Every live object the loop knows: loaded, inactive, kept across loads, and templates outside any scene. A new list each call.</summary>
    public IReadOnlyList<SceneObject> AllObjects() => _registry.AllObjects();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the same objects as <see cref="AllObjects()"/>,
    /// in the same order, without allocating once the list has grown to size: for per-frame searches.
    /// </summary>
    public void AllObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _registry.AllObjects(results);
    }

    internal SceneObject? FindObject(string name) => _registry.FindObject(name);

    // ---------------------------------------------------------------- scenes

    /// <summary>
    /// Starts replacing the open scenes (all but the one of objects kept across loads) by the scene
    /// of that build index at the next frame boundary; a later request replaces an earlier one.
    /// Null, with an error logged, when no scene has that index.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => _scenes.Request(buildIndex);

    /// <summary>Loads the scene now when called between frames (start-up, tests); during a frame it waits for the next boundary like an asynchronous load.</summary>
    public SceneLoadOperation? LoadSceneNow(int buildIndex)
    {
        var op = _scenes.Request(buildIndex);
        if (op is not null && !_inFrame)
        {
            _scenes.ApplyPendingLoad();
        }

        return op;
    }

    /// <summary>Loads the active scene again from its builder at the next frame boundary; null when the active scene was not loaded by index.</summary>
    public SceneLoadOperation? ReloadActiveScene() =>
        _scenes.Active is not { BuildIndex: >= 0 } active ? null : LoadSceneAsync(active.BuildIndex);

    // ---------------------------------------------------------------- end

    /// <summary>
    /// Destroys every object (running their teardown hooks on the main thread context), after which
    /// every object of the loop reports not alive; then disposes the physics world. Whoever owns
    /// state that those hooks may still write (the preference store) saves it after this returns.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        using (new MainThreadScope(MainThread))
        {
            _scenes.DestroyAll();
            _registry.MarkAllDestroyed();
        }

        IsDisposed = true;
        Routines.Clear();
        Invocations.Clear();
        _teardown.Clear();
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

    // Puts the loop's context on the thread for a frame or the teardown, and the caller's back after.
    private readonly ref struct MainThreadScope
    {
        private readonly SynchronizationContext? _outer;

        public MainThreadScope(MainThreadContext context)
        {
            _outer = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_outer);
    }
}
