using System.Diagnostics;
using System.Globalization;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;

namespace CrumpleZone.Benchmarks.Scenes;

/// <summary>
/// Headless frame times of whole scenes with the player car driven the way a script drives it
/// (full throttle, then a long right-hand turn), each scene in the same process and run so they
/// compare: <c>scene-frames [--frames N] [--scenes 9,1,2] [--parked]</c> (with --parked the car stands still). Every scene first runs two seconds
/// unmeasured, so the one-off work of its first frames is left out.
/// </summary>
internal static class SceneFrameTimes
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 600;
        string scenes = "9,1,2";
        bool drive = !args.Contains("--parked");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--scenes")
            {
                scenes = args[i + 1];
            }
        }

        Log.ConsoleEnabled = false;
        foreach (var part in scenes.Split(','))
        {
            int index = int.Parse(part, CultureInfo.InvariantCulture);
            var times = Measure(index, frames, drive, out double bytesPerFrame);
            Array.Sort(times);
            double median = times[times.Length / 2];
            double p95 = times[(int)(times.Length * 0.95)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene {index}: median {median:0.000} ms, p95 {p95:0.000} ms, mean {times.Average():0.000} ms over {frames} frames, {bytesPerFrame:0} B allocated a frame"));
        }

        return 0;
    }

    private static double[] Measure(int buildIndex, int frames, bool drive, out double bytesPerFrame)
    {
        long allocated = 0;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        Input.Reset();
        using var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        loop.LoadSceneNow(buildIndex);
        var times = new double[frames];
        for (int i = -120; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.HostFrame(Dt, (Drive: drive, Turn: drive && i > frames / 2), static keys =>
            {
                Input.SetKey(Key.W, keys.Drive);
                Input.SetKey(Key.D, keys.Turn);
            });
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }

        Input.Reset();
        bytesPerFrame = allocated / (double)frames;
        return times;
    }
}
