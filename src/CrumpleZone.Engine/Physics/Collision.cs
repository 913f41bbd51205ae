using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation);

/// <summary>What a body is told when one of its colliders begins touching another.</summary>
public sealed class Collision
{
    /// <summary>The collider that was hit.</summary>
    public Collider? Collider { get; init; }

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject? SceneObject { get; init; }

    /// <summary>The layer of that object.</summary>
    public int Layer { get; init; }

    /// <summary>Total impulse of the contact, in newton seconds.</summary>
    public Vector3 Impulse { get; init; }

    /// <summary>Relative velocity of the two bodies at the contact.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>
    /// The contact points of the step's last substep, at most eight, in world space, with normals pointing
    /// the way this object is pushed. A new array per report: keep it if needed, it is not reused.
    /// </summary>
    public IReadOnlyList<ContactPoint> Contacts { get; init; } = Array.Empty<ContactPoint>();

    /// <summary>How many contact points there are; code that needs a point must check this first.</summary>
    public int ContactCount => Contacts.Count;

    /// <summary>
    /// The contact point at that index (0 to <see cref="ContactCount"/> - 1); throws outside that range.
    /// </summary>
    public ContactPoint GetContact(int index) => Contacts[index];
}
