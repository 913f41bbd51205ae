using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>Plays a script of tests/scripts in a real window under a virtual screen, its pictures going to the test's folder.</summary>
internal static class RepositoryScript
{
    /// <summary>
    /// Plays tests/scripts/<paramref name="scriptName"/> in a window (its out/ pictures go under
    /// <paramref name="dir"/>); the run's result, or null (said in the output) when no virtual X
    /// server could be started here.
    /// </summary>
    public static GameProcess.Result? Play(TempFolder dir, ITestOutputHelper output, string scriptName, params string[] options)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "scripts", scriptName));
        string script = dir.File(scriptName, text.Replace(" out/", " " + dir.File("out") + "/", StringComparison.Ordinal));
        // 1280 x 720 unless the options give a size of their own; the virtual screen is made large enough for it.
        string[] size = options.Contains("--width") ? [] : ["--width", "1280", "--height", "720"];
        string[] args = ["--script", script, "--data-dir", dir.Path, .. size, .. options];
        int width = Math.Max(1280, SizeOption(args, "--width")), height = Math.Max(720, SizeOption(args, "--height"));
        var r = GameProcess.Run(args, wrapper: [WindowFactAttribute.XvfbRun!, "-a", "-s", $"-screen 0 {width}x{height}x24"]);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            output.WriteLine($"Skipped: no virtual X server could be started here.\n{r}");
            return null;
        }

        return r;
    }

    private static int SizeOption(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) ? value : 0;
    }

    /// <summary>The folder holding CrumpleZone.sln above the test's build output.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrumpleZone.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (CrumpleZone.sln) is not above " + AppContext.BaseDirectory);
    }
}
