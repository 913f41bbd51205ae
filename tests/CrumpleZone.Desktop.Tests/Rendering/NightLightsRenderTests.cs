using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Game;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;
using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>
/// Night drawn in a real window and read off screenshots: the crash lab's road ahead of each car
/// with its headlights off, on low and on high beam, and the demolition yard's floor under its
/// floodlights. Brightness is the mean of red, green and blue, 0 to 255.
/// </summary>
public sealed class NightLightsRenderTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public NightLightsRenderTests(ITestOutputHelper output)
    {
        _output = output;
        EngineStatics.Reset();
    }

    public void Dispose()
    {
        EngineStatics.Reset();
        _folder.Dispose();
    }

    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private static float Brightness(PngImage image, int x, int y)
    {
        int rgb = image.Rgb(Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
        return (((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF)) / 3f;
    }

    /// <summary>The mean brightness of a strip of ground <paramref name="metres"/> ahead of the camera along the car's heading.</summary>
    private static float RoadAt(PngImage image, Camera camera, float metres)
    {
        Vector3 forward = Player.Transform.Forward;
        forward.Y = 0f;
        Vector3 ground = camera.Transform.Position + (Vector3.Normalize(forward) * metres);
        ground.Y = 0f;
        var p = camera.WorldToScreenPoint(ground);
        float sum = 0f;
        int n = 0;
        for (int dx = -40; dx <= 40; dx += 4)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                sum += Brightness(image, (int)p.X + dx, (int)p.Y + dy);
                n++;
            }
        }

        return sum / n;
    }

    // The game's loop with its scenes, scene buildIndex open and its first frames run.
    private static GameLoop Open(int buildIndex, int frames)
    {
        var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        loop.LoadSceneNow(buildIndex);
        loop.RunFrames(frames, Dt);
        return loop;
    }

    private PngImage Shoot(DesktopHost host, GameLoop loop, string name)
    {
        string path = _folder.File(name);
        loop.RunFrames(2, Dt);
        host.RequestScreenshot(path);
        host.Render(loop);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return PngImage.Load(path);
    }

    /// <summary>
    /// On every player car, turned away from the lab's wall towards 140 m of open asphalt and seen
    /// from its bumper: the low beams lift the road well clear of the unlit road out to 40 m, and the
    /// high beams farther still.
    /// </summary>
    [DisplayFact]
    public void At_night_the_low_beams_light_the_road_40_m_ahead_and_the_high_beams_farther_on_every_car()
    {
        using var host = new DesktopHost(1280, 720, false, 2) { FpsVisible = false };
        using var loop = Open(CrashLabScene.BuildIndex, 10);
        var lab = loop.FindFirst<CrashLabControls>()!;
        lab.SetNight(true);
        for (int design = 1; design <= VehicleDesigns.All.Count; design++)
        {
            lab.NextDesign();
            loop.RunFrames(30, Dt);
            Player.Teleport(new Vector3(0f, 0.05f, -5f), Mathx.Euler(0f, 180f, 0f));
            Zelvo_UIManager.Instance!.SceneObject.SetActive(false);
            Zelvo_SceneManager.Instance.activePlayerCamera!.SetMode(Zelvo_Camera.CameraMode.Bumper);
            loop.RunFrames(60, Dt);
            var camera = Camera.Main!;
            string name = Player.SceneObject.Name;

            var dark = Shoot(host, loop, "dark.png");
            Player.Lights!.lowBeamHeadlights = true;
            loop.RunFrames(30, Dt);
            var low = Shoot(host, loop, name + " low.png");
            Player.Lights.highBeamHeadlights = true;
            loop.RunFrames(30, Dt);
            var high = Shoot(host, loop, name + " high.png");
            Player.Lights.highBeamHeadlights = false;
            Player.Lights.lowBeamHeadlights = false;

            float Lift(PngImage lit, float metres) => RoadAt(lit, camera, metres) - RoadAt(dark, camera, metres);
            _output.WriteLine($"{name}: road lifted by the low beams {Lift(low, 10f):F0} / {Lift(low, 20f):F0} / {Lift(low, 40f):F0} at 10 / 20 / 40 m, by the high beams {Lift(high, 40f):F0} / {Lift(high, 60f):F0} / {Lift(high, 80f):F0} at 40 / 60 / 80 m (unlit {RoadAt(dark, camera, 40f):F0})");
            Assert.True(Lift(low, 10f) > 70f && Lift(low, 20f) > 35f && Lift(low, 40f) > 15f, $"{name}: low beams lift the road {Lift(low, 10f):F0} / {Lift(low, 20f):F0} / {Lift(low, 40f):F0} at 10 / 20 / 40 m");
            Assert.True(Lift(high, 60f) > 25f && Lift(high, 40f) > 1.5f * Lift(low, 40f), $"{name}: high beams lift the road {Lift(high, 40f):F0} at 40 m, {Lift(high, 60f):F0} at 60 m");
        }
    }

    /// <summary>The yard seen from 110 m straight above: its floor is lit everywhere on a 20 m grid, the middle too.</summary>
    [DisplayFact]
    public void The_demolition_yards_floodlights_light_its_whole_floor()
    {
        using var host = new DesktopHost(1280, 720, false, 2) { FpsVisible = false };
        using var loop = Open(DemolitionYardScene.BuildIndex, 30);
        Zelvo_UIManager.Instance!.SceneObject.SetActive(false);
        // The derby pad's hint beside the spawn would lie across the picture's top row.
        SceneObject.Find("Career Screen")?.SetActive(false);
        Zelvo_SceneManager.Instance.activePlayerCamera!.Enabled = false;
        var camera = Camera.Main!;
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 110f, 0f), Mathx.Euler(90f, 0f, 0f));
        loop.RunFrames(30, Dt);
        var image = Shoot(host, loop, "yard.png");

        float darkest = float.MaxValue;
        foreach (float z in (float[])[40f, 20f, 0f, -20f, -40f])
        {
            string row = $"z {z,4}:";
            foreach (float x in (float[])[-40f, -20f, 0f, 20f, 40f])
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, 0.02f, z));
                float b = Brightness(image, (int)p.X, (int)p.Y);
                darkest = MathF.Min(darkest, b);
                row += $" {b,4:F0}";
            }

            _output.WriteLine(row);
        }

        Assert.True(darkest > 50f, $"the yard's floor is only {darkest:F0} at its darkest");
    }
}
