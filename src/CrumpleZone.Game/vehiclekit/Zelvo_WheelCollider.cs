namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The kit's wheel: a physics wheel collider on the same object and the visible tyre model it
/// places every frame. The model shows only while the physics wheel is enabled, so a wheel torn
/// off by damage disappears with its collider.
/// </summary>
public sealed class Zelvo_WheelCollider : Zelvo_Component
{
    /// <summary>
    /// The visible tyre model placed on the physics wheel; hidden while the physics wheel is off.
    /// </summary>
    public Transform? wheelModel;

    /// <summary>Places the model on the physics wheel every frame (switched off far from the camera).</summary>
    public bool alignWheels = true;

    /// <summary>Leave skid marks (on by default).</summary>
    public bool drawSkid = true;

    /// <summary>
    /// The tyre is flat: the physics wheel runs on <see cref="deflatedRadiusMultiplier"/> of its radius.
    /// </summary>
    public bool deflated = false;

    /// <summary>Share of the radius a flat tyre keeps.</summary>
    public float deflatedRadiusMultiplier = 0.8f;

    /// <summary>Grip multipliers of the driving behaviour in force.</summary>
    public float forwardGrip = 1f;

    /// <summary>Sideways grip multiplier of the driving behaviour in force.</summary>
    public float sidewaysGrip = 1f;

    /// <summary>Sets the tyre's grip to the behaviour's multipliers of its authored grip.</summary>
    public void SetGrip(float forward, float sideways)
    {
        var wc = WheelCollider;
        if (wc is null)
        {
            return;
        }

        if (_baseForwardStiffness < 0f)
        {
            _baseForwardStiffness = wc.ForwardFriction.Stiffness;
            _baseSidewaysStiffness = wc.SidewaysFriction.Stiffness;
        }

        forwardGrip = forward;
        sidewaysGrip = sideways;
        wc.ForwardFriction.Stiffness = _baseForwardStiffness * forward;
        wc.SidewaysFriction.Stiffness = _baseSidewaysStiffness * sideways;
    }

    /// <summary>
    /// The brake upgrade's multiplier of the tyre's own grip along the road (1 at stock); see
    /// <see cref="ApplyUpgradeGrip"/>.
    /// </summary>
    public float brakeUpgradeGrip = 1f;

    /// <summary>The engine upgrade's multiplier of a driven tyre's grip along the road (1 at stock).</summary>
    public float engineUpgradeGrip = 1f;

    /// <summary>The handling upgrade's multiplier of the tyre's sideways grip (1 at stock).</summary>
    public float handlingUpgradeGrip = 1f;

    /// <summary>
    /// Puts the upgrades' grip on the tyre: its own peak grip along the road (and the slide after
    /// it) times <see cref="brakeUpgradeGrip"/> and <see cref="engineUpgradeGrip"/>, and sideways
    /// times <see cref="handlingUpgradeGrip"/>. The tyre's own figures are taken the first time, so
    /// the upgrades never compound.
    /// </summary>
    public void ApplyUpgradeGrip()
    {
        var wc = WheelCollider;
        if (wc is null)
        {
            return;
        }

        if (_stockForwardPeak < 0f)
        {
            _stockForwardPeak = wc.ForwardFriction.ExtremumValue;
            _stockForwardSlide = wc.ForwardFriction.AsymptoteValue;
            _stockSidewaysPeak = wc.SidewaysFriction.ExtremumValue;
        }

        float along = brakeUpgradeGrip * engineUpgradeGrip;
        wc.ForwardFriction.ExtremumValue = _stockForwardPeak * along;
        wc.ForwardFriction.AsymptoteValue = _stockForwardSlide * along;
        wc.SidewaysFriction.ExtremumValue = _stockSidewaysPeak * handlingUpgradeGrip;
    }

    private WheelCollider? _wheelCollider;
    private float _stockForwardPeak = -1f;
    private float _stockForwardSlide;
    private float _stockSidewaysPeak;
    private float _inflatedRadius = -1f;
    private float _baseForwardStiffness = -1f;
    private float _baseSidewaysStiffness = -1f;

    /// <summary>The physics wheel on the same object.</summary>
    public WheelCollider? WheelCollider
    {
        get
        {
            if (!EngineObject.IsLive(_wheelCollider))
            {
                _wheelCollider = GetComponent<WheelCollider>();
            }

            return _wheelCollider;
        }
    }

    /// <summary>Lets the tyre down: the physics wheel gets smaller.</summary>
    public void Deflate()
    {
        var wc = WheelCollider;
        if (wc is null || deflated)
        {
            return;
        }

        _inflatedRadius = wc.Radius;
        wc.Radius = _inflatedRadius * deflatedRadiusMultiplier;
        deflated = true;
    }

    /// <summary>Pumps a flat tyre back up; only a wheel whose physics collider is enabled can be.</summary>
    public void Inflate()
    {
        var wc = WheelCollider;
        if (wc is null || !wc.Enabled || !deflated)
        {
            return;
        }

        if (_inflatedRadius > 0f)
        {
            wc.Radius = _inflatedRadius;
        }

        deflated = false;
    }

    /// <summary>Puts the wheel on the wheels' layer, which props leave out of their contacts.</summary>
    // Props leave the wheel layer out of their contacts, so a wheel rolls through a cone and the
    // body knocks it over instead of the car climbing it.
    protected override void OnCreate()
    {
        var settings = Zelvo_Settings.Instance;
        int layer = settings.setLayers ? Layers.NameToLayer(settings.wheelColliderLayer) : -1;
        if (layer >= 0)
        {
            SceneObject.Layer = layer;
        }
    }

    /// <summary>First frame: tells the wheel's model whose it is, so a loose copy of it torn off by damage knows what it came off.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (wheelModel is not null && wheelModel.IsAlive)
        {
            var model = wheelModel.SceneObject.GetComponent<Zelvo_WheelModel>() ?? wheelModel.SceneObject.AddComponent<Zelvo_WheelModel>();
            model.wheel = this;
        }
    }

    /// <summary>
    /// After every frame's updates: places the tyre model on the physics wheel, shown only while that is
    /// enabled.
    /// </summary>
    protected override void OnAfterUpdate()
    {
        if (!alignWheels || wheelModel is null || !wheelModel.IsAlive)
        {
            return;
        }

        var wc = WheelCollider;
        bool show = wc is not null && wc.Enabled;
        if (wheelModel.SceneObject.ActiveSelf != show)
        {
            wheelModel.SceneObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        wc!.GetWorldPose(out var position, out var rotation);
        wheelModel.SetPositionAndRotation(position, rotation);
    }
}
