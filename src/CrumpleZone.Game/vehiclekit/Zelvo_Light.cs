namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// One lamp of a vehicle: an engine light and the emissive mesh of the lamp glass. The lights
/// component tells it how bright to be; knocks dim it, a hard enough one breaks it, and a broken
/// lamp stays dark with cracked glass until it is repaired.
/// </summary>
public sealed class Zelvo_Light : Component
{
    /// <summary>What the lamp is for; the lights component switches it by role.</summary>
    public enum LightRole
    {
        /// <summary>Headlamp, lit with the low or the high beams.</summary>
        LowBeam,

        /// <summary>Headlamp lit with the high beams only.</summary>
        HighBeam,

        /// <summary>Brake lamp: full with the brake lights, dim with the low beams.</summary>
        Brake,

        /// <summary>Tail lamp, dim while the headlamps are on.</summary>
        Tail,

        /// <summary>Reversing lamp.</summary>
        Reverse,

        /// <summary>Left indicator, blinking.</summary>
        IndicatorLeft,

        /// <summary>Right indicator, blinking.</summary>
        IndicatorRight,
    }

    /// <summary>What the lamp is for (low beam by default).</summary>
    public LightRole role = LightRole.LowBeam;

    /// <summary>The engine light this lamp casts; may be empty for a lamp that only glows.</summary>
    public Light? lightSource;

    /// <summary>The lamp glass, lit through its material's emission.</summary>
    public MeshRenderer? lampRenderer;

    /// <summary>Colour of the lamp's light and of its glass's glow.</summary>
    public ColorRgba lampColor = ColorRgba.White;

    /// <summary>Intensity of the engine light at full output.</summary>
    public float maximumIntensity = 1.5f;

    /// <summary>
    /// A headlight's reach with the high beams on, metres: its light's range then (0, the default,
    /// keeps the low beam's range, which is the light's own).
    /// </summary>
    public float highBeamRange = 0f;

    /// <summary>A headlight's intensity at full output with the high beams on (0 keeps <see cref="maximumIntensity"/>).</summary>
    public float highBeamIntensity = 0f;

    /// <summary>A headlight's cone with the high beams on, degrees (0 keeps the light's own).</summary>
    public float highBeamSpotAngle = 0f;

    /// <summary>Strength of the lamp when whole (100 by default); a repair restores it.</summary>
    public float initialStrength = 100f;

    /// <summary>
    /// Strength now; knocks take it down and the lamp dims with it, breaking at <see cref="breakPoint"/>.
    /// </summary>
    public float strength = 100f;

    /// <summary>Strength lost per unit of damage handed over by the damage component.</summary>
    public float damageToStrength = 20f;

    /// <summary>At or below this strength the lamp breaks.</summary>
    public float breakPoint = 35f;

    /// <summary>The lamp is broken: dark, with cracked glass, until a repair.</summary>
    public bool broken = false;

    /// <summary>How fast the shown brightness follows the asked one (per second).</summary>
    public float fadeRate = 25f;

    private static ProceduralTexture? crackedGlass;

    private float _target;
    private float _shown;
    private bool _highBeam;
    private float _lowBeamRange = -1f;
    private float _lowBeamSpotAngle;
    private Material? _glass;
    private ColorRgba _glassColor;
    private bool _showingCracks;

    /// <summary>The brightness the lights component asks for, 0 to 1, before damage.</summary>
    public float Target => _target;

    /// <summary>The brightness shown this frame, 0 to 1, damage included.</summary>
    public float Output => _shown;

    /// <summary>Asks for a brightness between 0 and 1; damage and breakage still apply.</summary>
    public void SetTarget(float brightness) => _target = Math.Clamp(brightness, 0f, 1f);

    /// <summary>True while a headlight throws its high beam.</summary>
    public bool HighBeam => _highBeam;

