using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// The "Auto" picture quality, the default until the player picks a level. It starts from what
/// the renderer is: software GL (Mesa's llvmpipe and its kind, which draw on the processor) at
/// Low, a graphics card at High. Then it watches the first seconds of each scene: after a second
/// to settle, when a 3-second stretch averages under 30 frames a second it steps down one level
/// and watches again, until the scene's first <see cref="WatchSeconds"/> are over. It never steps
/// up, so it cannot swing between two levels. Each choice is one line in the log. The host tells it
/// the renderer once the window is open and hands it every frame's real time.
/// </summary>
public static class AutoQuality
{
    /// <summary>A stretch of the first seconds under this many frames a second steps down a level.</summary>
    public const float MinimumFps = 30f;

    /// <summary>Seconds in one stretch that is measured.</summary>
    public const float StretchSeconds = 3f;

    /// <summary>Seconds after a scene starts (or after a step down) before measuring, so loading hitches do not count.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Seconds of each scene that are watched; after them the level stays as it is.</summary>
    public const float WatchSeconds = 12f;

    private const int HardwareStartLevel = 2;
    private const float StallSeconds = 0.5f;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe"];

    private static string? _renderer;
    private static bool _software;
    private static Scene? _scene;
    private static float _sceneSeconds;
    private static float _settle;
    private static float _stretchSeconds;
    private static int _stretchFrames;

    /// <summary>True while Auto picks the level; an explicit level switches it off (<see cref="Disable"/>).</summary>
    public static bool Enabled { get; private set; }

    /// <summary>True when the renderer the host reported draws in software.</summary>
    public static bool SoftwareRenderer => _software;

    /// <summary>True when <paramref name="renderer"/> (the GL renderer string) names a renderer that draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lets Auto pick the level; once the renderer is known it starts from the renderer's level at once.</summary>
    public static void Enable()
    {
        Enabled = true;
        if (_renderer is not null)
        {
            ChooseStart();
        }
    }

    /// <summary>The player chose a level: Auto leaves it alone.</summary>
    public static void Disable() => Enabled = false;

    /// <summary>The host's renderer, from the GL renderer string, once the window is open; with Auto on it picks the starting level.</summary>
    public static void RendererKnown(string renderer)
    {
        _renderer = string.IsNullOrWhiteSpace(renderer) ? "an unnamed renderer" : renderer.Trim();
        _software = IsSoftware(_renderer);
        if (Enabled)
        {
            ChooseStart();
        }
    }

    /// <summary>One drawn frame that took <paramref name="realDeltaTime"/> seconds, in <paramref name="scene"/> (the active scene).</summary>
    public static void Frame(float realDeltaTime, Scene? scene)
    {
        if (!Enabled || _renderer is null)
        {
            return;
        }

        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneSeconds = 0f;
            Restart();
            return;
        }

        _sceneSeconds += realDeltaTime;
        if (_sceneSeconds > WatchSeconds + SettleSeconds || realDeltaTime > StallSeconds)
        {
            return;
        }

        if (_settle > 0f)
        {
            _settle -= realDeltaTime;
            return;
        }

        _stretchSeconds += realDeltaTime;
        _stretchFrames++;
        if (_stretchSeconds < StretchSeconds)
        {
            return;
        }

        float fps = _stretchFrames / _stretchSeconds;
        int level = QualitySettings.GetQualityLevel();
        if (fps < MinimumFps && level > 0)
        {
            QualitySettings.SetQualityLevel(level - 1);
            Log.Info($"Auto quality: {QualitySettings.Names[level]} -> {QualitySettings.Names[level - 1]}, {fps:0} fps over {_stretchSeconds:0.#} s in {SceneName}.");
        }

        Restart();
    }

    /// <summary>Back to a new process's state: off, no renderer known.</summary>
    internal static void Reset()
    {
        Enabled = false;
        _renderer = null;
        _software = false;
        _scene = null;
        _sceneSeconds = 0f;
        Restart();
    }

    private static string SceneName => _scene is { } s && !string.IsNullOrEmpty(s.Name) ? s.Name : "the scene";

    private static void Restart()
    {
        _settle = SettleSeconds;
        _stretchSeconds = 0f;
        _stretchFrames = 0;
    }

    private static void ChooseStart()
    {
        int level = _software ? 0 : HardwareStartLevel;
        QualitySettings.SetQualityLevel(level);
        string why = _software ? "software GL, which draws on the processor" : "a graphics card";
        Log.Info($"Auto quality: {QualitySettings.Names[level]}, because the renderer is {_renderer} ({why}); it steps down a level when a scene's first seconds stay under {MinimumFps:0} fps for {StretchSeconds:0} s.");
        _scene = null;
        Restart();
    }
}
