using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// A disc swept by a ball, standing along y: the shape of a tyre, with a tread rounded right
/// across. It rolls without a hop (its rim is a true circle), falls over once it rolls slowly
/// (a flat tread would let it stand up for ever) and then lies on a flat side.
/// </summary>
internal sealed class RoundedDiscShape : RigidBodyShape
{
    private readonly float _core;
    private readonly float _round;

    /// <param name="radius">Radius of the rim, the ball included.</param>
    /// <param name="width">Width across the tread: twice the ball's radius.</param>
    public RoundedDiscShape(float radius, float width)
    {
        _round = MathF.Max(width * 0.5f, 1e-3f);
        _core = MathF.Max(radius - _round, 0f);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float across = MathF.Sqrt((direction.X * direction.X) + (direction.Z * direction.Z));
        float length = direction.Length();
        JVector rim = across > 1e-9f ? new JVector(direction.X * (_core / across), 0f, direction.Z * (_core / across)) : JVector.Zero;
        result = length > 1e-9f ? rim + (direction * (_round / length)) : rim;
    }

    public override void GetCenter(out JVector point) => point = JVector.Zero;
}
