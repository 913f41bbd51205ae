namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Makes its scene a night: dark sky, low ambient light and a faint moon for a sun. The render
/// settings are shared by every scene, so the day found on arrival is given back on leaving.
/// </summary>
public sealed class SceneNight : Component
{
    /// <summary>Brightness of the moon as a share of the sun it stands in for.</summary>
    public float moonShare = 0.3f;

    private ColorRgba _ambient;
    private ColorRgba _skyTop;
    private ColorRgba _skyBottom;
    private ColorRgba _fog;
    private Light? _sun;
    private float _sunIntensity;
    private ColorRgba _sunColor;
    private ColorRgba? _clear;

    /// <summary>
    /// Makes the night: keeps the day's render settings and darkens the sky, ambient and sun.
    /// </summary>
    protected override void OnCreate()
    {
        _ambient = RenderSettings.AmbientColor;
        _skyTop = RenderSettings.SkyTopColor;
        _skyBottom = RenderSettings.SkyBottomColor;
        _fog = RenderSettings.FogColor;
        RenderSettings.AmbientColor = CrashLabControls.NightAmbient;
        RenderSettings.SkyTopColor = CrashLabControls.NightSkyTop;
        RenderSettings.SkyBottomColor = CrashLabControls.NightSkyBottom;
        RenderSettings.FogColor = CrashLabControls.NightSkyBottom;
        _sun = GetComponent<Light>();
        if (_sun is not null)
        {
            _sunIntensity = _sun.Intensity;
            _sunColor = _sun.Color;
            _sun.Intensity *= moonShare;
            _sun.Color = new ColorRgba(0.6f, 0.7f, 1f);
        }

        if (Camera.Main is { } camera)
        {
            _clear = camera.ClearColor;
            camera.ClearColor = CrashLabControls.NightSkyBottom;
        }
    }

    /// <summary>Gives the day's render settings and sun back.</summary>
    protected override void OnDestroyed()
    {
        RenderSettings.AmbientColor = _ambient;
        RenderSettings.SkyTopColor = _skyTop;
        RenderSettings.SkyBottomColor = _skyBottom;
        RenderSettings.FogColor = _fog;
        if (_sun is not null && _sun.IsAlive)
        {
            _sun.Intensity = _sunIntensity;
            _sun.Color = _sunColor;
        }

        if (_clear is { } clear && Camera.Main is { } camera)
        {
            camera.ClearColor = clear;
        }
    }
}
