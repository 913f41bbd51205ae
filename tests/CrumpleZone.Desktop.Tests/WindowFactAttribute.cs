namespace CrumpleZone.Desktop.Tests;

/// <summary>A test that opens a real window under a virtual X server; skipped, with the reason, where xvfb-run is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "window tests run under xvfb-run, which needs Linux";
        }
        else if (XvfbRun is null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth)";
        }
    }

    /// <summary>The full path of xvfb-run on PATH, or null.</summary>
    public static string? XvfbRun { get; } = Find("xvfb-run");

    private static string? Find(string tool)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        foreach (string dir in (path ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
