using System.Numerics;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Rays, sphere sweeps and overlaps against the running loop's physics world. Trigger colliders
/// are never hit; only colliders on layers in the mask are.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>
    /// Casts a ray (the direction need not be unit length) up to <paramref name="maxDistance"/> metres
    /// against the solid colliders on layers in <paramref name="mask"/>; the nearest hit wins. False with
    /// no loop, no world, a zero direction or nothing hit. Main thread only.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            hit = default;
            return false;
        }

        return world.Queries.Raycast(origin, direction, maxDistance, mask.Value, out hit);
    }

    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, LayerMask)"/> against every layer.
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.All);

    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, LayerMask)"/> along a ray.
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask);

    /// <summary>Whether the ray hits anything, when the hit itself does not matter.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
        Raycast(origin, direction, out _, maxDistance, mask);

    /// <summary>Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/>; the hit point is on the collider.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            hit = default;
            return false;
        }

        return world.Queries.SphereCast(origin, radius, direction, maxDistance, mask.Value, out hit);
    }

    /// <summary>A sweep that passes through every collider of <paramref name="ignore"/>, so a view from inside a body sees past it.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, PhysicsBody? ignore)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            hit = default;
            return false;
        }

        return world.Queries.SphereCast(origin, radius, direction, maxDistance, mask.Value, out hit, ignore?.Rigid);
    }

    /// <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, LayerMask)"/> against every layer.
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.All);

    /// <summary>The solid colliders reaching into the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, mask);
        return results.ToArray();
    }

    /// <see cref="OverlapSphere(Vector3, float, LayerMask)"/> against every layer; a new array each call.
    public static Collider[] OverlapSphere(Vector3 center, float radius) => OverlapSphere(center, radius, LayerMask.All);

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns how many were found.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask)
    {
        results.Clear();
        return PhysicsWorld.Current?.Queries.OverlapSphere(center, radius, mask.Value, results) ?? 0;
    }

    /// <summary>Carries transforms moved by code over to their bodies now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current?.SyncTransforms();
}
