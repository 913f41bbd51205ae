namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Makes a lamp's lens glow with its light: the lens's own material shows the light's colour,
/// scaled by its intensity, as emission. For beacons and lamps an add-on drives by intensity.
/// </summary>
public sealed class LightGlow : Component
{
    /// <summary>Emission of the lens at intensity 1.</summary>
    public float glowPerIntensity = 2.5f;

    private Light? _light;
    private Material? _lens;
    private float _shown = -1f;

    /// <summary>First frame: finds the light and takes its own copy of the lens material.</summary>
    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        _lens = GetComponent<MeshRenderer>()?.Material;
    }

    /// <summary>
    /// Each frame: when the light's intensity changed, sets the lens's emission to its colour times the
    /// intensity times <see cref="glowPerIntensity"/>.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_light is null || _lens is null || _light.Intensity == _shown)
        {
            return;
        }

        _shown = _light.Intensity;
        var c = _light.Color * (_shown * glowPerIntensity);
        _lens.EmissiveColor = c.WithAlpha(1f);
    }
}
