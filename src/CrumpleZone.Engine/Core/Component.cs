using System.Collections;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks a component takes part in; the loop
/// finds the overridden ones once per type and calls only those, in a stable order.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool Started;
    internal bool Created;
    internal bool EnabledRaised;

    /// <summary>
    /// Started, enabled, alive and active in the hierarchy: the one flag the per-frame phases read.
    /// Kept up to date on every change so a frame touches only the component, not its object.
    /// </summary>
    internal bool Runnable;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>
    /// The transform of the object this component is on (the same instance as
    /// <c>SceneObject.Transform</c>).
    /// </summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// A component has no name of its own: this reads and writes the name of its object (the type name
    /// while it is on none).
    /// </summary>
    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set
        {
            if (SceneObject is not null)
            {
                SceneObject.Name = value;
            }
        }
    }

    /// <summary>Switches the component's hooks on and off; raises OnEnabled/OnDisabled while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshRunnable();
            var loop = SceneObject?.Loop;
            if (loop is null || SceneObject!.IsTemplate || !SceneObject.ActiveInHierarchy || DestroyedFlag)
            {
                return;
            }

            if (value)
            {
                loop.RaiseEnabled(this);
            }
            else
            {
                loop.RaiseDisabled(this);
            }
        }
    }

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyedFlag && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// False once the component or its object is destroyed, or once the loop that owns it is disposed.
    /// Cached references test this; a dead component counts as missing.
    /// </summary>
    public override bool IsAlive => !DestroyedFlag && SceneObject is not null && SceneObject.IsAlive;

    internal void SetEnabledRaw(bool value)
    {
        _enabled = value;
        RefreshRunnable();
    }

    internal void RefreshRunnable() => Runnable = Started && _enabled && !DestroyedFlag && SceneObject is not null && SceneObject.ActiveInHierarchy;

    private protected override void OnMarkedDestroyed() => Runnable = false;

    // Lifecycle hooks. The loop calls only the ones a type overrides.

    /// <summary>Once, when the component is added (or its object instantiated).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, on its first frame, before its first <see cref="OnUpdate"/>, while enabled and active.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>
    /// Every frame, after the start-up hooks and before the fixed steps: the place to turn this
    /// frame's input into what <see cref="OnPhysicsStep"/> reads, so a key pressed this frame
    /// acts in this frame's physics.
    /// </summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>Every frame, after the fixed steps.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Every frame, after every component's <see cref="OnUpdate"/> and the routines.</summary>
    protected internal virtual void OnAfterUpdate()
    {
    }

    /// <summary>Every fixed step, before the physics world is stepped.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>A collider of this object's body began touching another.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision)
    {
    }

    /// <summary>
    /// Once, in the physics step in which another collider starts overlapping a trigger collider of this
    /// object (or the other way round).
    /// </summary>
    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>Every physics step while the pair overlaps.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>
    /// Once, in the first physics step in which the pair no longer overlaps. A collider disabled or
    /// destroyed while overlapping ends without this call.
    /// </summary>
    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>Each time it stops being enabled on an active object (also before destruction).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The editor's reset step; scene content calls it when it builds a template.</summary>
    public virtual void AuthoringReset()
    {
    }

    /// <summary>The editor's validation step; scene content calls it after setting fields.</summary>
    public virtual void AuthoringValidate()
    {
    }

    // Look-ups on the owning object.

    /// <summary>
    /// The first live component of type T (a class, base class or interface) on this object, in the order
    /// they were added; null when there is none. Disabled components count.
    /// </summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <see cref="GetComponent{T}"/> as a try pattern.
    public bool TryGetComponent<T>(out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>Every live T on this object, in the order they were added; a new array each call.</summary>
    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    /// <summary>
    /// The first T on this object or below it, depth first; components on inactive objects only with
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Every T on this object and below it, depth first with this object first; a new array each call.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// The first T on this object or a parent, nearest first; components on inactive objects only with
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Every T on this object and its parents, nearest first; a new array each call.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    // Routines and delayed invocation.

    /// <summary>Starts a resumable routine: it runs at once up to its first yield, then the loop resumes it.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var loop = SceneObject.Loop ?? throw new InvalidOperationException("A routine needs a running loop.");
        return loop.Routines.Start(this, routine);
    }

    /// <summary>
    /// Stops a routine started by <see cref="StartRoutine"/>; it is not resumed again. Null and finished
    /// routines are ignored.
    /// </summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.Loop?.Routines.StopAll(this);

    /// <summary>Calls the method of this name (private ones included, no arguments) after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => SceneObject.Loop?.Invocations.Add(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        SceneObject.Loop?.Invocations.Add(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>
    /// Cancels every pending <see cref="Invoke"/> and <see cref="InvokeRepeating"/> of this component.
    /// </summary>
    public void CancelInvoke() => SceneObject.Loop?.Invocations.Cancel(this, null);

    /// <summary>Cancels the pending invocations of that method name on this component.</summary>
    public void CancelInvoke(string methodName) => SceneObject.Loop?.Invocations.Cancel(this, methodName);

    /// <summary>
    /// True while an invocation of that method name is pending on this component; false when no loop runs.
    /// </summary>
    public bool IsInvoking(string methodName) => SceneObject.Loop?.Invocations.IsPending(this, methodName) ?? false;

    internal override void DestroyNow()
    {
        var loop = SceneObject?.Loop;
        if (loop is not null && !loop.IsDisposed)
        {
            loop.DestroyComponentNow(this);
        }
        else
        {
            MarkDestroyed();
        }
    }

    /// <summary>"Object (Type)", for logs.</summary>
    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
