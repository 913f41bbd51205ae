using System.Runtime.InteropServices;
using CrumpleZone.Desktop.Audio;
using CrumpleZone.Desktop.Input;
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Desktop;

/// <summary>
/// The window, the GPU and the sound device. Each frame: <see cref="BeginFrame"/> (OS events into
/// the engine's input, window size into <see cref="Screen"/>), then the game loop's frame, then
/// <see cref="Render"/>.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly RaylibInputFeeder _input = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontSet _fonts;
    private readonly FpsOverlay _fps = new();
    private readonly AudioMixer _audio;
    private string? _screenshotPath;
    private bool _disposed;

    /// <summary>Opens the window (resizable) and the sound device. Call <see cref="CheckDisplay"/> first.</summary>
    public DesktopHost(int width, int height, bool fullscreen, int quality)
    {
        QualitySettings.SetQualityLevel(quality);
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.AntiAliasing > 0)
        {
            // Multisampling is chosen when the window opens; a later quality change takes effect at the next start.
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Application.TargetFrameRate < 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "CrumpleZone");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, Application.TargetFrameRate));
        Application.IsHeadless = false;
        Screen.FullScreen = fullscreen;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();

        _scene = new SceneRenderer();
        _fonts = new FontSet();
        _scene.Fonts = _fonts;
        _ui = new UiRenderer(_fonts);
        _audio = new AudioMixer();
    }

    /// <summary>Called inside <see cref="BeginFrame"/> after the OS input, so scripted input can be added on top.</summary>
    public Action? InjectInput { get; set; }

    public bool WindowShouldClose => Raylib.WindowShouldClose();

    public bool FpsVisible
    {
        get => _fps.Visible;
        set => _fps.Visible = value;
    }

    /// <summary>Draw calls of the last rendered scene.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    /// <summary>Of <see cref="LastDrawCalls"/>, those of the sun's shadow pass.</summary>
    public int LastShadowDrawCalls => _scene.ShadowDrawCalls;

    /// <summary>Null when an X display can be opened, else a one-line reason why no window can be shown.</summary>
    public static string? CheckDisplay()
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
                string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                return name.Length == 0
                    ? "No display: DISPLAY is not set (run with --headless, or under xvfb-run)."
                    : $"No display: cannot open X display '{name}' (run with --headless, or under xvfb-run).";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No display: libX11 is not installed (run with --headless).";
        }
    }

    /// <summary>
    /// Feeds the OS input into the engine, sets the screen size and returns the real seconds since
    /// the last frame, uncut: the loop's clock caps what it simulates of a long frame and logs how
    /// long the frame really took.
    /// </summary>
    public float BeginFrame()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        EngineInput.BeginFrame();
        _input.Feed();
        InjectInput?.Invoke();
        EngineInput.EndFeed();
        return RealFrameSeconds(Raylib.GetFrameTime());
    }

    /// <summary>The window's frame time as the loop takes it: as measured, with only nonsense (negative, not a number) made 0.</summary>
    internal static float RealFrameSeconds(float measured) => float.IsFinite(measured) && measured > 0f ? measured : 0f;

    /// <summary>Draws the scene from <see cref="Camera.Main"/>, the UI and the frame counter, mixes the sound and shows the frame.</summary>
    public void Render(GameLoop loop)
    {
        if (EngineInput.GetKeyDown(CrumpleZone.Engine.Input.Key.F3))
        {
            _fps.Visible = !_fps.Visible;
        }

        _audio.Update(loop);
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        if (camera is not null)
        {
            _scene.Render(loop, camera);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }

        _ui.Render(loop);
        _fps.Draw(_fonts.Font);

        if (_screenshotPath is not null)
        {
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }

        Raylib.EndDrawing();
    }

    /// <summary>Saves the next rendered frame as a PNG at this full path.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>True from <see cref="RequestScreenshot"/> until the frame holding it has been written.</summary>
    public bool ScreenshotPending => _screenshotPath is not null;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
        Application.IsHeadless = true;
    }

    /// <summary>Why the last asked-for screenshot could not be written, or null.</summary>
    public string? ScreenshotError { get; private set; }

    private void WriteScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"could not save the screenshot to {path}: {e.Message}";
            Log.Error(ScreenshotError);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            ScreenshotError = $"could not save the screenshot to {path}";
            Log.Error(ScreenshotError);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
