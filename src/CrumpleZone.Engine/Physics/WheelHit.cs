using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>What a grounded wheel stands on and how its tyre is doing.</summary>
public struct WheelHit
{
    /// <summary>World point where the tyre touches the ground.</summary>
    public Vector3 Point { get; set; }

    /// <summary>Ground surface normal at the contact, unit length.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>The ground collider under the wheel.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The tyre's rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; set; }

    /// <summary>The tyre's sideways direction along the ground, right of <see cref="ForwardDir"/>.</summary>
    public Vector3 SidewaysDir { get; set; }

    /// <summary>Spin speed minus ground speed over ground speed: positive when spinning, negative when locked.</summary>
    public float ForwardSlip { get; set; }

    /// <summary>Sideways speed over rolling speed.</summary>
    public float SidewaysSlip { get; set; }

    /// <summary>The suspension's push, in newtons.</summary>
    public float Force { get; set; }
}
