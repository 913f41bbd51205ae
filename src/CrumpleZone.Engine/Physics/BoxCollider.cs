using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace CrumpleZone.Engine.Physics;

/// <summary>A box, <see cref="Size"/> metres across, centred at <see cref="Center"/> in its object's frame.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 _center;

    [Serialized]
    private Vector3 _size = Vector3.One;

    /// <summary>
    /// Offset of the box's centre from the object's origin, in the object's frame; changing it rebuilds the
    /// shape.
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

    /// <summary>Full size on each axis in metres before scale; changing it rebuilds the shape.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Invalidate();
        }
    }

    /// <summary>The box itself, scale included.</summary>
    protected override Bounds LocalBounds => new(_center * Transform.LossyScale, _size * Abs(Transform.LossyScale));

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody)
    {
        Vector3 s = Vector3.Max(_size * Abs(scale), new Vector3(1e-3f));
        parts.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), _center * scale, true));
    }

    internal override bool HasOutline => true;

    internal override int OutlinePoints(Span<Vector3> into)
    {
        if (into.Length < 8)
        {
            return 0;
        }

        Vector3 half = _size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            into[i] = Transform.TransformPoint(_center + corner);
        }

        return 8;
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
