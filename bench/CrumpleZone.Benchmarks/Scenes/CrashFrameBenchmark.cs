using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Soak;

namespace CrumpleZone.Benchmarks.Scenes;

/// <summary>
/// One headless 1/60 s frame of the proving ground with 20 and with 40 of the game's road cars
/// crashing into each other and the walls, with damage, parts, lights, particles and level of
/// detail on.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class CrashFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private GameLoop _loop = null!;

    [Params(20, 40)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = CrashScene.Start(Cars, out var course);
        Console.WriteLine($"{course.cars.Count} cars crashing, {course.Crashes} crashes in the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Frame(Dt);
}

/// <summary>The proving ground with a crash course of the given size, after a warm-up in which the cars have started crashing.</summary>
internal static class CrashScene
{
    public static GameLoop Start(int cars, out CrashCourse course, float warmUpSeconds = 8f)
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        loop.RunFrames(2, 1f / 60f);
        course = new SceneObject("Crash Course").AddComponent<CrashCourse>().Populate(cars);
        loop.RunSeconds(warmUpSeconds);
        return loop;
    }
}
