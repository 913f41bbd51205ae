namespace CrumpleZone.Desktop.Tests;

/// <summary>A table of cases that each open a real window under a virtual X server; skipped as <see cref="WindowFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "window tests run under xvfb-run, which needs Linux";
        }
        else if (WindowFactAttribute.XvfbRun is null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth)";
        }
    }
}
