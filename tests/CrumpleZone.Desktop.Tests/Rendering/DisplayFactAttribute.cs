namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>A test that opens a window in the test process; skipped, with the reason, when no X display can be opened (run the suite under xvfb-run).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopHost.CheckDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
