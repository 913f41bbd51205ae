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
/// The window, the GPU and the sound device. Each frame: <see cref="RunFrame"/> (window size into
/// <see cref="Screen"/>, OS events into the engine's input, the game loop's frame), then
/// <see cref="Render"/>.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private const int DisplayRetries = 3;
    private const int DisplayRetryMilliseconds = 50;

    private readonly RaylibInputFeeder _input = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontSet _fonts;
    private readonly FpsOverlay _fps = new();
    private DrawRecording? _recording;
    private readonly NoticeOverlay _notice = new();
    private readonly AudioMixer _audio;
    // The connection a check kept open until the window is up (see CheckDisplay).
    private static IntPtr _heldDisplay;

    private string? _screenshotPath;
    private bool _disposed;

    /// <summary>
    /// Opens the window (resizable) and the sound device; call <see cref="CheckDisplay"/> first. A
    /// window the system did not give (the display went away, no OpenGL on it) is asked for once
    /// more; when that fails too, <see cref="WindowUnavailableException"/> says so in one line, since
    /// going on without a window would end the process in the graphics library.
    /// </summary>
    public DesktopHost(int width, int height, bool fullscreen, int quality)
    {
        QualitySettings.SetQualityLevel(quality);
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.AntiAliasing > 0 && !AutoQuality.Enabled)
        {
            // Multisampling is chosen when the window opens; a later quality change takes effect at
            // the next start. Auto has not chosen yet (it needs the renderer, known only once the
            // window is open), and on software GL it would pay for samples it never uses.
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

        OpenWindow(width, height, flags);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, Application.TargetFrameRate));
        Application.IsHeadless = false;
        Screen.FullScreen = fullscreen;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();

        AutoQuality.RendererKnown(GlNative.RendererName());
        _scene = new SceneRenderer();
        _fonts = new FontSet();
        _scene.Fonts = _fonts;
        _ui = new UiRenderer(_fonts);
        _audio = new AudioMixer();
    }

    /// <summary>Called inside <see cref="RunFrame"/> after the OS input, so scripted input can be added on top.</summary>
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

    /// <summary>
    /// Null when an X display with OpenGL can be opened, else a one-line reason why no window can
    /// be shown. With <paramref name="keepOpen"/> the connection stays open until the window is:
    /// a virtual X server resets itself when its last client leaves and refuses connections
    /// meanwhile, so a check that let go would leave the window to meet that refusal.
    /// </summary>
    public static string? CheckDisplay(bool keepOpen = false)
    {
        IntPtr display = ConnectDisplay(out string? problem);
        if (display != IntPtr.Zero)
        {
            if (keepOpen && _heldDisplay == IntPtr.Zero)
            {
                _heldDisplay = display;
            }
            else
            {
                _ = XCloseDisplay(display);
            }
        }

        return problem is null ? null
            : $"No display: {problem} (run with --headless{(problem.StartsWith("libX11", StringComparison.Ordinal) || problem.Contains("OpenGL", StringComparison.Ordinal) ? "" : ", or under xvfb-run")}).";
    }

    /// <summary>An open connection to the X display when it answers and offers OpenGL, else zero and why not (zero and null where there is no X).</summary>
    private static IntPtr ConnectDisplay(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return IntPtr.Zero;
        }

        try
        {
            string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

            // A busy X server sometimes refuses one connection and takes the next (seen under
            // Xvfb on a loaded machine, about one try in four): a display is only missing when a
            // few tries in a row fail.
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            for (int retry = 0; display == IntPtr.Zero && retry < DisplayRetries; retry++)
            {
                Thread.Sleep(DisplayRetryMilliseconds);
                display = XOpenDisplay(IntPtr.Zero);
            }

            if (display == IntPtr.Zero)
            {
                problem = name.Length == 0 ? "DISPLAY is not set" : $"cannot open X display '{name}'";
                return IntPtr.Zero;
            }

            // Without GLX the graphics library would not give a window, and it fails inside its own
            // start-up rather than saying so.
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                problem = $"X display '{name}' offers no OpenGL (GLX)";
                return IntPtr.Zero;
            }

            return display;
        }
        catch (DllNotFoundException)
        {
            problem = "libX11 is not installed";
            return IntPtr.Zero;
        }
    }

    /// <summary>
    /// Runs the game loop's frame for the time since the last one: the window size into
    /// <see cref="Screen"/>, then the OS input (and <see cref="InjectInput"/>) fed into the engine and
    /// the frame run, through <see cref="GameLoop.HostFrame{TState}"/>. Returns the seconds it ran:
    /// the real time, uncut, since the loop's clock caps what it simulates of a long frame and logs
    /// how long the frame really took.
    /// </summary>
    public float RunFrame(GameLoop loop)
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        float dt = RealFrameSeconds(Raylib.GetFrameTime());
        loop.HostFrame(dt, this, static host => host.FeedInput());
        AutoQuality.Frame(dt, loop.ActiveScene);
        return dt;
    }

    private void FeedInput()
    {
        _input.Feed();
        InjectInput?.Invoke();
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
        Gpu.Recording = _recording;
        _recording = null;
        try
        {
            var camera = Camera.Main;
            if (camera is not null)
            {
                _scene.Render(loop, camera);
            }
            else
            {
                Gpu.Clear(Color.Black);
            }

            _ui.Render(loop);
            _notice.Draw(_fonts.Font);
            _fps.Draw(_fonts.Font);
        }
        finally
        {
            Gpu.Recording = null;
        }

        if (_screenshotPath is not null)
        {
            WriteScreenshot(_screenshotPath);
            _screenshotPath = null;
        }

        Raylib.EndDrawing();
    }

    /// <summary>Keeps every draw call of the next rendered frame in <paramref name="recording"/> (for the render benchmark's bare loop).</summary>
    internal void RecordNextFrame(DrawRecording recording) => _recording = recording;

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

    /// <summary>
    /// The graphics library's own start-up ends the process when the display refuses it (it goes
    /// on into OpenGL without a context), so the display is asked first: it must answer and offer
    /// OpenGL, and that connection stays open until the window is up. A virtual X server resets
    /// itself when its last client leaves and refuses connections meanwhile, which is how a check
    /// that closed its connection came to be followed by a refused window. A display that does not
    /// answer is asked once more after a moment.
    /// </summary>
    private static void OpenWindow(int width, int height, ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int attempt = 1; ; attempt++)
        {
            IntPtr held = ConnectDisplay(out string? refused);
            if (refused is null)
            {
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(width, height, "CrumpleZone");
                if (held != IntPtr.Zero)
                {
                    _ = XCloseDisplay(held);
                }

                if (_heldDisplay != IntPtr.Zero)
                {
                    _ = XCloseDisplay(_heldDisplay);
                    _heldDisplay = IntPtr.Zero;
                }

                if (Raylib.IsWindowReady())
                {
                    return;
                }

                refused = "the graphics library gave no window";
            }

            if (attempt == 2)
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                throw new WindowUnavailableException($"the game window could not be opened on display '{display}', twice ({refused}); run with --headless, or under xvfb-run");
            }

            Log.Warning($"The game window could not be opened ({refused}); trying once more.");
            Thread.Sleep(500);
        }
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
