namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's lights: switches for low and high beams, brake and reverse lights and the
/// indicators, and the lamps they drive. Indicators and hazard lights blink by themselves once
/// their mode is set.
/// </summary>
public class Zelvo_Lights : Zelvo_Component
{
    /// <summary>Which indicators blink; <see cref="All"/> is the hazard mode.</summary>
    public enum IndicatorsOn
    {
        /// <summary>No indicator blinks.</summary>
        Off,

        /// <summary>The left indicators blink.</summary>
        Left,

        /// <summary>The right indicators blink.</summary>
        Right,

        /// <summary>Every indicator blinks: the hazard lights.</summary>
        All,
    }

    /// <summary>Low beams on (the tail lamps come on with them).</summary>
    public bool lowBeamHeadlights;

    /// <summary>
    /// High beams on: the low-beam lamps stay lit and throw their high beam, farther and narrower
    /// (<see cref="Zelvo_Light.SetHighBeam"/>), and lamps of the high-beam role light up too.
    /// </summary>
    public bool highBeamHeadlights;

    /// <summary>Brake lights on; the drivetrain sets them while the brake is pressed.</summary>
    public bool brakeLights;

    /// <summary>Reversing lights on; the drivetrain sets them in reverse.</summary>
    public bool reverseLights;

    /// <summary>Which indicators blink now.</summary>
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;

    /// <summary>Seconds of one on-and-off blink of the indicators.</summary>
    public float indicatorPeriod = 0.8f;

    /// <summary>Brightness of the tail lamps while the low beams are on (brake lights go to full).</summary>
    public float tailLightBrightness = 0.35f;

    /// <summary>The lamps; collected from below this object on the first frame when left empty.</summary>
    public List<Zelvo_Light> lights = new();

    private float _blinkClock;

    /// <summary>The hazard mode as a switch: on is <see cref="HazardLightsOn"/>, off is <see cref="HazardLightsOff"/>.</summary>
    public bool hazardLights
    {
        get => indicatorsOn == IndicatorsOn.All;
        set => SetIndicator(IndicatorsOn.All, value);
    }

    /// <summary>Low beams on or off.</summary>
    public void SetLowBeamHeadlights(bool state) => lowBeamHeadlights = state;

    /// <summary>High beams on or off.</summary>
    public void SetHighBeamHeadlights(bool state) => highBeamHeadlights = state;

    /// <summary>Brake lights on or off.</summary>
    public void SetBrakeLights(bool state) => brakeLights = state;

    /// <summary>Reversing lights on or off.</summary>
    public void SetReverseLights(bool state) => reverseLights = state;

    /// <summary>Left indicator on or off; switching it on replaces any other indicator mode.</summary>
    public void SetIndicatorLeft(bool state) => SetIndicator(IndicatorsOn.Left, state);

    /// <summary>Right indicator on or off; switching it on replaces any other indicator mode.</summary>
    public void SetIndicatorRight(bool state) => SetIndicator(IndicatorsOn.Right, state);

    /// <summary>Both indicators blink together until <see cref="HazardLightsOff"/>.</summary>
    public void HazardLightsOn() => SetIndicator(IndicatorsOn.All, true);

    /// <summary>Ends the hazard mode; a single indicator blinking on its own is left on.</summary>
    public void HazardLightsOff() => SetIndicator(IndicatorsOn.All, false);

    private void SetIndicator(IndicatorsOn mode, bool state)
    {
        if (state)
        {
            if (indicatorsOn != mode)
            {
                _blinkClock = 0f;
            }

            indicatorsOn = mode;
        }
        else if (indicatorsOn == mode)
        {
            indicatorsOn = IndicatorsOn.Off;
        }
    }

    /// <summary>First frame: collects the lamps below when <see cref="lights"/> is empty.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (lights.Count == 0)
        {
            lights.AddRange(GetComponentsInChildren<Zelvo_Light>(true));
        }
    }

    /// <summary>
    /// Each frame: advances the blink and asks every lamp for the brightness its role has under the
    /// switches.
    /// </summary>
    protected override void OnUpdate()
    {
        // A blink starts lit, so a freshly switched indicator shows at once.
        _blinkClock = indicatorPeriod > 0f ? (_blinkClock + Time.DeltaTime) % indicatorPeriod : 0f;
        bool blinkLit = _blinkClock < indicatorPeriod * 0.5f;

        foreach (var light in lights)
        {
            if (EngineObject.IsLive(light))
            {
                light.SetTarget(Brightness(light.role, blinkLit));
                if (light.role == Zelvo_Light.LightRole.LowBeam)
                {
                    light.SetHighBeam(highBeamHeadlights);
                }
            }
        }
    }

    /// <summary>Turns every lamp dark.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var light in lights)
        {
            if (EngineObject.IsLive(light))
            {
                light.SetTarget(0f);
            }
        }
    }

    /// <summary>The brightness a lamp of this role asks for under the current switches.</summary>
    public float Brightness(Zelvo_Light.LightRole role, bool blinkLit) => role switch
    {
        Zelvo_Light.LightRole.LowBeam => lowBeamHeadlights || highBeamHeadlights ? 1f : 0f,
        Zelvo_Light.LightRole.HighBeam => highBeamHeadlights ? 1f : 0f,
        Zelvo_Light.LightRole.Brake => brakeLights ? 1f : lowBeamHeadlights ? tailLightBrightness : 0f,
        Zelvo_Light.LightRole.Tail => lowBeamHeadlights || highBeamHeadlights ? tailLightBrightness : 0f,
        Zelvo_Light.LightRole.Reverse => reverseLights ? 1f : 0f,
        Zelvo_Light.LightRole.IndicatorLeft => blinkLit && indicatorsOn is IndicatorsOn.Left or IndicatorsOn.All ? 1f : 0f,
        Zelvo_Light.LightRole.IndicatorRight => blinkLit && indicatorsOn is IndicatorsOn.Right or IndicatorsOn.All ? 1f : 0f,
        _ => 0f,
    };
}
