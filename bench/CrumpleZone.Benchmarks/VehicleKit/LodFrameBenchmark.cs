/*
 * Measures what level of detail saves per frame by running the same crowd of cars twice, once for
 * each value of LevelOfDetail. Setup builds the scene, spawns the cars and lets them get moving;
 * Frame then advances that same loop by one step per call, so the simulation carries on from call
 * to call until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.VehicleKit;

/// <summary>
/// One headless frame of the crash lab with 30 of the game's cars driving circles 90 to 140 m
/// from the camera, with their level of detail following the distance against held at level 0.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class LodFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private const int Cars = 30;

    private GameLoop _loop = null!;

    [Params(true, false)]
    public bool LevelOfDetail { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        _loop = new GameLoop();
        GameBoot.RegisterScenes(_loop.Scenes);
        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        _loop.RunFrames(2, Dt);

        var template = Saloon.Create();
        var pedals = new Zelvo_Inputs { throttleInput = 0.45f, steerInput = 0.35f };
        for (int i = 0; i < Cars; i++)
        {
            // Three rows of ten: car 0 stands at X -120, Z 100 and car 29 at X 114, Z 128.
            var position = new Vector3(-120f + ((i % 10) * 26f), 0.05f, 100f + ((i / 10) * 14f));
            var car = Zelvo_CarSpawner.SpawnVehicle(template, position, Quaternion.Identity, false, true, true)!;
            car.Inputs!.OverrideInputs(pedals);
            car.Lod!.forceToFirstLevel = !LevelOfDetail;
        }

        _loop.RunFrames(300, Dt);
        // Shows whether the setting took effect, as distance should only raise levels when they
        // aren't forced to the first.
        int far = _loop.FindAll<Zelvo_Lod>().Count(l => l.currentLODLevel > 0);
        Console.WriteLine($"{far} of {Cars} cars past level 0");
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Frame(Dt);
}
