using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Puts each collider's shapes where they belong: into the nearest enabled physics body above it
/// (which is then rebuilt), or into a static body of its own. Moves them when the hierarchy or the
/// collider changes, and carries statics that code moved along before each step.
/// </summary>
internal sealed class ColliderAttachment
{
    private readonly PhysicsWorld _world;
    private readonly ShapeOwners _shapes;
    private readonly List<Collider> _statics = new();
    private readonly List<ShapePart> _parts = new();

    public ColliderAttachment(PhysicsWorld world, ShapeOwners shapes)
    {
        _world = world;
        _shapes = shapes;
    }

    /// <summary>Puts the collider in the nearest enabled body above it, or makes it static.</summary>
    public void ResolveOwner(Collider c)
    {
        if (!c.HasShapes)
        {
            return;
        }

        PhysicsBody? owner = c.CanJoinBody ? FindBody(c) : null;
        bool placed = owner is null ? c.StaticBody is not null : c.AttachedBody == owner;
        if (placed)
        {
            return;
        }

        Detach(c);
        if (owner is null)
        {
            AttachStatic(c);
        }
        else
        {
            c.AttachedBody = owner;
            owner.Colliders.Add(c);
            _world.RebuildBody(owner);
        }
    }

    /// <summary>Builds the collider's shapes again where they are (its values changed).</summary>
    public void Rebuild(Collider c)
    {
        if (c.AttachedBody is { } b)
        {
            _world.RebuildBody(b);
        }
        else if (c.StaticBody is not null)
        {
            DetachShapes(c);
            AttachStatic(c);
        }
    }

    /// <summary>Takes the collider out of its body (which is rebuilt without it) or out of the world's statics.</summary>
    public void Detach(Collider c)
    {
        if (c.AttachedBody is { } b)
        {
            c.AttachedBody = null;
            b.Colliders.Remove(c);
            _shapes.Unmap(c);
            _world.ForgetCollider(c);
            _world.RebuildBody(b);
        }
        else if (c.StaticBody is not null)
        {
            DetachShapes(c);
        }
    }

    /// <summary>Takes the collider's shapes out of the world, and its static body when it has one.</summary>
    public void DetachShapes(Collider c)
    {
        _shapes.Unmap(c);
        _world.ForgetCollider(c);
        if (c.StaticBody is { } sb)
        {
            sb.BeginCollide -= _world.BeginCollide;
            sb.EndCollide -= _world.EndCollide;
            if (!_world.IsDisposed)
            {
                _world.Native.Remove(sb);
            }

            c.StaticBody = null;
            _statics.Remove(c);
        }
    }

    /// <summary>
    /// Carries statics moved by code over to their static bodies, rebuilds terrains whose heights
    /// changed, and lets a static put under a body join it.
    /// </summary>
    public void FollowMovedStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c is TerrainCollider { IsStale: true })
            {
                // Rebuilding moves the collider to the end of the list; it is not visited twice.
                _world.RebuildCollider(c);
                i--;
                continue;
            }

            if (c.StaticBody is { } sb && c.Transform.PoseVersion != c.StaticPoseVersion)
            {
                // Re-parenting moves the pose too. A static put under a body (a fallen-off part
                // fixed back on) joins that body; left static, it would sit inside the body and
                // shove it. Joining takes it off this list, so the next one shifts into slot i.
                if (c.CanJoinBody && FindBody(c) is not null)
                {
                    ResolveOwner(c);
                    i--;
                    continue;
                }

                sb.Position = c.Transform.Position;
                sb.Orientation = c.Transform.Rotation;
                c.StaticPoseVersion = c.Transform.PoseVersion;
            }
        }
    }

    private static PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<PhysicsBody>();
            if (body is { Rigid: not null, Enabled: true })
            {
                return body;
            }
        }

        return null;
    }

    private void AttachStatic(Collider c)
    {
        _parts.Clear();
        c.BuildShapes(_parts, c.Transform.LossyScale, forBody: false);
        var sb = _world.Native.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.BeginCollide += _world.BeginCollide;
        sb.EndCollide += _world.EndCollide;
        BodyBuilder.SetMaterial(sb, c.Material);
        var shapes = new List<RigidBodyShape>(_parts.Count);
        foreach (var part in _parts)
        {
            RigidBodyShape s = part.Movable && part.Offset != Vector3.Zero ? new TransformedShape(part.Shape, part.Offset) : part.Shape;
            shapes.Add(s);
            _shapes.Map(c, s);
        }

        if (shapes.Count > 0)
        {
            sb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        sb.Position = c.Transform.Position;
        sb.Orientation = c.Transform.Rotation;
        c.StaticBody = sb;
        c.StaticPoseVersion = c.Transform.PoseVersion;
        _statics.Add(c);
    }
}
