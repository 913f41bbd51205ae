using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }

    public Collider? Collider { get; set; }

    /// <summary>The body the collider belongs to; none for a static collider.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;

    public readonly Core.Transform? Transform => Collider?.Transform;
}
