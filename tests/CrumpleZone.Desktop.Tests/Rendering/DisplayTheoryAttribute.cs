using CrumpleZone.Desktop.Tests.Fixtures;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>
/// A table of cases that opens a window in the test process. Without a DISPLAY the process gets a virtual one of its own where
/// Xvfb is installed; skipped, with the reason, when no X display can be had.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (VirtualDisplay.SkipReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
