using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Replay;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Gameplay;

/// <summary>
/// What the crash recording costs a driving frame: one headless 1/60 s frame of the crash lab
/// with 20 kit cars driving circles, with the recorder held still (the baseline) and recording;
/// and the recorder's own sample of every body on its own, for scale.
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

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        _loop = new GameLoop();
        GameBoot.RegisterScenes(_loop.Scenes);
        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        _loop.RunFrames(2, Dt);

        var template = KitCarTemplate.Create("BenchCar");
        var pedals = new Zelvo_Inputs { throttleInput = 0.45f, steerInput = 0.35f };
        for (int i = 1; i < Cars; i++)
        {
            var position = new Vector3(-100f + ((i % 8) * 25f), 0.05f, -130f + ((i / 8) * 22f));
            var car = Zelvo_CarSpawner.SpawnVehicle(template, position, Quaternion.Identity, false, true, true)!;
            car.Inputs!.OverrideInputs(pedals);
        }

        Zelvo_SceneManager.Instance.activePlayerVehicle!.Inputs!.OverrideInputs(pedals);
        _recorder = _loop.FindAll<CrashRecorder>()[0];

        // Long enough for every car and body to be found and the rings to be full and rolling.
        _loop.RunFrames(60 * 25, Dt);
        if (_loop.FindAll<Zelvo_CarController>().Count != Cars || _recorder.Record.BodyCount < Cars)
        {
            throw new InvalidOperationException($"The recorder follows {_recorder.Record.BodyCount} bodies; {Cars} cars were expected.");
        }

        Console.WriteLine($"recording {_recorder.Record.BodyCount} bodies and {_recorder.Record.CarCount} cars, {_recorder.Record.FrameCount} frames and {_recorder.Record.CollisionCount} collisions kept, last hard crash at {_recorder.LastHardCrash:0.0} s of {_recorder.Clock:0.0} s");
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        _recorder.Paused = true;
        _loop.Frame(Dt);
    }

    [Benchmark]
    public void RecordedFrame()
    {
        _recorder.Paused = false;
        _loop.Frame(Dt);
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
