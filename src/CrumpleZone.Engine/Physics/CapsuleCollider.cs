using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>A capsule <see cref="Height"/> metres long end to end, lying along <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized]
    private Vector3 _center;

    [Serialized]
    private float _radius = 0.5f;

    [Serialized]
    private float _height = 2f;

    [Serialized]
    private int _direction = 1;

    /// <summary>Offset of the capsule's middle from the object's origin, in the object's frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    /// <summary>Radius of the rounded ends and of the middle, in metres before scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Length from end to end, ends included, in metres before scale; below twice the radius it is a ball.
    /// </summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Invalidate();
        }
    }

    /// <summary>The axis the capsule lies along: 0 X, 1 Y (default), 2 Z; other values are clamped.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            Invalidate();
        }
    }

    /// <summary>The box around the capsule, scale included.</summary>
    protected override Bounds LocalBounds
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            (float r, float h) = Scaled(scale);
            Vector3 size = new(2f * r);
            size[_direction] = MathF.Max(h, 2f * r);
            return new Bounds(_center * scale, size);
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody)
    {
        (float r, float h) = Scaled(scale);
        r = MathF.Max(r, 1e-3f);
        var capsule = new CapsuleShape(r, MathF.Max(h - (2f * r), 0f));

        // Jitter's capsule lies along Y; turn it for the other axes.
        RigidBodyShape shape = _direction switch
        {
            0 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
        parts.Add(new ShapePart(shape, _center * scale, true));
    }

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float along = a[_direction];
        float across = _direction switch
        {
            0 => MathF.Max(a.Y, a.Z),
            1 => MathF.Max(a.X, a.Z),
            _ => MathF.Max(a.X, a.Y),
        };
        return (_radius * across, _height * along);
    }
}
