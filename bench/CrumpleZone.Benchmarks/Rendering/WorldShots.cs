using System.Globalization;
using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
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
    private readonly record struct Shot(string Name, Vector3 Position, float Heading, float Above);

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
            new("above-middle", new Vector3(0f, 0f, 0f), 0f, 260f),
            new("above-west", new Vector3(-110f, 0f, 0f), 0f, 200f),
            new("above-east", new Vector3(100f, 0f, 20f), 0f, 200f),
        ],
        [DemolitionYardScene.BuildIndex] =
        [
            new("start", DemolitionYardScene.SpawnPosition, 0f, 0f),
            new("wall-north", new Vector3(10f, 0.05f, 30f), 20f, 0f),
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
        loop.LoadSceneNow(scene);
        if (night && SceneObject.Find("Sun") is { } sun && sun.GetComponent<SceneNight>() is null)
        {
            sun.AddComponent<SceneNight>();
        }

        Frames(host, loop, 120);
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

            view?.Transform.SetPositionAndRotation(shot.Position + new Vector3(0f, shot.Above, -shot.Above * 0.35f), Mathx.Euler(70f, 0f, 0f));
            Frames(host, loop, 10);
        }
        else
        {
            if (rig is not null)
            {
                rig.Enabled = true;
            }

            if (car is not null)
            {
                car.StopMotion();
                car.Teleport(shot.Position, Mathx.Euler(0f, shot.Heading, 0f));
            }

            Frames(host, loop, 90);
        }

        host.RequestScreenshot(path);
        Frames(host, loop, 1);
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
