using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;
using CrumpleZone.Game;

namespace CrumpleZone.Benchmarks.VehicleKit;

/// <summary>
/// One headless 1/60 s frame of the crash lab with 20 and with 40 kit cars driving circles on
/// its ground: drivetrain, wheels, physics, camera and HUD together.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class KitCarsFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private GameLoop _loop = null!;

    /// <summary>The loop of the set-up, for the stopwatch runs that time its parts.</summary>
    internal GameLoop Loop => _loop;

    [Params(20, 40)]
    public int Cars { get; set; }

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
            // A grid behind the start line, 18 m apart, each car circling in its own cell.
            var position = new Vector3(-100f + ((i % 8) * 25f), 0.05f, -130f + ((i / 8) * 22f));
            var car = Zelvo_CarSpawner.SpawnVehicle(template, position, Quaternion.Identity, false, true, true)!;
            car.Inputs!.OverrideInputs(pedals);
        }

        Zelvo_SceneManager.Instance.activePlayerVehicle!.Inputs!.OverrideInputs(pedals);
        _loop.RunFrames(300, Dt);

        // A frame of parked cars would measure nothing: make sure every car is on the move.
        var cars = _loop.FindAll<Zelvo_CarController>();
        float slowest = float.MaxValue;
        foreach (var car in cars)
        {
            slowest = MathF.Min(slowest, car.Rigid!.Velocity.Length());
        }

        if (cars.Count != Cars || slowest < 3f)
        {
            throw new InvalidOperationException($"{cars.Count} cars, the slowest at {slowest} m/s: the cars are not all driving.");
        }

        Console.WriteLine($"{cars.Count} cars driving, the slowest at {slowest:0.0} m/s");
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Frame(Dt);
}
