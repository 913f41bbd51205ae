using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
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
/// second. Each save's window (the F5 frame, the frames until "Damage Saved For" and 30 after it)
/// is set beside a control window of as many frames just before it, in which nothing is saved:
/// for both it prints the worst frame and the time spent beyond the median frame, by the wall
/// clock and in the main thread's own CPU time (which a busy machine's other work does not
/// inflate); at the end, the store's size on disk. Only the store's plain surface is used, so the
/// same file measures an older store too.
/// Run: <c>dotnet run -c Release --project bench/CrumpleZone.Benchmarks -- save-stall</c>.
/// </summary>
public static partial class SaveStall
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
        var cpuStalls = new List<double>();
        int window = 60;
        for (int design = 0; design < designs; design++)
        {
            if (design > 0)
            {
                Frames(loop, 1, Key.N);
                Frames(loop, 2);
            }

            Frames(loop, 6 * 60, Key.W);
            var before = Frames(loop, 60);
            var median = new Frame(Median(before, f => f.Wall), Median(before, f => f.Cpu));

            // The control: as many frames as the last save took, with nothing saved.
            var control = Window.Of(Frames(loop, window), median);

            int saved = Log.Count("Damage Saved For");
            var frames = Frames(loop, 1, Key.F5);
            int waited = 0;
            while (Log.Count("Damage Saved For") == saved && waited++ < 600)
            {
                frames.AddRange(Frames(loop, 1));
            }

            frames.AddRange(Frames(loop, 30));
            window = frames.Count;
            var save = Window.Of(frames, median);
            stalls.Add(save.ExtraWall);
            cpuStalls.Add(save.ExtraCpu);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"design {design}: median frame {median.Wall:F2} ms wall, {median.Cpu:F2} ms CPU; F5 frame {frames[0].Wall:F2} ms wall, {frames[0].Cpu:F2} ms CPU; {waited} frames to \"Damage Saved For\"; " +
                $"beyond the median over {frames.Count} frames: save {save.ExtraWall:F2} ms wall, {save.ExtraCpu:F2} ms CPU (worst frame {save.WorstWall:F2} ms wall, {save.WorstCpu:F2} ms CPU); " +
                $"control without a save {control.ExtraWall:F2} ms wall, {control.ExtraCpu:F2} ms CPU (worst frame {control.WorstWall:F2}, {control.WorstCpu:F2})"));
        }

        stalls.Sort();
        cpuStalls.Sort();
        PreferenceStore.Shared.Save();
        loop.Dispose();
        object store = PreferenceStore.Shared;
        (store as IDisposable)?.Dispose();
        long bytes = Directory.GetFiles(folder, "prefs*").Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median stall per F5: {stalls[stalls.Count / 2]:F2} ms wall, {cpuStalls[cpuStalls.Count / 2]:F2} ms CPU; worst {stalls[^1]:F2} ms wall, {cpuStalls[^1]:F2} ms CPU"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store on disk: {bytes / 1048576.0:F1} MB in {string.Join(", ", Directory.GetFiles(folder, "prefs*").Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length / 1048576.0:F1} MB"))}"));
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private static double Median(List<Frame> frames, Func<Frame, double> of)
    {
        var values = frames.Select(of).ToArray();
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>Runs frames at 60 a second with <paramref name="held"/> keys down; returns each frame's main-thread milliseconds.</summary>
    private static List<Frame> Frames(GameLoop loop, int count, params Key[] held)
    {
        var times = new List<Frame>(count);
        var clock = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            double cpu = ThreadCpuMilliseconds();
            clock.Restart();
            loop.HostFrame(Dt, held, static held =>
            {
                foreach (var key in Enum.GetValues<Key>())
                {
                    EngineInput.SetKey(key, Array.IndexOf(held, key) >= 0);
                }
            });
            double ms = clock.Elapsed.TotalMilliseconds;
            times.Add(new Frame(ms, ThreadCpuMilliseconds() - cpu));
            if (ms < Dt * 1000)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds((Dt * 1000) - ms));
            }
        }

        return times;
    }

    /// <summary>CPU time the calling thread has used, in milliseconds (Linux's per-thread clock).</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int threadCpuClock = 3;
        return ClockGetTime(threadCpuClock, out var ts) == 0 ? (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6) : double.NaN;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private readonly record struct Frame(double Wall, double Cpu);

    /// <summary>A run of frames measured against the median frame before it.</summary>
    private readonly record struct Window(double ExtraWall, double ExtraCpu, double WorstWall, double WorstCpu)
    {
        public static Window Of(List<Frame> frames, Frame median) => new(
            frames.Sum(f => Math.Max(0, f.Wall - median.Wall)),
            frames.Sum(f => Math.Max(0, f.Cpu - median.Cpu)),
            frames.Max(f => f.Wall),
            frames.Max(f => f.Cpu));
    }
}
