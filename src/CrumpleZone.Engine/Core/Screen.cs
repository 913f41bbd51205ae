namespace CrumpleZone.Engine.Core;

/// <summary>Size of the window's drawing area in pixels; the host sets it every frame (headless: 1280x720).</summary>
public static class Screen
{
    /// <summary>Width of the drawing area in pixels; UI layout and hit tests use it.</summary>
    public static int Width { get; set; } = 1280;

    /// <summary>Height of the drawing area in pixels; UI layout and hit tests use it.</summary>
    public static int Height { get; set; } = 720;

    /// <summary>
    /// Whether the window fills the screen, as the host opened it; setting it does not change the window.
    /// </summary>
    public static bool FullScreen { get; set; }
}
