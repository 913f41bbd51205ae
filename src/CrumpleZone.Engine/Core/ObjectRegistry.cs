namespace CrumpleZone.Engine.Core;

/// <summary>
/// Every object and component a loop knows, in creation order (templates included), and the
/// look-ups over them. Destroyed entries stay until the next compaction at a frame boundary, so
/// every look-up skips them.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();

    public void Add(SceneObject obj) => _objects.Add(obj);

    public void Add(Component c) => _components.Add(c);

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

    public void FindAll<T>(List<T> results, bool includeInactive)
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

    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        AllObjects(list);
        return list;
    }

    public void AllObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in _objects)
        {
            if (!o.DestroyedFlag)
            {
                results.Add(o);
            }
        }
    }

    /// <summary>The first live object of the loaded scenes with that name; templates are not found.</summary>
    public SceneObject? FindObject(string name)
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

    /// <summary>Marks every object still alive destroyed, without hooks (the loop is going away).</summary>
    public void MarkAllDestroyed()
    {
        foreach (var o in _objects)
        {
            if (!o.DestroyedFlag)
            {
                o.MarkTreeDestroyed();
            }
        }
    }

    public void Compact()
    {
        _objects.RemoveAll(static o => o.DestroyedFlag);
        _components.RemoveAll(static c => c.DestroyedFlag);
    }
}
