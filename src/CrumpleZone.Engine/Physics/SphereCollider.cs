using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace CrumpleZone.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> metres around <see cref="Center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized]
    private Vector3 _center;

    [Serialized]
    private float _radius = 0.5f;

    /// <summary>
    /// Offset of the ball's centre from the object's origin, in the object's frame; changing it rebuilds
    /// the shape.
    /// </summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Radius in metres before scale (the largest scale axis counts); changing it rebuilds the shape.
    /// </summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>The box around the ball, scale included.</summary>
    protected override Bounds LocalBounds
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            float r = ScaledRadius(scale);
            return new Bounds(_center * scale, new Vector3(2f * r));
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody) =>
        parts.Add(new ShapePart(new SphereShape(MathF.Max(ScaledRadius(scale), 1e-3f)), _center * scale, true));

    private float ScaledRadius(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        return _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }
}
