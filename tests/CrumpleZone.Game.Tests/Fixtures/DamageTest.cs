using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>A <see cref="TestLoop"/> with the scene registry for each damage test.</summary>
public abstract class DamageTest : IDisposable
{
    private readonly TestLoop _test = new();

    protected DamageTest()
    {
        Registry = Zelvo_SceneManager.Instance;
    }

    protected GameLoop Loop => _test.Loop;

    protected Zelvo_SceneManager Registry { get; }

    /// <summary>Frames with the damage passes' form pinned (the registry's own probe would flip it after a second).</summary>
    protected void Frames(int count, bool workers = false)
    {
        for (int i = 0; i < count; i++)
        {
            Registry.mutlithreadingSupported = workers;
            Loop.RunFrames(1);
        }

        Registry.mutlithreadingSupported = workers;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; worker tasks get real time to finish between
    /// frames. The minute is a guard against a hang, not a speed check: a loaded machine may take
    /// seconds where a quiet one takes milliseconds.
    /// </summary>
    protected void FramesUntil(Func<bool> done, bool workers = true)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (done())
            {
                return;
            }

            Frames(1, workers);
            Thread.Sleep(1);
        }

        Assert.True(done(), "The condition never came true.");
    }

    /// <summary>Drives frames until a worker pass has finished, observing its outcome.</summary>
    protected void Await(Task pass, bool workers = true)
    {
        FramesUntil(() => pass.IsCompleted, workers);
        pass.GetAwaiter().GetResult();
    }

    /// <summary>Drives frames until a worker task has finished and returns its result.</summary>
    protected T Await<T>(Task<T> pending, bool workers = true)
    {
        FramesUntil(() => pending.IsCompleted, workers);
        return pending.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _test.Dispose();
        GC.SuppressFinalize(this);
    }
}
