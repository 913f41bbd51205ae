namespace CrumpleZone.Engine.Core;

/// <summary>A loaded scene: its root objects in order, its name and build index.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameLoop loop, string name, int buildIndex)
    {
        Loop = loop;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The name the scene was registered under in the catalogue.</summary>
    public string Name { get; }

    /// <summary>The index it was registered under; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// True until a later load replaces the scene; then its objects are destroyed and it stays unloaded.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;

    internal GameLoop Loop { get; }

    /// <summary>The objects of the scene without a parent, in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>"Name (#index)", for logs.</summary>
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
