namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// The one way a game test gets a loop: the process-wide state reset (<see cref="GameStatics"/>),
/// then a fresh, empty loop. Disposing it ends the loop and resets the state again. The other
/// fixtures are built on it.
/// </summary>
internal sealed class TestLoop : IDisposable
{
    public TestLoop()
    {
        GameStatics.Reset();
        Loop = new GameLoop();
    }

    public GameLoop Loop { get; }

    public void Dispose()
    {
        Loop.Dispose();
        GameStatics.Reset();
    }
}
