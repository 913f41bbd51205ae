using BenchmarkDotNet.Running;

namespace CrumpleZone.Benchmarks;

/// <summary>Runs the suites of this assembly chosen on the command line (for example --filter '*HookDispatch*').</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A window cannot live in BenchmarkDotNet's child processes, so the render benchmark is a console mode.
        if (args.Length > 0 && args[0] == "render-fps")
        {
            return Rendering.RenderFps.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "world-shots")
        {
            return Rendering.WorldShots.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "scene-frames")
        {
            return Scenes.SceneFrameTimes.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "kill-run")
        {
            return Storage.KillRun.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "kill-child")
        {
            return Storage.KillRun.Child(args[1..]);
        }

        if (args.Length > 0 && args[0] == "save-stall")
        {
            return Storage.SaveStall.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "start-bare")
        {
            return Startup.BareWindow.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "crash-frames")
        {
            return Scenes.CrashFrameTimes.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
