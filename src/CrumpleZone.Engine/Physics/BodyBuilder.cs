using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Builds a physics body's shape from the colliders gathered into it: each collider's shapes placed
/// in the body's frame, the centre of mass (worked out from the solid shapes, or the one the body
/// sets), the inertia scaled to the body's mass, and the friction of its first solid collider.
/// </summary>
internal sealed class BodyBuilder
{
    private readonly ShapeOwners _shapes;
    private readonly List<ShapePart> _parts = new();

    public BodyBuilder(ShapeOwners shapes)
    {
        _shapes = shapes;
    }

    /// <summary>Rebuilds the body's shape from its colliders: offsets, centre of mass, inertia; the body keeps its pose.</summary>
    public void Build(PhysicsBody b)
    {
        var rb = b.Rigid!;
        foreach (var c in b.Colliders)
        {
            _shapes.Unmap(c);
        }

        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Quaternion bodyRot = b.Transform.Rotation;
        Vector3 bodyPos = b.Transform.Position;
        Quaternion invRot = Quaternion.Inverse(bodyRot);

        // Parts in the body's frame first, to find the centre of mass.
        var placed = new List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)>();
        foreach (var c in b.Colliders)
        {
            _parts.Clear();
            c.BuildShapes(_parts, c.Transform.LossyScale, forBody: true);
            Quaternion rel = Quaternion.Normalize(invRot * c.Transform.Rotation);
            Vector3 origin = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
            foreach (var part in _parts)
            {
                placed.Add((c, part.Shape, origin + Vector3.Transform(part.Offset, rel), rel));
            }
        }

        Vector3 com = b.HasCustomCenterOfMass ? b.CenterOfMass : AutomaticCenterOfMass(placed);
        b.LocalCenterOfMass = com;

        var solid = new List<RigidBodyShape>();
        foreach (var (c, shape, offset, rotation) in placed)
        {
            var moved = new TransformedShape(shape, offset - com, JMatrix.CreateFromQuaternion(rotation));
            rb.AddShape(moved, MassInertiaUpdateMode.Preserve);
            _shapes.Map(c, moved);
            if (!c.IsTrigger)
            {
                solid.Add(moved);
            }
        }

        SetMassInertia(rb, solid, b);
        ApplyMaterial(b);
        rb.Orientation = bodyRot;
        rb.Position = bodyPos + Vector3.Transform(com, bodyRot);
        b.SyncedPoseVersion = b.Transform.PoseVersion;
        if (rb.MotionType == MotionType.Dynamic)
        {
            rb.SetActivationState(true);
        }
    }

    /// <summary>The body takes the friction of its first solid collider with shapes.</summary>
    public static void ApplyMaterial(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
        {
            if (!c.IsTrigger && c.HasShapes)
            {
                SetMaterial(b.Rigid!, c.Material);
                return;
            }
        }
    }

    public static void SetMaterial(RigidBody rb, PhysicsMaterial? m)
    {
        // The solver's own bounce stays off: the contact tracker bounces every pair from its
        // approach speed, continuous contacts included, and the two must not add up.
        rb.Friction = m?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;
        rb.Restitution = 0f;
    }

    private static Vector3 AutomaticCenterOfMass(List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> placed)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var (c, shape, offset, _) in placed)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out _, out JVector localCom, out float m);
            sum += (offset + (Vector3)localCom) * m;
            total += m;
        }

        return total > 0f ? sum / total : Vector3.Zero;
    }

    private static void SetMassInertia(RigidBody rb, List<RigidBodyShape> solid, PhysicsBody b)
    {
        float mass = b.Mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var s in solid)
        {
            s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            total += m;
        }

        if (total <= 0f)
        {
            // A body without solid colliders spins like a half-metre ball of its mass.
            float k = 0.4f * mass * 0.25f;
            inertia = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        }
        else
        {
            inertia *= mass / total;
        }

        b.InertiaTensor = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        rb.SetMassInertia(inertia, mass, false);
    }
}
