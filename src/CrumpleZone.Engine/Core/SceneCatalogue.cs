namespace CrumpleZone.Engine.Core;

/// <summary>The scenes the game can load, each a builder that fills a fresh scene, by build index.</summary>
public sealed class SceneCatalogue
{
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _scenes = new();

    public void Register(int buildIndex, string name, Action<Scene> build) => _scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public int Count => _scenes.Count;

    public IEnumerable<int> BuildIndices => _scenes.Keys;

    public string NameOf(int buildIndex) => _scenes.TryGetValue(buildIndex, out var s) ? s.Name : "";

    internal bool TryGet(int buildIndex, out (string Name, Action<Scene> Build) entry) => _scenes.TryGetValue(buildIndex, out entry);
}
