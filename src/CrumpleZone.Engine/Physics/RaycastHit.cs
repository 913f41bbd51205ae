using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray or sweep met the collider.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The collider's outward surface normal at <see cref="Point"/>, unit length.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>
    /// Metres from the origin along the (normalised) direction to the hit; for a sweep, how far the ball
    /// travelled.
    /// </summary>
    public float Distance { get; set; }

    /// <summary>The collider that was hit; null only in a default value (no hit).</summary>
    public Collider? Collider { get; set; }

    /// <summary>The body the collider belongs to; none for a static collider.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;

    /// <summary>The transform of the collider that was hit.</summary>
    public readonly Core.Transform? Transform => Collider?.Transform;
}
