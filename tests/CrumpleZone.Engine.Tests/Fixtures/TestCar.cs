/*
 * Builds a drivable vehicle for physics tests: a root object with a box collider and a body, plus
 * four wheel colliders on child objects. Drive writes its inputs to the wheels by index and so
 * depends on the order in which the constructor fills Wheels. The speed and heading properties
 * read the result back from the body.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>A 1400 kg box on four wheels, 1.5 m track, 2.6 m wheelbase, facing +Z.</summary>
public sealed class TestCar
{
    public TestCar(Vector3 position)
    {
        var root = new SceneObject("car");
        root.Transform.Position = position;
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.7f, 0.6f, 4.2f);
        shell.Center = new Vector3(0f, 0.3f, 0f);
        Body = root.AddComponent<PhysicsBody>();
        Body.Mass = 1400f;
        Body.CenterOfMass = new Vector3(0f, 0.1f, 0f);

        Wheels = new WheelCollider[4];
        int i = 0;
        // Front axle before rear and left before right, so indices 0 and 1 are the front wheels;
        // Drive's i < 2 tests break if either loop is reordered.
        foreach (float z in new[] { 1.3f, -1.3f })
        {
            foreach (float x in new[] { -0.75f, 0.75f })
            {
                var obj = new SceneObject(z > 0 ? "front wheel" : "rear wheel");
                obj.Transform.SetParent(root.Transform, false);
                obj.Transform.LocalPosition = new Vector3(x, 0f, z);
                var wheel = obj.AddComponent<WheelCollider>();
                wheel.Radius = 0.34f;
                wheel.SuspensionDistance = 0.25f;
                Wheels[i++] = wheel;
            }
        }
    }

    public PhysicsBody Body { get; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; }

    /// <summary>
    /// Signed projection on the body's forward axis: reversing reads negative and pure sideways
    /// sliding reads zero.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    /// <summary>Heading in degrees about +Y, 0 along +Z, positive towards +X.</summary>
    public float Heading => Mathx.ToEuler(Body.Transform.Rotation).Y is var y && y > 180f ? y - 360f : Mathx.ToEuler(Body.Transform.Rotation).Y;

    /// <summary>
    /// Each call overwrites all three inputs, so omitting brake or steer sets it back to zero.
    /// </summary>
    public void Drive(float torque, float brake = 0f, float steer = 0f, bool rearOnly = false)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = rearOnly && i < 2 ? 0f : torque;
            Wheels[i].BrakeTorque = brake;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }
}
