using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>
/// Counts the collision callbacks its object gets and keeps what a careful receiver keeps: the
/// values, and (to show what the lifetime rule is about) the last report itself and a copy of it.
/// </summary>
public sealed class CollisionCounter : Component
{
    public int Count { get; private set; }

    public Vector3 LastImpulse { get; private set; }

    public Collision? LastReport { get; private set; }

    /// <summary>Copies of the reports, made only while this is on.</summary>
    public List<Collision>? Copies { get; set; }

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Count++;
        LastImpulse = collision.Impulse;
        LastReport = collision;
        Copies?.Add(collision.Copy());
    }
}
