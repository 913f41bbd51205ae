using System.Diagnostics;
using System.Globalization;
using CrumpleZone.Desktop;
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Game;
using Raylib_cs;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// One of the game's scenes (the player's car parked) through the desktop host, beside a bare
/// raylib loop that draws the same frame: every raylib call of one host frame, recorded with its
/// values, and replayed call by call in the same window, so both draw the same meshes with the same
/// shaders, uniforms, shadow pass, sky and UI, and the bare loop does none of the renderer's own
/// work (finding, sorting and culling the scene, picking lights and levels of detail).
/// </summary>
internal static class SceneFps
{
    public static readonly (string Name, int BuildIndex)[] Scenes =
    [
        ("garage", 0), ("proving", 1), ("yard", 2), ("lab", 9),
    ];

    public static List<(double Bare, double Host)> Run(int buildIndex, int frames, int rounds, int width, int height, int quality, string? screenshot)
    {
        Application.TargetFrameRate = 0;
        using var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        AutoQuality.Disable();
        QualitySettings.SetQualityLevel(quality);
        using var host = new DesktopHost(width, height, false, quality);
        host.FpsVisible = false;
        loop.LoadSceneNow(buildIndex);

        double logic = 0, drawing = 0;
        int timed = 0;
        void HostFrame()
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(loop);
            long t1 = Stopwatch.GetTimestamp();
            host.Render(loop);
            logic += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            drawing += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            timed++;
        }

        // Settled: the scene built, the cars come to rest, every mesh on the GPU.
        for (int i = 0; i < 90; i++)
        {
            HostFrame();
        }

        var recording = new DrawRecording();
        host.RecordNextFrame(recording);
        HostFrame();

        static void BareFrame(DrawRecording r)
        {
            Raylib.BeginDrawing();
            r.Replay();
            Raylib.EndDrawing();
        }

        for (int i = 0; i < 30; i++)
        {
            BareFrame(recording);
        }

        var pairs = new List<(double Bare, double Host)>();
        for (int round = 1; round <= rounds; round++)
        {
            bool bareFirst = round % 2 == 1;
            double b = 0, h = 0;
            for (int turn = 0; turn < 2; turn++)
            {
                var watch = Stopwatch.StartNew();
                bool bare = (turn == 0) == bareFirst;
                for (int i = 0; i < frames; i++)
                {
                    if (bare)
                    {
                        BareFrame(recording);
                    }
                    else
                    {
                        HostFrame();
                    }
                }

                double fps = frames / watch.Elapsed.TotalSeconds;
                if (bare)
                {
                    b = fps;
                }
                else
                {
                    h = fps;
                }
            }

            pairs.Add((b, h));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round} ({(bareFirst ? "bare first" : "host first")}): bare {b:0.0} fps, host {h:0.0} fps, ratio {h / b:0.00}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one frame: {recording.Ops.Count} raylib calls, {Count(recording, DrawOpCode.Mesh)} of them meshes, {Count(recording, DrawOpCode.Uniform) + Count(recording, DrawOpCode.UniformMatrix)} uniforms, {Count(recording, DrawOpCode.BindFramebuffer)} shadow maps drawn; a host frame's main thread: {logic / timed:0.00} ms game, {drawing / timed:0.00} ms drawing"));
        if (screenshot is not null)
        {
            host.RequestScreenshot(screenshot);
            HostFrame();

            // The bare loop's own picture beside it, to see that it drew the same frame.
            Raylib.BeginDrawing();
            recording.Replay();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.ChangeExtension(screenshot, null) + "-bare.png");
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }

        return pairs;
    }

    private static int Count(DrawRecording r, DrawOpCode code)
    {
        int n = 0;
        foreach (var op in r.Ops)
        {
            n += op.Code == code ? 1 : 0;
        }

        return n;
    }
}
