using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Soak;

namespace CrumpleZone.Benchmarks.Scenes;

/// <summary>
/// One headless 1/60 s frame of the proving ground with 20 and with 40 of the game's road cars
/// crashing into each other and the walls, with damage, parts, lights, particles and level of
/// detail on. At the end it says how many of the frames it ran damaged a car, so the figures can
/// be read as frames of crashing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class CrashFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private GameLoop _loop = null!;
    private DamageCounter _damage = null!;

    [Params(20, 40)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = CrashScene.Start(Cars, out var course);
        _damage = new DamageCounter(_loop);
        Console.WriteLine($"{course.cars.Count} cars crashing, {course.Crashes} crashes in the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(_damage.Report());
        _damage.Dispose();
        _loop.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _loop.Frame(Dt);
        _damage.EndFrame();
    }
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

/// <summary>
/// Counts the collisions that damaged a car of one loop (the damage's own report of a collision
/// that did damage), how many of them were hard crashes, and the frames that had any.
/// </summary>
internal sealed class DamageCounter : IDisposable
{
    private readonly GameLoop _loop;
    private bool _thisFrame;

    public DamageCounter(GameLoop loop)
    {
        _loop = loop;
        Zelvo_Damage.CollisionTaken += OnCollisionTaken;
    }

    public long Frames { get; private set; }

    public long DamagingFrames { get; private set; }

    public long Collisions { get; private set; }

    public long HardCrashes { get; private set; }

    /// <summary>Call after each frame.</summary>
    public void EndFrame()
    {
        Frames++;
        if (_thisFrame)
        {
            DamagingFrames++;
            _thisFrame = false;
        }
    }

    public string Report() =>
        $"{DamagingFrames} of {Frames} frames damaged a car ({(Frames == 0 ? 0 : 100.0 * DamagingFrames / Frames):0} %): {Collisions} damaging collisions, {HardCrashes} of them hard crashes (scaled impulse {Game.Replay.CrashRecorder.HardCrashImpulse} or more)";

    public void Dispose() => Zelvo_Damage.CollisionTaken -= OnCollisionTaken;

    private void OnCollisionTaken(Zelvo_Damage damage, float impulse, System.Numerics.Vector3 point)
    {
        if (!ReferenceEquals(GameLoop.Current, _loop))
        {
            return;
        }

        _thisFrame = true;
        Collisions++;
        if (impulse >= Game.Replay.CrashRecorder.HardCrashImpulse)
        {
            HardCrashes++;
        }
    }
}
