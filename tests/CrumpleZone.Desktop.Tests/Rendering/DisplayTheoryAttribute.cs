namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>A table of cases that opens a window in the test process; skipped, with the reason, when no X display can be opened.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopHost.CheckDisplay() is { } reason)
        {
            Skip = reason;
        }
    }
}
