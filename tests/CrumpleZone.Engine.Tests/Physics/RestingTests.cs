/*
 * Drops, teleports and spins bodies, then checks where the solver leaves them. The inherited
 * helpers build the ground and boxes and advance the simulation at 50 steps a second, so a test
 * sets up its scene, runs some time and reads the transforms back. Expected heights assume a
 * ground surface at y = 0, so a body at rest sits at half its own height.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class RestingTests : PhysicsTest
{
    /// <summary>
    /// The strings pick a branch in MakeGround, where anything other than "box" or "mesh" builds
    /// terrain.
    /// </summary>
    public static TheoryData<string> Grounds => new() { "box", "mesh", "terrain" };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_dropped_box_comes_to_rest_on_the_ground_surface_and_falls_asleep(string groundKind)
    {
        MakeGround(groundKind);
        var box = Box("crate", new Vector3(3.3f, 3f, 4.1f), new Vector3(1f, 1f, 1f), mass: 20f);

        // Falling the 2.5 m to contact takes about 0.71 s, so after one second the box must be
        // near the ground; the longer run lets it settle and sleep.
        RunSeconds(1f);
        Assert.True(box.Transform.Position.Y < 1f, "the box should have fallen");
        RunSeconds(5f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
        Assert.InRange(box.Transform.Position.X, 3.2f, 3.4f);
        Assert.True(box.IsSleeping, "a resting box should fall asleep");
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_body_added_at_run_time_falls()
    {
        Ground();
        RunSeconds(0.5f);
        var late = new SceneObject("late");
        late.Transform.Position = new Vector3(0f, 5f, 0f);
        late.AddComponent<SphereCollider>().Radius = 0.25f;
        RunSteps(5);
        // A collider without a body is not moved by gravity, so the sphere hangs at 5 m until the
        // body is added.
        Assert.Equal(5f, late.Transform.Position.Y, 3);

        late.AddComponent<PhysicsBody>().Mass = 8f;
        RunSeconds(0.5f);

        // Half a second of free fall is about 1.2 m.
        Assert.InRange(late.Transform.Position.Y, 3.5f, 4.0f);
        RunSeconds(3f);
        Assert.InRange(late.Transform.Position.Y, 0.22f, 0.28f);
    }

    [Fact]
    public void A_child_collider_moved_out_of_its_body_and_given_its_own_body_falls_apart_from_it()
    {
        Ground();
        var car = Box("car", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 4f), mass: 1000f);
        // Without gravity the car hovers at y = 2, so a falling part proves that it no longer
        // belongs to the car's body.
        car.UseGravity = false;
        var part = new SceneObject("wheel");
        part.Transform.SetParent(car.Transform, false);
        // The 0.6 m cube spans x from 1.2 to 1.8 while the car ends at x = 1, so the two don't
        // touch once they are separate bodies.
        part.Transform.LocalPosition = new Vector3(1.5f, 0f, 1.5f);
        var convex = part.AddComponent<MeshCollider>();
        convex.SetMesh(Cube(0.6f), CubeTriangles);
        RunSteps(5);
        Assert.Same(car, convex.AttachedBody);

        // The parent link is cut before the new body is added; the collider must then report that
        // body instead of the car's.
        part.Transform.SetParent(null, true);
        var own = part.AddComponent<PhysicsBody>();
        own.Mass = 20f;
        RunSeconds(2f);

        Assert.Same(own, convex.AttachedBody);
        Assert.Equal(2f, car.Transform.Position.Y, 2);
        Assert.InRange(part.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_its_body_and_keeps_it_simulated()
    {
        Ground();
        var box = Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f);
        RunSeconds(2f);

        box.Transform.Position = new Vector3(20f, 4f, 0f);
        RunSteps(1);
        Assert.InRange(box.Transform.Position.X, 19.99f, 20.01f);
        // One step of free fall covers about 4 mm, so a height strictly below 4 shows that the
        // resting box is moving again and not just relocated.
        Assert.True(box.Transform.Position.Y < 4f && box.Transform.Position.Y > 3.9f, $"should fall from the new place, at {box.Transform.Position.Y}");

        RunSeconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
    }

    [Fact]
    public void An_off_centre_collider_puts_the_centre_of_mass_under_it_and_the_pose_stays_on_the_object_origin()
    {
        var obj = new SceneObject("lever");
        obj.Transform.Position = new Vector3(0f, 10f, 0f);
        obj.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
        var body = obj.AddComponent<PhysicsBody>();
        body.UseGravity = false;

        // Read before a step has run, so the centre of mass must already reflect the collider's
        // offset.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.CenterOfMass);
        Assert.Equal(new Vector3(2f, 10f, 0f), body.WorldCenterOfMass);

        // Spinning about the centre of mass swings the object's origin around it.
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // 50 steps are one second, half a turn at pi rad/s: the origin starts 2 m to the left of
        // the centre at x = 2 and ends 2 m to its right, at x = 4.
        RunSteps(50);

        Assert.Equal(4f, obj.Transform.Position.X, 1);
        Assert.Equal(2f, body.WorldCenterOfMass.X, 2);
    }

    private static void MakeGround(string kind)
    {
        var obj = new SceneObject("ground");
        switch (kind)
        {
            case "box":
                // Half the 1 m thickness below zero, which puts the top face at y = 0 like the
                // other grounds.
                obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
                obj.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
                break;
            case "mesh":
                var mesh = obj.AddComponent<MeshCollider>();
                // Wound clockwise seen from above, so the front faces point up at the falling box.
                mesh.SetMesh(
                    [new(-50f, 0f, -50f), new(-50f, 0f, 50f), new(50f, 0f, 50f), new(50f, 0f, -50f)],
                    [0, 1, 2, 0, 2, 3]);
                break;
            default:
                var data = new TerrainData { HeightmapResolution = 65, Size = new Vector3(100f, 10f, 100f) };
                // Terrain extends from its object's position towards +X and +Z, so half its size
                // is subtracted to centre it on the origin.
                obj.Transform.Position = new Vector3(-50f, 0f, -50f);
                obj.AddComponent<Terrain>().TerrainData = data;
                obj.AddComponent<TerrainCollider>();
                break;
        }
    }

    /// <summary>
    /// Corners come out with x changing slowest and z fastest, so index = 4 * xi + 2 * yi + zi;
    /// corner 5 is (h, -h, h). CubeTriangles depends on this order.
    /// </summary>
    internal static Vector3[] Cube(float size)
    {
        float h = size / 2f;
        var v = new List<Vector3>();
        foreach (float x in new[] { -h, h })
        {
            foreach (float y in new[] { -h, h })
            {
                foreach (float z in new[] { -h, h })
                {
                    v.Add(new Vector3(x, y, z));
                }
            }
        }

        return v.ToArray();
    }

    /// <summary>
    /// Two triangles per face in the order -X, +X, -Y, +Y, -Z, +Z, wound to face outwards. The
    /// indices fit the corner order of Cube and must change together with it.
    /// </summary>
    internal static readonly int[] CubeTriangles = [0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7];
}
