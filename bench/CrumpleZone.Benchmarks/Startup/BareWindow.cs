using Raylib_cs;

namespace CrumpleZone.Benchmarks.Startup;

/// <summary>
/// The yardstick for the game's start: a bare raylib window of the same size that draws one
/// cleared frame and closes, run as a whole process beside the game's <c>--frames 1</c>
/// (<c>hyperfine 'dotnet CrumpleZone.Benchmarks.dll start-bare' 'dotnet CrumpleZone.dll --frames 1 ...'</c>).
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare raylib");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
