namespace CrumpleZone.Engine.Physics;

/// <summary>Two colliders in a fixed order, so that (a, b) and (b, a) are the same key.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static ColliderPair Of(Collider a, Collider b) => a.InstanceId <= b.InstanceId ? new(a, b) : new(b, a);

    public bool Contains(Collider c) => A == c || B == c;
}
