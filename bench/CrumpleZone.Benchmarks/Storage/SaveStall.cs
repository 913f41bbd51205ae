using System.Diagnostics;
using System.Globalization;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Benchmarks.Storage;

/// <summary>
/// What F5 costs the main thread in the crash lab, with a real store on disk: each of the six
/// designs in turn is driven into the wall, then F5 saves its damage while frames run at 60 a
/// second. For every save it prints the F5 frame's time and the time the frames until "Damage
/// Saved For" (and 30 after it) spent beyond the median frame before the press; at the end, the
/// store's size on disk. Only the store's plain surface is used, so the same file measures an
/// older store too. Run: <c>dotnet run -c Release --project bench/CrumpleZone.Benchmarks -- save-stall</c>.
/// </summary>
public static class SaveStall
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int designs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        string folder = Path.Combine(Path.GetTempPath(), "cz-save-stall-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.Open(folder);
        var loop = new GameLoop();
        GameBoot.RegisterScenes(loop.Scenes);
        loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(loop, 90);

        var stalls = new List<double>();
        for (int design = 0; design < designs; design++)
        {
            if (design > 0)
            {
                Frames(loop, 1, Key.N);
                Frames(loop, 2);
            }

            Frames(loop, 6 * 60, Key.W);
            var before = Frames(loop, 60);
            before.Sort();
            double median = before[before.Count / 2];

            int saved = Log.Count("Damage Saved For");
            double pressed = Frames(loop, 1, Key.F5)[0];
            double extra = Math.Max(0, pressed - median);
            double worst = pressed;
            int frames = 0;
            while (Log.Count("Damage Saved For") == saved && frames++ < 600)
            {
                double t = Frames(loop, 1)[0];
                extra += Math.Max(0, t - median);
                worst = Math.Max(worst, t);
            }

            foreach (double t in Frames(loop, 30))
            {
                extra += Math.Max(0, t - median);
                worst = Math.Max(worst, t);
            }

            stalls.Add(extra);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"design {design}: F5 frame {pressed:F2} ms, worst frame {worst:F2} ms, main-thread time beyond the median frame ({median:F2} ms) until saved + 30 frames: {extra:F2} ms, {frames} frames to \"Damage Saved For\""));
        }

        stalls.Sort();
        PreferenceStore.Shared.Save();
        loop.Dispose();
        object store = PreferenceStore.Shared;
        (store as IDisposable)?.Dispose();
        long bytes = Directory.GetFiles(folder, "prefs*").Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median stall per F5: {stalls[stalls.Count / 2]:F2} ms, worst {stalls[^1]:F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store on disk: {bytes / 1048576.0:F1} MB in {string.Join(", ", Directory.GetFiles(folder, "prefs*").Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length / 1048576.0:F1} MB"))}"));
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>Runs frames at 60 a second with <paramref name="held"/> keys down; returns each frame's main-thread milliseconds.</summary>
    private static List<double> Frames(GameLoop loop, int count, params Key[] held)
    {
        var times = new List<double>(count);
        var clock = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            clock.Restart();
            loop.HostFrame(Dt, held, static held =>
            {
                foreach (var key in Enum.GetValues<Key>())
                {
                    EngineInput.SetKey(key, Array.IndexOf(held, key) >= 0);
                }
            });
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(ms);
            if (ms < Dt * 1000)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds((Dt * 1000) - ms));
            }
        }

        return times;
    }
}
