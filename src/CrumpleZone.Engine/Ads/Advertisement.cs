namespace CrumpleZone.Engine.Ads;

/// <summary>
/// The process's ad service. The program sets it once at start-up; until then (and in tests that
/// set nothing) it is a service that reports itself unsupported, so the game plays on without ads.
/// Main thread only.
/// </summary>
public static class Advertisement
{
    private static IAdService _service = new UnsupportedAdService();

    /// <summary>The service every ad placement talks to; setting null puts the unsupported one back.</summary>
    public static IAdService Service
    {
        get => _service;
        set => _service = value ?? new UnsupportedAdService();
    }
}
