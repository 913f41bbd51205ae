namespace CrumpleZone.Engine.Core;

/// <summary>
/// The loaded scenes of a loop: the active scene new objects join, the scene of objects kept
/// across loads, and the load waiting for the next frame boundary. A load replaces every open
/// scene but the kept one with a fresh scene built by its catalogue entry.
/// </summary>
internal sealed class SceneLoader
{
    private readonly GameLoop _loop;
    private readonly SceneCatalogue _catalogue;
    private readonly Teardown _teardown;
    private readonly List<Scene> _scenes = new();
    private Scene? _persistent;
    private Scene? _active;
    private SceneLoadOperation? _pending;

    public SceneLoader(GameLoop loop, SceneCatalogue catalogue, Teardown teardown)
    {
        _loop = loop;
        _catalogue = catalogue;
        _teardown = teardown;
    }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene? Active => _active;

    public IReadOnlyList<Scene> Loaded => _scenes;

    /// <summary>The active scene, made as "Untitled" when objects are created before any load.</summary>
    public Scene ActiveForNewObjects
    {
        get
        {
            if (_active is null)
            {
                _active = new Scene(_loop, "Untitled", -1);
                _scenes.Add(_active);
            }

            return _active;
        }
    }

    /// <summary>Asks for a load at the next frame boundary (a later request replaces an earlier one); null when no scene has that index.</summary>
    public SceneLoadOperation? Request(int buildIndex)
    {
        if (!_catalogue.Contains(buildIndex))
        {
            Log.Error($"Scene {buildIndex} cannot be loaded: no scene has that build index.");
            return null;
        }

        _pending = new SceneLoadOperation(buildIndex);
        return _pending;
    }

    /// <summary>Carries out the requested load, if any: tears down the open scenes, then builds the new one.</summary>
    public void ApplyPendingLoad()
    {
        var op = _pending;
        if (op is null)
        {
            return;
        }

        _pending = null;
        _catalogue.TryGet(op.BuildIndex, out var entry);
        var fresh = new Scene(_loop, entry.Name, op.BuildIndex);
        var old = _scenes.ToArray();

        // Objects made by teardown hooks (an effect spawned from OnDestroyed) land in the new
        // scene instead of one that is already unloaded.
        _active = fresh;
        _scenes.Add(fresh);
        foreach (var scene in old)
        {
            if (scene != _persistent)
            {
                _teardown.DestroyScene(scene);
                _scenes.Remove(scene);
            }
        }

        _teardown.Compact();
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

    /// <summary>Moves a root object and its children into the scene that loads never replace.</summary>
    public void MoveToPersistent(SceneObject root)
    {
        if (root.IsTemplate)
        {
            return;
        }

        if (_persistent is null)
        {
            _persistent = new Scene(_loop, "DontDestroyOnLoad", -1);
            _scenes.Add(_persistent);
        }

        if (root.Scene == _persistent)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        MoveTree(root, _persistent);
        _persistent.AddRoot(root);
    }

    /// <summary>Sets the scene of an object and of all its children.</summary>
    public static void MoveTree(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MoveTree(obj.Transform.GetChild(i).SceneObject, scene);
        }
    }

    /// <summary>Tears down every loaded scene, the kept one included (the loop is going away).</summary>
    public void DestroyAll()
    {
        foreach (var scene in _scenes.ToArray())
        {
            _teardown.DestroyScene(scene);
        }
    }
}
