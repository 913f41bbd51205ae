/*
 * Screens shape pairs for Jitter in two stages. The broad-phase overload sees candidate pairs
 * first, so one it drops never reaches trigger recording or the inner filter. The narrow-phase
 * overload gets the computed contact and either records a trigger overlap or defers to the inner
 * filter.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Decides which shape pairs may touch: excluded layers (either side's say is enough) and bodies
/// that pass through each other drop a pair early; a pair with a trigger is recorded as an
/// overlap and never pushes.
/// </summary>
internal sealed class ColliderFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _inner;
    private readonly TriggerTracker _triggers;

    public ColliderFilter(PhysicsWorld world, INarrowPhaseFilter? inner, TriggerTracker triggers)
    {
        _world = world;
        _inner = inner;
        _triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if (a.RigidBody.MotionType == MotionType.Static && b.RigidBody.MotionType == MotionType.Static)
        {
            return false;
        }

        var ca = _world.Shapes.ColliderOf(a.ShapeId);
        var cb = _world.Shapes.ColliderOf(b.ShapeId);
        // A shape mapped to no collider skips the layer and body rules, so its pair goes on.
        return ca is null || cb is null || !(Excludes(ca, cb) || PassThrough(ca.AttachedBody, cb.AttachedBody));
    }

    /// <summary>
    /// The null checks matter: without them a body whose PassesThrough is null would match a static
    /// collider's null body and fall through it.
    /// </summary>
    private static bool PassThrough(PhysicsBody? a, PhysicsBody? b) =>
        a is not null && b is not null && (a.PassesThrough == b || b.PassesThrough == a);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = _world.Shapes.ColliderOf(shapeA.ShapeId);
        var cb = _world.Shapes.ColliderOf(shapeB.ShapeId);
        if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
        {
            // Negative penetration means the shapes are still apart, so the pair is dropped
            // without recording an overlap.
            if (penetration >= 0f)
            {
                _triggers.Record(ca, cb);
            }

            return false;
        }

        // With no inner filter the contact is kept.
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    internal static bool Excludes(Collider a, Collider b) =>
        a.ExcludeLayers.Contains(b.SceneObject.Layer) || b.ExcludeLayers.Contains(a.SceneObject.Layer);
}
