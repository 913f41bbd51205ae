namespace CrumpleZone.Engine.Core;

/// <summary>
/// An object in a scene: a name, a layer, an active flag, a transform and components.
/// Created while a loop runs it joins that loop's active scene; created with
/// <see cref="CreateTemplate"/> (or with no loop) it is a template outside every scene, whose
/// components stay inert until a copy is instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>A new object at the origin of the running loop's active scene (a template when no loop runs).</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, GameLoop.Current?.ActiveSceneForNewObjects)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        Loop = scene?.Loop ?? GameLoop.Current;
        Loop?.RegisterObject(this);
        scene?.AddRoot(this);
    }

    /// <summary>A template: an object outside every loaded scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    internal static SceneObject CreateDetached(string name, Scene? scene) => new(name, scene);

    /// <summary>The object's transform: one per object for its whole life.</summary>
    public Transform Transform { get; }

    /// <summary>The scene it belongs to; none for templates.</summary>
    public Scene? Scene { get; internal set; }

    internal GameLoop? Loop { get; set; }

    /// <summary>
    /// True for an object outside every scene (made by <see cref="CreateTemplate"/> or with no loop
    /// running): its components get no hooks until a copy is instantiated.
    /// </summary>
    public bool IsTemplate => Scene is null;

    /// <summary>
    /// Editor-facing flags, copied by <see cref="EngineObject.Instantiate(SceneObject)"/>; the engine
    /// itself does not act on them.
    /// </summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>
    /// A free label; "MainCamera" marks the camera <see cref="CrumpleZone.Engine.Rendering.Camera.Main"/>
    /// prefers. Not inherited by children.
    /// </summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            _layer = value;
        }
    }

    /// <summary>
    /// The object's own active flag, whatever its parents say; see <see cref="ActiveInHierarchy"/> for
    /// whether it takes part.
    /// </summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// False once destroyed, or once the loop that owns it is disposed; a template stays alive until
    /// destroyed.
    /// </summary>
    public override bool IsAlive => !DestroyedFlag && (Loop is null || !Loop.IsDisposed);

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component; its <c>OnCreate</c> runs at once, and <c>OnEnabled</c> too when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        Loop?.ComponentAdded(c, runHooks: true);
        return c;
    }

    /// <summary>
    /// Adds a component whose fields <paramref name="setup"/> fills before its <c>OnCreate</c> runs,
    /// as a scene's author sets them before the scene starts: for components that read their
    /// fields on creation.
    /// </summary>
    public T AddComponent<T>(Action<T> setup)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(setup);
        var c = new T();
        Attach(c);
        setup(c);
        Loop?.ComponentAdded(c, runHooks: true);
        return c;
    }

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        Loop?.ComponentAdded(c, runHooks: true);
        return c;
    }

    internal void Attach(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
    }

    internal void Detach(Component c) => _components.Remove(c);

    /// <summary>The first component of type T on this object, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
            {
                return t;
            }
        }

        return null;
    }

    /// <see cref="GetComponent{T}"/> as a try pattern.
    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    /// <summary>First T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First T on this object or a parent, nearest first; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy)
            {
                continue;
            }

            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and below it, in hierarchy order (depth first, this object first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T below this object, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
            {
                list.Add(t);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Every T on this object and its parents, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject._activeInHierarchy)
            {
                foreach (var c in t.SceneObject._components)
                {
                    if (c is T x && !c.DestroyedFlag)
                    {
                        list.Add(x);
                    }
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>Activates or deactivates the object; components whose effective state changes get OnEnabled/OnDisabled in hierarchy order.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (!now)
        {
            Loop?.StopRoutinesOf(this);
        }

        foreach (var c in _components)
        {
            c.RefreshRunnable();
        }

        // Over a rented copy, as a hook may add or remove components: a car hiding the model of
        // a wheel torn off in a crash comes here, and must not allocate.
        int count = _components.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.DestroyedFlag && Loop is not null && !IsTemplate)
            {
                if (now)
                {
                    Loop.RaiseEnabled(c);
                }
                else
                {
                    Loop.RaiseDisabled(c);
                }
            }
        }

        Array.Clear(components, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(components);

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;

    /// <summary>Keeps this root object (and its children) alive when scenes are replaced.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var loop = obj.Loop ?? GameLoop.Current;
        loop?.MoveToPersistentScene(obj.Transform.Root.SceneObject);
    }

    /// <summary>The first loaded object with that name, active or not.</summary>
    public static SceneObject? Find(string name) => GameLoop.Current?.FindObject(name);

    internal override void DestroyNow()
    {
        if (Loop is not null && !Loop.IsDisposed)
        {
            Loop.DestroyObjectNow(this);
        }
        else
        {
            MarkTreeDestroyed();
        }
    }

    internal void MarkTreeDestroyed()
    {
        foreach (var c in _components)
        {
            c.MarkDestroyed();
        }

        MarkDestroyed();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MarkTreeDestroyed();
        }
    }
}
