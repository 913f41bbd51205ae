namespace CrumpleZone.Engine.Core;

/// <summary>Size of the window's drawing area in pixels; the host sets it every frame (headless: 1280x720).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static bool FullScreen { get; set; }
}
