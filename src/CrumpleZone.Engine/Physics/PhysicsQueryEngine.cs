using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Rays, sphere sweeps and overlaps against one world. The filter state lives in fields so that
/// the callbacks handed to the tree are made once and queries allocate nothing.
/// </summary>
internal sealed class PhysicsQueryEngine
{
    /// <summary>How far a missed ray is nudged sideways before it is tried again.</summary>
    private const float EdgeNudge = 1e-3f;

    /// <summary>No query reaches further than this, so that no infinity enters the tree.</summary>
    private const float MaxReach = 1e6f;

    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private readonly SphereShape _probe = new(1f);
    private int _mask;
    private RigidBody? _ignore;
    private Collider? _asker;

    public PhysicsQueryEngine(PhysicsWorld world)
    {
        _world = world;
        _rayPre = Accept;
        _sweepPre = Accept;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit, RigidBody? ignore = null, Collider? asker = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f)
        {
            return false;
        }

        PrepareQuery(mask, ignore, asker);
        Vector3 dir = direction / len;
        float reach = MathF.Min(maxDistance, MaxReach);
        if (!Cast(origin, dir, reach, out var proxy, out var normal, out float lambda))
        {
            // A ray exactly along a mesh edge or through a vertex can slip between triangles:
            // try again a hair to one side of every edge through the point, then to the other.
            Vector3 a = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            Vector3 nudge = (a + Vector3.Cross(dir, a)) * EdgeNudge;
            if (!Cast(origin + nudge, dir, reach, out proxy, out normal, out lambda)
                && !Cast(origin - nudge, dir, reach, out proxy, out normal, out lambda))
            {
                return false;
            }
        }

        hit = new RaycastHit
        {
            Point = origin + (dir * lambda),
            Normal = normal,
            Distance = lambda,
            Collider = _world.Shapes.ColliderOf(proxy!),
        };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit, RigidBody? ignore = null, Collider? asker = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || radius <= 0f)
        {
            return false;
        }

        PrepareQuery(mask, ignore, asker);
        JVector pos = origin;
        JVector dir = direction / len;
        float reach = MathF.Min(maxDistance, MaxReach);
        if (!_world.Native.DynamicTree.SweepCastSphere(radius, in pos, in dir, reach, _sweepPre, null, out var proxy, out _, out JVector pointB, out JVector normal, out float lambda))
        {
            return false;
        }

        // The sweep's normal points from the sphere into what it hit.
        Vector3 n = -(Vector3)normal;
        if (n.LengthSquared() > 0f)
        {
            n = Vector3.Normalize(n);
        }

        hit = new RaycastHit
        {
            Point = pointB,
            Normal = n,
            Distance = lambda,
            Collider = _world.Shapes.ColliderOf(proxy!),
        };
        return true;
    }

    /// <summary>Adds the solid colliders that reach into the sphere to <paramref name="results"/>, each once.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, List<Collider> results)
    {
        PrepareQuery(mask, null, null);
        _overlapCandidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.Native.DynamicTree.Query(_overlapCandidates, box);
        _probe.Radius = MathF.Max(radius, 1e-4f);
        int added = 0;
        foreach (var proxy in _overlapCandidates)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy))
            {
                continue;
            }

            var collider = _world.Shapes.ColliderOf(shape.ShapeId);
            if (collider is null || results.Contains(collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = (JVector)((Vector3)body.Position - center);
            if (NarrowPhase.Overlap(in _probe, in shape, in orientation, in position))
            {
                results.Add(collider);
                added++;
            }
        }

        _overlapCandidates.Clear();
        return added;
    }

    private bool Cast(Vector3 origin, Vector3 dir, float reach, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        _world.Native.DynamicTree.RayCast(origin, dir, reach, _rayPre, null, out proxy, out normal, out lambda);

    private void PrepareQuery(int mask, RigidBody? ignore, Collider? asker)
    {
        if (PhysicsSettings.AutoSyncTransforms)
        {
            _world.SyncTransforms();
        }

        _mask = mask;
        _ignore = ignore;
        _asker = asker;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || (_ignore is not null && shape.RigidBody == _ignore))
        {
            return false;
        }

        var c = _world.Shapes.ColliderOf(shape.ShapeId);
        if (c is null || c.IsTrigger || (_mask & (1 << c.SceneObject.Layer)) == 0)
        {
            return false;
        }

        return _asker is null || !ColliderFilter.Excludes(_asker, c);
    }
}
