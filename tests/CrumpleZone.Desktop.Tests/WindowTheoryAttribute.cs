namespace CrumpleZone.Desktop.Tests;

/// <summary>A table of window tests, as <see cref="WindowFactAttribute"/> is one: skipped, with the reason, where xvfb-run is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
    }
}
