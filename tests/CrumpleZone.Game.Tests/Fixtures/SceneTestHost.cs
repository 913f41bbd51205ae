namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// The game as the program boots it, for one test: a <see cref="TestLoop"/> with every asset and
/// scene the game registers, and (when a build index is given) that scene loaded and its first two
/// frames run.
/// </summary>
internal sealed class SceneTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TestLoop _test = new();

    public SceneTestHost(int? buildIndex = null)
    {
        GameBoot.RegisterScenes(Loop.Scenes);
        if (buildIndex is { } index)
        {
            Loop.LoadSceneNow(index);
            Frames(2);
        }
    }

    public GameLoop Loop => _test.Loop;

    /// <summary>Runs 1/60 s frames the way the host does, with <paramref name="held"/> keys down throughout.</summary>
    public void Frames(int count, params Key[] held) => HeldKeys.Frames(Loop, count, held);

    public void Dispose() => _test.Dispose();
}
