using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Game;
using CrumpleZone.Game.Scenes;
using Raylib_cs;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>
/// The render benchmark's bare loop replays one recorded frame; it only measures the renderer if
/// the replay draws the very picture the host drew. Shadows, the sky, the terrain, the UI and every
/// uniform must come back: a state or a map left out shows up as pixels that differ.
/// </summary>
public sealed class DrawRecordingRenderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public DrawRecordingRenderTests() => EngineStatics.Reset();

    public void Dispose()
    {
        Gpu.Recording = null;
        EngineStatics.Reset();
        _folder.Dispose();
    }

    [DisplayTheory]
    [InlineData(GarageScene.BuildIndex, 1)]
    [InlineData(ProvingGroundScene.BuildIndex, 0)]
    [InlineData(ProvingGroundScene.BuildIndex, 1)]
    public void A_recorded_frame_replayed_draws_the_picture_the_host_drew(int scene, int quality)
    {
        using var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        AutoQuality.Disable();
        QualitySettings.SetQualityLevel(quality);
        using var host = new DesktopHost(640, 360, false, quality) { FpsVisible = false };
        loop.LoadSceneNow(scene);
        for (int i = 0; i < 20; i++)
        {
            host.RunFrame(loop);
            host.Render(loop);
        }

        string hostShot = _folder.File("host.png");
        var recording = new DrawRecording();
        host.RecordNextFrame(recording);
        host.RunFrame(loop);
        host.RequestScreenshot(hostShot);
        host.Render(loop);
        Assert.Null(Gpu.Recording);

        // A frame drawn in between leaves other state behind, as the benchmark's host rounds do.
        host.RunFrame(loop);
        host.Render(loop);

        string bareShot = _folder.File("bare.png");
        Raylib.BeginDrawing();
        recording.Replay();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, bareShot);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();

        var a = PngImage.Load(hostShot);
        var b = PngImage.Load(bareShot);
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                int p = a.Rgb(x, y), q = b.Rgb(x, y);
                int d = Math.Max(Math.Abs(((p >> 16) & 0xFF) - ((q >> 16) & 0xFF)), Math.Max(Math.Abs(((p >> 8) & 0xFF) - ((q >> 8) & 0xFF)), Math.Abs((p & 0xFF) - (q & 0xFF))));
                differing += d > 2 ? 1 : 0;
            }
        }

        Assert.True(recording.Ops.Count > 50, $"only {recording.Ops.Count} calls recorded");
        Assert.True(differing < a.Width * a.Height / 1000, $"{differing} of {a.Width * a.Height} pixels differ");
    }
}
