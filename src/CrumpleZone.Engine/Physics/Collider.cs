using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Base of every collider shape on a scene object. A collider belongs to the nearest enabled
/// <see cref="PhysicsBody"/> on its object or above it; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    [Serialized]
    private bool _isTrigger;

    [Serialized]
    private PhysicsMaterial? _material;

    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsWorld? World;
    internal RigidBody? StaticBody;
    internal int StaticPoseVersion = -1;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Invalidate();
            }
        }
    }

    /// <summary>Layers this collider never touches, whatever the other side says.</summary>
    [Serialized]
    public LayerMask ExcludeLayers;

    /// <summary>Surface friction and bounce; none means the default surface.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.ApplyMaterial(this);
        }
    }

    /// <summary>The body this collider moves with; none when it is static or not in a world.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>The box around the collider in its object's own (unscaled) frame.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>False for colliders that work by queries alone and add nothing to the world.</summary>
    internal virtual bool HasShapes => true;

    /// <summary>False for colliders that are static wherever they sit (terrains).</summary>
    internal virtual bool CanJoinBody => true;

    /// <summary>
    /// Writes the corners of the collider's convex outline, in world space, into
    /// <paramref name="into"/> and says how many; none for a shape without corners (a sphere, a
    /// capsule) or one with more than fit (a ground mesh). The contact tracker finds the middle of
    /// a contact patch from them.
    /// </summary>
    internal virtual int OutlinePoints(Span<Vector3> into) => 0;

    /// <summary>Whether <see cref="OutlinePoints"/> gives any (and its bounds are cheap to ask for).</summary>
    internal virtual bool HasOutline => false;

    /// <summary>Adds the collider's shapes, scaled, in its object's frame.</summary>
    internal abstract void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody);

    /// <summary>
    /// Joins the loop's physics world (a body's shape or a static), then calls <see
    /// cref="OnColliderEnabled"/>. Sealed: subclasses hook in there.
    /// </summary>
    protected internal sealed override void OnEnabled()
    {
        var loop = SceneObject.Loop ?? GameLoop.Current;
        if (loop is not null && !SceneObject.IsTemplate)
        {
            PhysicsWorld.For(loop).AddCollider(this);
        }

        OnColliderEnabled();
    }

    /// <summary>
    /// Leaves the physics world, then calls <see cref="OnColliderDisabled"/>. Sealed: subclasses hook in
    /// there.
    /// </summary>
    protected internal sealed override void OnDisabled()
    {
        World?.RemoveCollider(this);
        OnColliderDisabled();
    }

    /// <summary>Follows enabling; the collider is in its world already.</summary>
    protected virtual void OnColliderEnabled()
    {
    }

    /// <summary>Follows disabling; the collider has left its world.</summary>
    protected virtual void OnColliderDisabled()
    {
    }

    /// <summary>Call after changing a value the shapes are built from.</summary>
    protected void Invalidate() => World?.RebuildCollider(this);
}
