using System.Globalization;
using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// Pictures of a driving scene as a player sees it, for looking at a place while building it:
/// <c>world-shots --scene N [--quality Q] [--night] [--out DIR]</c> puts the player's car at each spot of the
/// scene's tour and saves the chase camera's view, then a few views from above. The tours are the
/// places a player drives to first.
/// </summary>
internal static class WorldShots
{
    // Place: the player's car put at the spot (or, with Above, the camera high over it). Behind traffic: the
    // player's car in a lane a few car lengths behind the first traffic car. Roof: the player's car
    // laid on its roof at the spot, pictured once it has been put back (the notice showing).
    private enum View { Place, BehindTraffic, Roof }

    private readonly record struct Shot(string Name, Vector3 Position, float Heading, float Above, View Kind = View.Place);

    private static readonly Dictionary<int, Shot[]> Tours = new()
    {
        [ProvingGroundScene.BuildIndex] =
        [
            new("start", ProvingGroundScene.SpawnPosition, 0f, 0f),
            new("loop-east", new Vector3(47.5f, 0.05f, -40f), 0f, 0f),
            new("loop-north-bend", new Vector3(-30f, 0.05f, 100f), 120f, 0f),
            new("junction-west", new Vector3(-40f, 0.05f, -2.5f), -90f, 0f),
            new("runway-south", new Vector3(ProvingGroundScene.RunwayX + 4f, 0.05f, -170f), 0f, 0f),
            new("runway-hangars", new Vector3(ProvingGroundScene.RunwayX - 8f, 0.05f, -30f), -60f, 0f),
            new("jump-road", new Vector3(10f, 0.05f, ProvingGroundScene.JumpRoadZ - 2.5f), 90f, 0f),
            new("service-road", new Vector3(10f, 0.05f, ProvingGroundScene.ServiceRoadZ - 2.5f), 90f, 0f),
            new("fence-east", new Vector3(150f, 0.05f, -20f), 70f, 0f),
            new("fence-north", new Vector3(-60f, 0.05f, 180f), 20f, 0f),
            new("behind-traffic", Vector3.Zero, 0f, 0f, View.BehindTraffic),
            new("put-back", new Vector3(20f, 1.4f, -30f), 30f, 0f, View.Roof),
            new("above-middle", new Vector3(0f, 0f, 0f), 0f, 260f),
            new("above-west", new Vector3(-110f, 0f, 0f), 0f, 200f),
            new("above-east", new Vector3(100f, 0f, 20f), 0f, 200f),
        ],
        [DemolitionYardScene.BuildIndex] =
        [
            new("start", DemolitionYardScene.SpawnPosition, 0f, 0f),
            new("wall-north", new Vector3(10f, 0.05f, 30f), 20f, 0f),
            new("corner-south-west", new Vector3(-25f, 0.05f, -25f), -135f, 0f),
            new("above", Vector3.Zero, 0f, 110f),
        ],
        [CrashLabScene.BuildIndex] =
        [
            new("start", CrashLabScene.SpawnPosition, 0f, 0f),
            new("wall-east", new Vector3(120f, 0.05f, 60f), 80f, 0f),
            new("above", Vector3.Zero, 0f, 320f),
        ],
    };

    public static int Run(string[] args)
    {
        int scene = int.Parse(Value(args, "--scene") ?? "1", CultureInfo.InvariantCulture);
        int quality = int.Parse(Value(args, "--quality") ?? "0", CultureInfo.InvariantCulture);
        string folder = Value(args, "--out") ?? "world-shots";
        bool night = args.Contains("--night");
        if (!Tours.TryGetValue(scene, out var tour))
        {
            Console.Error.WriteLine($"world-shots: no tour of scene {scene} (there are tours of {string.Join(", ", Tours.Keys)})");
            return 2;
        }

        if (DesktopHost.CheckDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }

        Directory.CreateDirectory(folder);
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        Application.TargetFrameRate = 0;
        using var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        using var host = new DesktopHost(1280, 720, false, quality);
        host.FpsVisible = false;
        loop.LoadSceneNow(scene);
        if (night && SceneObject.Find("Sun") is { } sun && sun.GetComponent<SceneNight>() is null)
        {
            sun.AddComponent<SceneNight>();
        }

        Frames(host, loop, 120);
        Zelvo_UIManager.Instance?.ShowHelp(false);
        foreach (var shot in tour)
        {
            Take(host, loop, shot, Path.Combine(folder, $"scene{scene}-{shot.Name}.png"));
            Console.WriteLine($"{shot.Name}: {Path.Combine(folder, $"scene{scene}-{shot.Name}.png")}");
        }

        return 0;
    }

    private static void Take(DesktopHost host, GameLoop loop, Shot shot, string path)
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        var rig = loop.FindFirst<Zelvo_Camera>();
        var view = Camera.Main;
        if (shot.Above > 0f)
        {
            // The rig lets go of the camera, which looks straight down from high above the spot.
            if (rig is not null)
            {
                rig.Enabled = false;
            }

            // Without the haze, which at this height would hide the ground a player drives on.
            view?.Transform.SetPositionAndRotation(shot.Position + new Vector3(0f, shot.Above, -shot.Above * 0.35f), Mathx.Euler(70f, 0f, 0f));
            bool fog = RenderSettings.FogEnabled;
            RenderSettings.FogEnabled = false;
            Frames(host, loop, 10);
            host.RequestScreenshot(path);
            Frames(host, loop, 1);
            RenderSettings.FogEnabled = fog;
            return;
        }
        else
        {
            if (rig is not null)
            {
                rig.Enabled = true;
            }

            var recovery = loop.FindFirst<CarRecovery>();
            int putBacks = recovery?.putBacks ?? 0;
            if (car is not null)
            {
                Put(loop, car, shot);
            }

            if (shot.Kind == View.Roof && recovery is not null)
            {
                // Lying on its roof, then once it is back on its wheels, a moment more for the notice.
                Frames(host, loop, 40);
                host.RequestScreenshot(Path.ChangeExtension(path, null) + "-lying.png");
                for (int i = 0; i < 900 && recovery.putBacks == putBacks; i++)
                {
                    Frames(host, loop, 1);
                }

                Frames(host, loop, 10);
            }
            else
            {
                Frames(host, loop, 90);
            }
        }

        host.RequestScreenshot(path);
        Frames(host, loop, 1);
    }

    private static void Put(GameLoop loop, Zelvo_CarController car, Shot shot)
    {
        car.StopMotion();
        switch (shot.Kind)
        {
            case View.BehindTraffic when loop.FindFirst<RoadTraffic>() is { drivers.Count: > 0 } traffic && traffic.drivers[0].lane is { } lane:
                float at = traffic.drivers[0].along - 16f;
                car.Teleport(lane.PointAt(at) + new Vector3(0f, 0.05f, 0f), Mathx.LookRotation(lane.DirectionAt(at), Vector3.UnitY));
                break;
            case View.Roof:
                car.Teleport(shot.Position, Mathx.Euler(0f, shot.Heading, 180f));
                break;
            default:
                car.Teleport(shot.Position, Mathx.Euler(0f, shot.Heading, 0f));
                break;
        }
    }

    private static void Frames(DesktopHost host, GameLoop loop, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunFrame(loop);
            host.Render(loop);
        }
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
