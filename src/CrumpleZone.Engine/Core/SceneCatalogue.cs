namespace CrumpleZone.Engine.Core;

/// <summary>The scenes the game can load, each a builder that fills a fresh scene, by build index.</summary>
public sealed class SceneCatalogue
{
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _scenes = new();

    /// <summary>
    /// Makes a scene loadable under a build index; the builder runs on the main thread each time the scene
    /// loads and fills a fresh, empty scene. Registering an index again replaces the entry.
    /// </summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _scenes[buildIndex] = (name, build);

    /// <summary>True when a builder is registered under that index.</summary>
    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>How many scenes are registered.</summary>
    public int Count => _scenes.Count;

    /// <summary>The registered indices in ascending order.</summary>
    public IEnumerable<int> BuildIndices => _scenes.Keys;

    /// <summary>The name the scene was registered under, or empty for an unknown index.</summary>
    public string NameOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var s) ? s.Name : "";

    internal bool TryGet(int buildIndex, out (string Name, Action<Scene> Build) entry) => _scenes.TryGetValue(buildIndex, out entry);
}
