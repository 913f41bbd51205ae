using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>Plays a script of tests/scripts in a real window under a virtual screen, its pictures going to the test's folder.</summary>
internal static class RepositoryScript
{
    /// <summary>The run's result, or null (said in the output) when no virtual X server could be started here.</summary>
    public static GameProcess.Result? Play(TempFolder dir, ITestOutputHelper output, string scriptName, params string[] options)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "scripts", scriptName));
        string script = dir.File(scriptName, text.Replace(" out/", " " + dir.File("out") + "/", StringComparison.Ordinal));
        string[] args = ["--script", script, "--data-dir", dir.Path, "--width", "1280", "--height", "720", .. options];
        var r = GameProcess.Run(args, wrapper: [WindowFactAttribute.XvfbRun!, "-a", "-s", "-screen 0 1280x720x24"]);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            output.WriteLine($"Skipped: no virtual X server could be started here.\n{r}");
            return null;
        }

        return r;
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
