/*
 * Checks rays, sphere sweeps and overlap queries against small scenes with hand-computed
 * distances. Wall builds targets 1 m thick, so a wall's near face lies 0.5 m before its centre.
 * Most tests query right after building the scene, without stepping, so colliders must be visible
 * to queries at once. Triggers and layers outside the mask must be passed over.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTest
{
    private const int Walls = 10;

    private static BoxCollider Wall(Vector3 position, int layer, bool trigger = false)
    {
        var obj = new SceneObject("wall") { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_and_collider_of_the_nearest_hit()
    {
        var near = Wall(new Vector3(0f, 0f, 5.5f), Walls);
        Wall(new Vector3(0f, 0f, 9.5f), Walls);

        // The direction has length 2, yet the distance must come back as 5 m, so it is measured in
        // metres and not in multiples of the direction.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.3f, 0.2f, 0f), new Vector3(0f, 0f, 2f), out var hit, 100f, LayerMask.All));

        Assert.Same(near, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.3f, 0.2f, 5f), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);
        // The near face is at 5 m, so a range of 4.9 m falls just short.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.3f, 0.2f, 0f), Vector3.UnitZ, out _, 4.9f, LayerMask.All));
    }

    [Fact]
    public void A_ray_passes_layers_outside_its_mask_and_triggers()
    {
        Wall(new Vector3(0f, 0f, 3.5f), Walls, trigger: true);
        Wall(new Vector3(0f, 0f, 5.5f), Walls);
        var far = Wall(new Vector3(0f, 0f, 9.5f), 0);

        // The mask holds layer 0 alone, so the ray passes the nearer wall on layer 10 and reaches
        // the face at 9 m.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.FromLayer(0)));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);

        // With every layer allowed the nearest solid face is at 5 m. The trigger's face at 3 m
        // must not be reported.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.All));
        Assert.Equal(5f, hit.Distance, 3);

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.FromLayer(20)));
    }

    /// <summary>
    /// The points are chosen where triangles meet: (0, 0) and (1, 1) are vertices, (0.5, 0.5) lies
    /// on the edge between them, and (2, 0) lies on the outer border. A ray must not slip between
    /// neighbouring triangles there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void A_ray_straight_down_onto_a_mesh_vertex_or_edge_still_hits(float x, float z)
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshCollider>().SetMesh(
            [new(-2f, 0f, -2f), new(-2f, 0f, 2f), new(2f, 0f, 2f), new(2f, 0f, -2f), new(0f, 0f, 0f), new(1f, 0f, 1f)],
            [0, 1, 4, 1, 5, 4, 1, 2, 5, 2, 3, 5, 5, 3, 4, 4, 3, 0]);

        Assert.True(PhysicsQueries.Raycast(new Vector3(x, 1f, z), -Vector3.UnitY, out var hit, 5f, LayerMask.All));
        Assert.Equal(1f, hit.Distance, 2);
    }

    [Fact]
    public void A_sphere_sweep_stops_where_the_ball_first_touches()
    {
        Ground();

        Assert.True(PhysicsQueries.SphereCast(new Vector3(2f, 3f, 1f), 0.5f, -Vector3.UnitY, out var hit, 10f, LayerMask.All));

        // The distance is how far the centre travels: from 3 m up, a ball of radius 0.5 touches
        // the ground after 2.5 m. The reported point is on the ground, not at the centre.
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.Equal("ground", hit.Collider!.SceneObject.Name);
    }

    [Fact]
    public void An_overlap_finds_the_solid_colliders_reaching_into_the_sphere()
    {
        // This wall begins at z = 0.5, inside the 1 m sphere. The next begins at 3.5, out of
        // reach, and the last reaches in to z = -0.7 but is a trigger, so one collider is found.
        var a = Wall(new Vector3(0f, 0f, 1f), 0);
        Wall(new Vector3(0f, 0f, 4f), 0);
        Wall(new Vector3(0f, 0f, -1.2f), 0, trigger: true);

        var found = PhysicsQueries.OverlapSphere(Vector3.Zero, 1f);

        Assert.Equal([a], found);
    }

    [Fact]
    public void A_ray_right_after_a_teleport_sees_the_new_pose()
    {
        var crate = Box("crate", new Vector3(0f, 0f, 5f), Vector3.One, mass: 1f);
        crate.UseGravity = false;
        // Steps first so that the body has been simulated at its old place before it is moved.
        RunSteps(2);

        // No step follows the move, so the query itself has to see the new pose. The crate's near
        // face is then at z = 4.5.
        crate.Transform.Position = new Vector3(10f, 0f, 5f);

        Assert.True(PhysicsQueries.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit, 20f, LayerMask.All));
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Same(crate, hit.Body);
    }
}
