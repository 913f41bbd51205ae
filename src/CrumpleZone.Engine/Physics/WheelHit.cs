using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>What a grounded wheel stands on and how its tyre is doing.</summary>
public struct WheelHit
{
    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public Collider? Collider { get; set; }

    /// <summary>The tyre's rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; set; }

    public Vector3 SidewaysDir { get; set; }

    /// <summary>Spin speed minus ground speed over ground speed: positive when spinning, negative when locked.</summary>
    public float ForwardSlip { get; set; }

    /// <summary>Sideways speed over rolling speed.</summary>
    public float SidewaysSlip { get; set; }

    /// <summary>The suspension's push, in newtons.</summary>
    public float Force { get; set; }
}
