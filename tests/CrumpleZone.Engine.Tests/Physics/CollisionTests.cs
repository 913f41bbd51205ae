/*
 * Crashes and rests bodies against static colliders and checks what their CollisionRecorder
 * components collected: the impulse, the contacts, the other object and the number of reports.
 * Three of the tests advance one step at a time until the first report, so the velocity they read
 * next belongs to that impact; the five-second limit ends the loop when nothing hits, and
 * Assert.Single then fails. The others run for a set time and look at the settled result, with a
 * mesh as ground, a collider on a child object, and a collider that changes parent.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class CollisionTests : PhysicsTest
{
    /// <summary>A 1500 kg box 6 m in front of a static wall whose face is at z = 10.</summary>
    private (PhysicsBody Car, CollisionRecorder CarLog, CollisionRecorder WallLog) WallCrash(float speed)
    {
        // The layer is set only so that the car's report can be checked for carrying it.
        var wall = new SceneObject("wall") { Layer = 3 };
        wall.Transform.Position = new Vector3(0f, 1.5f, 10.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        var wallLog = wall.AddComponent<CollisionRecorder>();

        var car = Box("car", new Vector3(0f, 1f, 2f), new Vector3(1.8f, 1.2f, 4f), mass: 1500f);
        // There is no ground here, so gravity would pull the car down before it reached the wall.
        car.UseGravity = false;
        car.Velocity = new Vector3(0f, 0f, speed);
        var carLog = car.SceneObject.AddComponent<CollisionRecorder>();
        return (car, carLog, wallLog);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(4f)]
    public void Hitting_a_wall_reports_the_momentum_change_once_with_contacts_on_the_wall_face(float speed)
    {
        var (car, carLog, wallLog) = WallCrash(speed);
        float before = 0f;
        while (carLog.Collisions.Count == 0 && Time.FixedTime < 5.0)
        {
            // Read before each step, so once the loop ends it holds the speed just ahead of the
            // step that brought the report. A car stopped dead from 10 m/s gives 1500 * 10 = 15000
            // N s, and the impulse may differ from that by a tenth.
            before = car.Velocity.Z;
            RunSteps(1);
        }

        var hit = Assert.Single(carLog.Collisions);
        float deltaV = before - car.Velocity.Z;
        float expected = 1500f * deltaV;
        Assert.True(deltaV > speed * 0.5f, $"the wall should stop the car, Δv {deltaV}");
        // The impulse is the one given to the receiver, so the car's points towards -Z and is
        // negated here.
        Assert.InRange(-hit.Impulse.Z, expected * 0.9f, expected * 1.1f);
        Assert.Equal("wall", hit.SceneObject!.Name);
        Assert.Equal(3, hit.Layer);
        Assert.True(hit.ContactCount > 0);
        for (int i = 0; i < hit.ContactCount; i++)
        {
            var contact = hit.GetContact(i);
            Assert.InRange(contact.Point.Z, 9.9f, 10.1f);
            Assert.True(contact.Normal.Z < -0.9f, $"the normal should push the car back, {contact.Normal}");
        }

        var wallHit = Assert.Single(wallLog.Collisions);
        Assert.Equal("car", wallHit.SceneObject!.Name);
        // Both sides report the same impact, so the wall's impulse is exactly the car's with its
        // sign turned.
        Assert.Equal(-hit.Impulse, wallHit.Impulse);

        // A further second must add no second report for the same hit.
        RunSeconds(1f);
        Assert.Single(carLog.Collisions);
    }

    /// <summary>
    /// A fast, continuous body whose only part ahead is a nose high above its centre of mass: the
    /// touch is predicted a step early and the impact pitches the body, so its first step takes
    /// only part of the momentum. The report comes once the impact is over, with all of it, the
    /// rebound included.
    /// </summary>
    [Theory]
    [InlineData(15.5f, 0f)]
    [InlineData(15.5f, 0.4f)]
    [InlineData(27.8f, 0.2f)]
    public void A_fast_hit_off_the_centre_of_mass_is_reported_with_the_whole_momentum_change(float speed, float bounce)
    {
        // The wall's face is at z = 20. The nose ends at 2 + 2.3 + 0.2 = 4.5 while the box ends at
        // 3.5, so the sphere touches first, 0.5 m above the body's centre.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 20.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        var car = Box("car", new Vector3(0f, 1f, 2f), new Vector3(1.8f, 0.6f, 3f), mass: 1500f);
        car.UseGravity = false;
        car.ContinuousCollision = true;
        var nose = new SceneObject("nose");
        nose.Transform.SetParent(car.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0.5f, 2.3f);
        var sphere = nose.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.Material = new PhysicsMaterial { Bounciness = 2f * bounce };
        car.Velocity = new Vector3(0f, 0f, speed);
        var log = car.SceneObject.AddComponent<CollisionRecorder>();

        while (log.Collisions.Count == 0 && Time.FixedTime < 5.0)
        {
            RunSteps(1);
        }

        var hit = Assert.Single(log.Collisions);
        // Measured from the starting speed and not from the previous step, because the impact is
        // spread over several steps. From 15.5 m/s to rest would be 23250 N s, of which the report
        // may miss or exceed only 2 %.
        float momentumChange = 1500f * (speed - car.Velocity.Z);
        Assert.True(momentumChange > 1500f * speed * 0.3f, $"the wall should take much of the speed, {car.Velocity.Z} m/s left");
        Assert.InRange(-hit.Impulse.Z, momentumChange * 0.98f, momentumChange * 1.02f);
        Assert.True(car.AngularVelocity.Length() > 0.3f, $"the hit should pitch the car, {car.AngularVelocity}");
        Assert.Same(sphere, hit.GetContact(0).ThisCollider);
        Assert.InRange(hit.GetContact(0).Point.Z, 19.9f, 20.1f);
    }

    [Fact]
    public void A_flat_face_hitting_a_wall_reports_the_middle_of_the_patch_first()
    {
        // Square on, a little off the wall's middle: the solver's points are the face's corners.
        var (car, carLog, _) = WallCrash(8f);
        // The face now spans x from -0.4 to 1.4 and y from 0.6 to 1.8, wholly within the wall. Its
        // corners lie 0.9 m and 0.6 m from the middle, so the 0.15 m tolerance below cannot be met
        // by a corner.
        car.Transform.Position = new Vector3(0.5f, 1.2f, 2f);
        while (carLog.Collisions.Count == 0 && Time.FixedTime < 5.0)
        {
            RunSteps(1);
        }

        var hit = Assert.Single(carLog.Collisions);
        Assert.True(hit.ContactCount > 2, $"{hit.ContactCount} points");
        var first = hit.GetContact(0);
        Assert.Equal(0.5f, first.Point.X, 0.15f);
        Assert.Equal(1.2f, first.Point.Y, 0.15f);
        Assert.InRange(first.Point.Z, 9.9f, 10.1f);
        Assert.True(first.Normal.Z < -0.9f, $"{first.Normal}");
    }

    [Fact]
    public void A_box_resting_on_a_mesh_begins_its_collision_once_for_all_the_triangles_it_touches()
    {
        var ground = new SceneObject("ground");
        var mesh = ground.AddComponent<MeshCollider>();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // Five by five vertices, 1 m apart, make a flat square from -2 to 2.
        for (int z = 0; z <= 4; z++)
        {
            for (int x = 0; x <= 4; x++)
            {
                vertices.Add(new Vector3(x - 2f, 0f, z - 2f));
            }
        }

        for (int z = 0; z < 4; z++)
        {
            for (int x = 0; x < 4; x++)
            {
                // The index of the cell's first corner in rows of five: z = 1, x = 2 gives 7, and
                // the triangles 7, 12, 13 and 7, 13, 8. This order makes both face up by the
                // right-hand rule.
                int a = (z * 5) + x;
                triangles.AddRange([a, a + 5, a + 6, a, a + 6, a + 1]);
            }
        }

        mesh.SetMesh(vertices.ToArray(), triangles.ToArray());
        // The crate starts 0.1 m above the mesh, and its 1.5 m footprint lies over the four middle
        // cells, so it lands on eight triangles that must count as one collision.
        var box = Box("crate", new Vector3(0f, 0.6f, 0f), new Vector3(1.5f, 1f, 1.5f), mass: 50f);
        var log = box.SceneObject.AddComponent<CollisionRecorder>();

        RunSeconds(2f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
        var hit = Assert.Single(log.Collisions);
        Assert.Same(mesh, hit.Collider);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_and_the_child_collider_object_that_touched()
    {
        Ground();
        // The foot's sphere reaches 0.7 m below the body's centre and the body's own box only 0.1
        // m, so the foot meets the ground first. The foot has no body of its own, yet both objects
        // must hear of it.
        var body = Box("body", new Vector3(0f, 2f, 0f), new Vector3(1f, 0.2f, 1f), mass: 5f);
        var foot = new SceneObject("foot");
        foot.Transform.SetParent(body.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.2f;
        var bodyLog = body.SceneObject.AddComponent<CollisionRecorder>();
        var footLog = foot.AddComponent<CollisionRecorder>();

        RunSeconds(2f);

        Assert.NotEmpty(footLog.Collisions);
        Assert.Equal("ground", footLog.Collisions[0].SceneObject!.Name);
        Assert.Contains(bodyLog.Collisions, c => c.SceneObject!.Name == "ground");
    }

    [Fact]
    public void A_static_collider_put_under_a_body_joins_that_body_and_no_longer_collides_with_it()
    {
        Ground();
        var body = Box("car", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 4f), mass: 1000f);
        var carLog = body.SceneObject.AddComponent<CollisionRecorder>();
        var part = new SceneObject("bumper");
        part.Transform.Position = new Vector3(0f, 0.3f, 8f);
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.3f, 0.3f);
        RunSeconds(0.5f);
        Assert.Null(box.AttachedBody);
        // Taken once the body has settled, so that skipping this many leaves only the collisions
        // that follow the change of parent.
        int before = carLog.Collisions.Count;

        // Fitted back on where it overlaps the body's own box.
        part.Transform.SetParent(body.Transform, false);
        // The bumper now spans z from 1.75 to 2.05 in the body's space, 0.25 m of it inside the
        // box that ends at 2. Were it still a separate static collider, that overlap would be
        // reported and would push the body away.
        part.Transform.LocalPosition = new Vector3(0f, 0f, 1.9f);
        Vector3 start = body.Transform.Position;
        RunSeconds(1f);

        Assert.Same(body, box.AttachedBody);
        Assert.DoesNotContain(carLog.Collisions.Skip(before), c => c.SceneObject!.Name == "bumper");
        Assert.True(Vector3.Distance(start, body.Transform.Position) < 0.05f, $"the body moved from {start} to {body.Transform.Position}");
    }
}
