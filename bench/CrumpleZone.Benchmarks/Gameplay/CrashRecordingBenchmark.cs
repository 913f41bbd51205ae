using BenchmarkDotNet.Attributes;
using CrumpleZone.Benchmarks.Scenes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Game.Replay;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Gameplay;

/// <summary>
/// What the crash recording costs a crashing frame: one headless 1/60 s frame of the proving
/// ground with 20 of the game's road cars crashing into each other and the walls (hard crashes
/// every second or so, each one a collision the recorder takes in with its dents), with the
/// recorder held still (the baseline) and recording; and the recorder's own step and sample on
/// their own, for scale. At the end it says how many hard crashes the frames held.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class CrashRecordingBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Cars = 20;

    private GameLoop _loop = null!;
    private CrashRecorder _recorder = null!;
    private DamageCounter _damage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = CrashScene.Start(Cars, out _);
        _recorder = _loop.FindAll<CrashRecorder>()[0];

        // Long enough for every car and body to be found and the rings to be full and rolling.
        _loop.RunFrames(60 * 25, Dt);
        if (_loop.FindAll<Zelvo_CarController>().Count < Cars || _recorder.Record.BodyCount < Cars)
        {
            throw new InvalidOperationException($"The recorder follows {_recorder.Record.BodyCount} bodies; {Cars} cars were expected.");
        }

        _damage = new DamageCounter(_loop);
        Console.WriteLine($"recording {_recorder.Record.BodyCount} bodies and {_recorder.Record.CarCount} cars, {_recorder.Record.FrameCount} frames and {_recorder.Record.CollisionCount} collisions kept");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(_damage.Report());
        _damage.Dispose();
        _loop.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        _recorder.Paused = true;
        _loop.Frame(Dt);
        _damage.EndFrame();
    }

    [Benchmark]
    public void RecordedFrame()
    {
        _recorder.Paused = false;
        _loop.Frame(Dt);
        _damage.EndFrame();
    }

    [Benchmark]
    public void RecorderStepOnly()
    {
        _recorder.Paused = false;
        _recorder.Step(Dt);
    }

    [Benchmark]
    public void SampleOnly()
    {
        _recorder.Paused = false;
        _recorder.Step(1f / CrashRecord.SampleRate);
    }
}