    /// <summary>
    /// Switches a headlight between its low beam (the light's own range and cone) and its high
    /// beam (<see cref="highBeamRange"/>, <see cref="highBeamSpotAngle"/>, <see cref="highBeamIntensity"/>).
    /// </summary>
    public void SetHighBeam(bool on)
    {
        if (on == _highBeam || !EngineObject.IsLive(lightSource))
        {
            _highBeam = on && EngineObject.IsLive(lightSource);
            return;
        }

        if (_lowBeamRange < 0f)
        {
            _lowBeamRange = lightSource.Range;
            _lowBeamSpotAngle = lightSource.SpotAngle;
        }

        _highBeam = on;
        lightSource.Range = on && highBeamRange > 0f ? highBeamRange : _lowBeamRange;
        lightSource.SpotAngle = on && highBeamSpotAngle > 0f ? highBeamSpotAngle : _lowBeamSpotAngle;
    }

    /// <summary>A knock: the lamp dims with the damage and breaks once its strength has fallen far enough.</summary>
    public void OnCollision(float damage)
    {
        if (broken || !(damage > 0f))
        {
            return;
        }

        strength = MathF.Max(0f, strength - (damage * damageToStrength));
        if (strength <= breakPoint)
        {
            broken = true;
        }
    }

    /// <summary>Whole again at full strength.</summary>
    public void Repair()
    {
        broken = false;
        strength = initialStrength;
    }

    /// <summary>First frame: takes its own copy of the glass material and shows the lamp dark.</summary>
    protected override void OnStart()
    {
        if (EngineObject.IsLive(lampRenderer))
        {
            _glass = lampRenderer.Material;
            _glassColor = _glass?.BaseColor ?? ColorRgba.White;
        }

        Show(0f);
    }

    /// <summary>
    /// Each frame: eases the brightness toward what is asked, dimmed by damage, and shows it on the light
    /// and the glass.
    /// </summary>
    protected override void OnUpdate()
    {
        float goal = broken ? 0f : _target * Health();
        _shown += (goal - _shown) * Math.Clamp(Time.DeltaTime * fadeRate, 0f, 1f);

        // The easing only nears zero: a lamp switched off is dark once it is down to a trace, or
        // its light would go on taking a place among the few lights each surface is drawn with.
        if (broken || (goal <= 0f && _shown < 1e-3f))
        {
            _shown = 0f;
        }

        Show(_shown);
    }

    /// <summary>0 to 1: how much of its light a damaged lamp still gives.</summary>
    private float Health() => initialStrength > 0f ? Math.Clamp(strength / initialStrength, 0f, 1f) : 1f;

    private void Show(float brightness)
    {
        if (EngineObject.IsLive(lightSource))
        {
            lightSource.Intensity = (_highBeam && highBeamIntensity > 0f ? highBeamIntensity : maximumIntensity) * brightness;
            lightSource.Color = lampColor;
        }

        if (_glass is null)
        {
            return;
        }

        _glass.EmissiveColor = new ColorRgba(lampColor.R * brightness, lampColor.G * brightness, lampColor.B * brightness, 1f);
        if (broken != _showingCracks)
        {
            _showingCracks = broken;
            _glass.Texture = broken ? CrackedGlass() : null;
            _glass.BaseColor = broken ? new ColorRgba(_glassColor.R * 0.35f, _glassColor.G * 0.35f, _glassColor.B * 0.35f, _glassColor.A) : _glassColor;
        }
    }

    /// <summary>Light glass crossed by dark cracks radiating from an off-centre impact point.</summary>
    private static ProceduralTexture CrackedGlass() => crackedGlass ??= new ProceduralTexture(64, 64, (x, y) =>
    {
        float dx = x - 22f, dy = y - 27f;
        float angle = MathF.Atan2(dy, dx);
        float radius = MathF.Sqrt((dx * dx) + (dy * dy));
        float spoke = MathF.Abs(MathF.Sin(angle * 7f + (radius * 0.04f)));
        bool crack = spoke < 0.08f || MathF.Abs(radius - 14f) < 0.7f || MathF.Abs(radius - 30f) < 0.7f;
        return crack ? new ColorRgba(0.08f, 0.08f, 0.08f, 1f) : new ColorRgba(0.85f, 0.85f, 0.85f, 1f);
    });
}
