namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The showroom's light settings: a neutral ambient and no fog while the garage is open. Render
/// settings are shared by every scene, so the ones found are given back when the garage closes.
/// </summary>
public sealed class ShowroomLook : Component
{
    /// <summary>Ambient light of the showroom.</summary>
    public ColorRgba ambient = new(0.2f, 0.21f, 0.24f, 1f);

    private ColorRgba _keptAmbient;
    private bool _keptFog;
    private bool _kept;

    /// <summary>Keeps the render settings found.</summary>
    protected override void OnCreate()
    {
        _keptAmbient = RenderSettings.AmbientColor;
        _keptFog = RenderSettings.FogEnabled;
        _kept = true;
    }

    /// <summary>First frame: sets the showroom's ambient and turns fog off.</summary>
    protected override void OnStart()
    {
        RenderSettings.AmbientColor = ambient;
        RenderSettings.FogEnabled = false;
    }

    /// <summary>Gives the render settings found back.</summary>
    protected override void OnDestroyed()
    {
        if (_kept)
        {
            RenderSettings.AmbientColor = _keptAmbient;
            RenderSettings.FogEnabled = _keptFog;
        }
    }
}
