using System.Runtime.InteropServices;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Desktop;

/// <summary>The size of the display the window opens on, so an asked-for window never outgrows it.</summary>
internal static partial class DisplaySize
{
    /// <summary>
    /// The window size to open: the one asked for, made no larger than the default X display
    /// (a warning says so when it was cut). Unchanged where the display cannot be asked.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        if (Query() is not { } display)
        {
            return (width, height);
        }

        int fitWidth = Math.Min(width, display.Width);
        int fitHeight = Math.Min(height, display.Height);
        if (fitWidth != width || fitHeight != height)
        {
            Log.Warning($"The window of {width}x{height} is larger than the display ({display.Width}x{display.Height}); it opens at {fitWidth}x{fitHeight}.");
        }

        return (fitWidth, fitHeight);
    }

    private static (int Width, int Height)? Query()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                int screen = XDefaultScreen(display);
                int w = XDisplayWidth(display, screen);
                int h = XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
