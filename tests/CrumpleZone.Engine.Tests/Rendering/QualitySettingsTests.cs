/*
 * Exercises the process-wide graphics quality level: clamping of the requested number, the change
 * event, and the values that each level selects. QualitySettings is static, so the tests here all
 * alter shared state; a field initialiser remembers the level and Dispose restores it, once per
 * test case because xUnit builds a new instance for each. The two event tests set a known level
 * before they subscribe, so that only the call under test is recorded.
 */
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly int _before = QualitySettings.GetQualityLevel();

    public void Dispose() => QualitySettings.SetQualityLevel(_before);

    /// <summary>
    /// Asking for -5 must give 0 and 42 must give 3, the two ends of the range. The event has to
    /// carry the clamped level, exactly once, and not the number asked for.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(42, 3)]
    public void Levels_are_clamped_and_announced(int asked, int expected)
    {
        // Start from a level that differs from the expected one so that the change is announced.
        QualitySettings.SetQualityLevel(expected == 2 ? 1 : 2);
        var raised = new List<int>();
        void OnChanged(int level) => raised.Add(level);
        QualitySettings.QualityChanged += OnChanged;
        try
        {
            QualitySettings.SetQualityLevel(asked);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test, even after a
            // failure.
            QualitySettings.QualityChanged -= OnChanged;
        }

        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal([expected], raised);
    }

    [Fact]
    public void Setting_the_current_level_again_is_not_announced()
    {
        QualitySettings.SetQualityLevel(1);
        int raised = 0;
        void OnChanged(int level) => raised++;
        QualitySettings.QualityChanged += OnChanged;
        QualitySettings.SetQualityLevel(1);
        QualitySettings.QualityChanged -= OnChanged;

        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(0, "Low", 0, 2)]
    [InlineData(1, "Medium", 0, 4)]
    [InlineData(2, "High", 2, 8)]
    [InlineData(3, "Ultra", 4, 8)]
    public void Each_level_sets_its_multisampling_and_light_count(int level, string name, int msaa, int lights)
    {
        QualitySettings.SetQualityLevel(level);

        Assert.Equal(name, QualitySettings.Names[level]);
        Assert.Equal(msaa, QualitySettings.AntiAliasing);
        Assert.Equal(lights, QualitySettings.PixelLightCount);
    }

    [Fact]
    public void Higher_levels_never_see_less_far()
    {
        // Starting at zero forces level 0 to have a positive distance, and the strict comparison
        // also fails two levels that see equally far.
        float previous = 0f;
        for (int level = 0; level < QualitySettings.Names.Count; level++)
        {
            QualitySettings.SetQualityLevel(level);
            Assert.True(QualitySettings.DrawDistance > previous);
            previous = QualitySettings.DrawDistance;
        }
    }
}
