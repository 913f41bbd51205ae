using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components, assets.
/// A destroyed object, and every object of a disposed loop, reports <see cref="IsAlive"/> false;
/// game code treats such a cached reference as missing.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private bool _destroyed;

    /// <summary>
    /// Gives the object a new <see cref="InstanceId"/>; subclasses are made only by the engine's own types.
    /// </summary>
    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique, stable for the process.</summary>
    public int InstanceId { get; }

    /// <summary>
    /// The object's name, as logs and look-ups by name see it; components and transforms read and write
    /// their object's name.
    /// </summary>
    public virtual string Name { get; set; } = "";

    /// <summary>False once destroyed (or once the loop that owned it was disposed).</summary>
    public virtual bool IsAlive => !_destroyed;

    /// <summary>
    /// True when <paramref name="obj"/> is set and alive; after a true answer the compiler knows it is set.
    /// </summary>
    public static bool IsLive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    internal void MarkDestroyed()
    {
        _destroyed = true;
        OnMarkedDestroyed();
    }

    private protected virtual void OnMarkedDestroyed()
    {
    }

    internal bool DestroyedFlag => _destroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of scaled time, at the end of that frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var loop = GameLoop.Current;
        if (loop is null)
        {
            obj.DestroyNow();
            return;
        }

        loop.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, running the destruction hooks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is not null && obj.IsAlive)
        {
            obj.DestroyNow();
        }
    }

    internal virtual void DestroyNow() => MarkDestroyed();

    /// <summary>A deep copy of <paramref name="template"/> in the active scene, at its own pose.</summary>
    public static SceneObject Instantiate(SceneObject template) => Cloner.Instantiate(template, null, null, null, false);

    /// <summary>A deep copy placed under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent) => Cloner.Instantiate(template, null, null, parent, false);

    /// <summary>A deep copy at a world pose, optionally under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(template, position, rotation, parent, true);

    /// <summary>A deep copy of the component's object; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        Cloner.Instantiate(component.SceneObject, position, rotation, parent, true, out var map);
        return (T)map[component];
    }

    /// <inheritdoc cref="Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>
    public static T Instantiate<T>(T component)
        where T : Component
    {
        Cloner.Instantiate(component.SceneObject, null, null, null, false, out var map);
        return (T)map[component];
    }

    /// <summary>The name, for logs.</summary>
    public override string ToString() => Name;
}
