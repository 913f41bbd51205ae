namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Lights a scene's street lamps, the pools of light under them and its windows while it is night
/// (the ambient light down to a night's), and puts them out by day, so a scene turned to night
/// with G, or built as one, has its lamps on.
/// </summary>
public sealed class NightLights : Component
{
    /// <summary>The lamp heads' glass: glowing at night.</summary>
    public Material? lampGlass;

    /// <summary>The windows: dark glass by day, lit rooms at night.</summary>
    public Material? windows;

    /// <summary>The soft pools of lamp light on the ground, shown at night only.</summary>
    public MeshRenderer? pools;

    /// <summary>Real lamps (floodlights) that shine at night only.</summary>
    public List<Light> lamps = new();

    /// <summary>How the lamp glass glows at night.</summary>
    public ColorRgba lampGlow = new(2f, 1.7f, 1.1f);

    /// <summary>How the lit windows glow at night.</summary>
    public ColorRgba windowGlow = new(0.9f, 0.68f, 0.36f);

    private bool _lit;
    private bool _known;

    /// <summary>Whether the lamps are lit now.</summary>
    public bool Lit => _lit;

    /// <summary>Each frame: lights or puts out the lamps when the night comes or goes.</summary>
    protected override void OnUpdate()
    {
        var a = RenderSettings.AmbientColor;
        var night = CrashLabControls.NightAmbient;
        bool dark = a.R + a.G + a.B <= (night.R + night.G + night.B) * 1.5f;
        if (_known && dark == _lit)
        {
            return;
        }

        _known = true;
        _lit = dark;
        if (lampGlass is not null)
        {
            lampGlass.EmissiveColor = dark ? lampGlow : new ColorRgba(0.05f, 0.05f, 0.04f);
        }

        if (windows is not null)
        {
            windows.EmissiveColor = dark ? windowGlow : ColorRgba.Black;
        }

        if (pools is not null)
        {
            pools.Enabled = dark;
        }

        foreach (var lamp in lamps)
        {
            if (EngineObject.IsLive(lamp))
            {
                lamp.Enabled = dark;
            }
        }
    }
}
