/*
 * Checks what a collision does to the stored damage as it arrives, before a deformation pass
 * writes any mesh. The collision tests start a rig, which runs one frame so the component collects
 * its meshes, wheels, lights and parts, then send in a contact and an impulse length and compare
 * stored vertices, wheel places or strengths with the undamaged state. The expected numbers rest
 * on one scale, impulse / 7500 capped at 10, and on a default reach of 0.75. The remaining tests
 * cover set-up, save names and the nearest-vertex search.
 */
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class CollisionIntakeTests : DamageTest
{
    /// <summary>
    /// The frame run here makes the component collect its meshes, so Stored and Undamaged have data
    /// afterwards; configure takes effect before it.
    /// </summary>
    private DamageRig StartedRig(Action<Zelvo_Damage>? configure = null)
    {
        var rig = DamageRig.Build(configure);
        Frames(1);
        return rig;
    }

    [Fact]
    public void Set_up_collects_the_body_meshes_but_not_the_wheel_model_or_the_tyre_mesh_below_the_wheel_object()
    {
        var rig = StartedRig();

        // The wheel model is two adjacent mesh filters (model and rim); the tyre sits beside it
        // under the wheel object but outside the model, so it stays a body mesh.
        Assert.Equal(["Body", "Bonnet", "Tyre"], rig.Damage.meshFilters.Select(f => f!.SceneObject.Name));
        Assert.Equal([rig.Wheel], rig.Damage.wheels);
        Assert.Equal([rig.Headlamp], rig.Damage.lights);
        Assert.Equal([rig.Bumper], rig.Damage.parts);
        Assert.Equal(DamageRig.BodyVerts(), rig.Undamaged(0));
        // Separate arrays are essential: in a shared one a dent would also alter the shape that
        // limits and repair are measured against.
        Assert.NotSame(rig.Undamaged(0), rig.Stored(0));
        Assert.Equal(DamageRig.WheelPlace, rig.Damage.originalWheelData![0].wheelPosition);
        Assert.True(rig.Body.Mesh.IsDynamic);
    }

    [Fact]
    public void An_unreadable_body_mesh_is_reported_and_left_out()
    {
        var rig = DamageRig.Build();
        // Has to come before the first frame, in which the meshes are collected; StartedRig would
        // already have run it.
        rig.Bonnet.SharedMesh!.IsReadable = false;
        Frames(1);

        Assert.DoesNotContain(rig.Bonnet, rig.Damage.meshFilters);
        Assert.Equal(1, Log.Count("Not deformable mesh detected. Mesh of the Bonnet isReadable is false; Read/Write must be enabled in import settings for this model to use with damage component!", LogLevel.Error));
    }

    [Theory]
    [InlineData(3749f, false)]
    [InlineData(3750f, true)]
    [InlineData(100000f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(float.NaN, false)]
    [InlineData(0f, false)]
    public void Impulses_below_3750_are_ignored_and_the_rest_damage(float impulseLength, bool damages)
    {
        var rig = StartedRig();
        // Copied because Stored hands out the component's own array, which the hit may change in
        // place.
        var before = rig.Stored(0).ToArray();

        rig.Crash(Loop, DamageRig.FrontCentre, impulseLength);

        Assert.Equal(damages, rig.Damage.deformingNow);
        Assert.Equal(!damages, rig.Damage.repaired);
        Assert.Equal(damages, !before.SequenceEqual(rig.Stored(0)));
    }

    [Theory]
    [InlineData(3750f, 0.5f)]
    [InlineData(37500f, 5f)]
    [InlineData(75000f, 10f)]
    [InlineData(100000f, 10f)]
    public void A_vertex_at_the_contact_moves_by_the_scaled_impulse_over_ten_towards_the_vehicle(float impulseLength, float scaled)
    {
        // Zero lifts the limit; the default of 0.5 would cut short the rows that move the vertex
        // by 1.
        var rig = StartedRig(d => d.maximumDamage = 0f);
        var contact = new Vector3(0f, 0.5f, 2f);

        rig.Crash(Loop, contact, impulseLength);

        // Vertex 4, the middle of the grid, lies on the contact and so gets no fall-off. The
        // vehicle is at the origin, so 37500 moves it 5 / 10 = 0.5 along the reversed contact
        // direction.
        Vector3 moved = rig.Stored(0)[4];
        Vector3 expected = contact - (Vector3.Normalize(contact) * (scaled / 10f));
        Assert.True(Vector3.Distance(expected, moved) < 1e-5f, $"expected {expected}, got {moved}");
    }

    [Fact]
    public void Vertices_fall_off_with_distance_and_one_exactly_at_the_radius_does_not_move()
    {
        // Radius 0.5 puts the grid's edge midpoints exactly on the rim of the dent.
        var rig = StartedRig(d =>
        {
            d.maximumDamage = 0f;
            d.deformationRadius = 0.5f;
        });
        var before = rig.Stored(0).ToArray();

        rig.Crash(Loop, DamageRig.FrontCentre, 75000f);

        float Moved(int j) => Vector3.Distance(before[j], rig.Stored(0)[j]);
        // Vertex 4 moves about 1. Vertices 1 and 3 are exactly 0.5 away, vertex 0 about 0.71 and
        // vertex 9 is 4 behind, so none of these may move.
        Assert.True(Moved(4) > 0.99f);
        Assert.Equal(0f, Moved(1));
        Assert.Equal(0f, Moved(3));
        Assert.Equal(0f, Moved(0));
        Assert.Equal(0f, Moved(9));
    }

    [Fact]
    public void Many_hard_hits_never_move_a_vertex_farther_than_the_maximum_damage()
    {
        var rig = StartedRig();
        for (int i = 0; i < 20; i++)
        {
            rig.Crash(Loop, DamageRig.FrontCentre + new Vector3(0.05f * i, 0f, 0f), 100000f);
        }

        var undamaged = rig.Undamaged(0);
        var stored = rig.Stored(0);
        // Proves the limit was nearly reached; otherwise the loop below would also pass for hits
        // that barely moved anything.
        Assert.True(Vector3.Distance(undamaged[4], stored[4]) > 0.49f);
        for (int j = 0; j < stored.Length; j++)
        {
            Assert.True(Vector3.Distance(undamaged[j], stored[j]) <= 0.5f + 1e-5f);
        }
    }

    [Fact]
    public void A_contact_at_the_vehicle_position_moves_nothing_but_still_marks_damage()
    {
        // A radius of 5 brings the whole body within reach, so the vertices stay put because the
        // contact gives no direction towards the vehicle, not because of distance.
        var rig = StartedRig(d => d.deformationRadius = 5f);
        var before = rig.Stored(0).ToArray();

        rig.Crash(Loop, Vector3.Zero, 100000f);

        Assert.Equal(before, rig.Stored(0));
        Assert.True(rig.Damage.deformingNow);
        Assert.False(rig.Damage.repaired);
    }

    [Fact]
    public void A_mesh_whose_nearest_vertex_is_out_of_reach_is_left_alone()
    {
        var rig = StartedRig();
        var bonnet = rig.Stored(1).ToArray();

        // The contact is 0.2 from the body's face but about 0.82 from the nearest bonnet vertices,
        // beyond the 0.75 reach.
        rig.Crash(Loop, new Vector3(0f, 0.5f, 2.2f), 100000f);

        Assert.Equal(bonnet, rig.Stored(1));
    }

    public static TheoryData<string> Filters => new() { "layer", "disabled", "no contact" };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filtered_collisions_change_nothing(string filter)
    {
        var rig = StartedRig(d => d.damageFilter = LayerMask.FromLayer(0));
        var before = rig.Stored(0).ToArray();
        var collision = rig.Hit(DamageRig.FrontCentre, 100000f, layer: filter == "layer" ? 3 : 0);
        if (filter == "disabled")
        {
            rig.Damage.Enabled = false;
        }

        if (filter == "no contact")
        {
            collision = new Collision { SceneObject = rig.Wall, Impulse = collision.Impulse };
        }

        // Handed straight to the component, so its own checks have to turn the hit away, even when
        // it is disabled.
        rig.Damage.OnCollision(collision);

        Assert.Equal(before, rig.Stored(0));
        Assert.True(rig.Damage.repaired);
        Assert.False(rig.Damage.deformingNow);
        Assert.Equal(1f, rig.Headlamp.strength / rig.Headlamp.initialStrength);
    }

    /// <summary>
    /// Two rows bracket the limit: at 48750 the second hit crosses 0.25, at 45000 it falls short
    /// and a third is needed.
    /// </summary>
    [Theory]
    [InlineData(75000f, 2)]
    [InlineData(48750f, 2)]
    [InlineData(45000f, 3)]
    public void A_wheel_bends_and_is_torn_off_once_it_is_more_than_a_quarter_from_its_place(float impulseLength, int hitsToDetach)
    {
        var rig = StartedRig();
        for (int hit = 1; hit <= hitsToDetach; hit++)
        {
            Assert.True(rig.PhysicsWheel.Enabled, $"torn off before hit {hit}");
            rig.Crash(Loop, DamageRig.WheelPlace, impulseLength);
        }

        // No frame has run since the hits, so the tear-off and the loose copy are made within the
        // collision call.
        Assert.False(rig.PhysicsWheel.Enabled);
        float moved = Vector3.Distance(DamageRig.WheelPlace, rig.Damage.damagedWheelData![0].wheelPosition);
        Assert.True(moved > 0.25f);

        var clone = Loop.AllObjects().Single(o => o.Name == "WheelModel(Clone)");
        Assert.NotNull(clone.GetComponent<PhysicsBody>());
        Assert.Null(clone.Transform.Parent);
        var collider = clone.Transform.Find("Mesh Collider")!.SceneObject.GetComponent<MeshCollider>()!;
        Assert.True(collider.Convex);
        Assert.NotNull(collider.SharedMesh);

        // A torn-off wheel is skipped from now on.
        Vector3 place = rig.Damage.damagedWheelData[0].wheelPosition;
        rig.Crash(Loop, DamageRig.WheelPlace, 100000f);
        Assert.Equal(place, rig.Damage.damagedWheelData[0].wheelPosition);
        Assert.Single(Loop.AllObjects(), o => o.Name == "WheelModel(Clone)");
    }

    [Fact]
    public void Without_a_damage_limit_wheels_bend_without_end_and_never_come_off()
    {
        // A zero limit also turns off the tear-off, although the wheel ends more than twice the
        // usual 0.25 from its place.
        var rig = StartedRig(d => d.maximumDamage = 0f);
        for (int i = 0; i < 5; i++)
        {
            rig.Crash(Loop, DamageRig.WheelPlace, 100000f);
        }

        Assert.True(rig.PhysicsWheel.Enabled);
        Assert.True(Vector3.Distance(DamageRig.WheelPlace, rig.Damage.damagedWheelData![0].wheelPosition) > 0.5f);
    }

    /// <summary>
    /// The headlamp is at z = 2, and 0.75 and 2.75 are exact floats, so rounding cannot blur the
    /// boundary row.
    /// </summary>
    [Theory]
    [InlineData(0.74f, true)]
    [InlineData(0.75f, false)]
    [InlineData(0.9f, false)]
    public void A_light_is_damaged_only_strictly_inside_the_light_radius(float distance, bool damaged)
    {
        var rig = StartedRig();
        rig.Crash(Loop, rig.Headlamp.Transform.Position + new Vector3(0f, 0f, distance), 37500f);

        Assert.Equal(damaged, rig.Headlamp.strength < rig.Headlamp.initialStrength);
    }

    [Theory]
    [InlineData(0.74f, true)]
    [InlineData(0.75f, false)]
    public void A_part_without_colliders_takes_undiminished_damage_strictly_inside_the_part_radius(float distance, bool damaged)
    {
        // Far below the tested distances, so the damage at 0.74 can only come from the part
        // radius.
        var rig = StartedRig(d => d.deformationRadius = 0.1f);
        rig.Crash(Loop, rig.Bumper.Transform.Position + new Vector3(0f, 0f, distance), 37500f);

        float expected = damaged ? 100f - (5f * rig.Bumper.damageToStrength) : 100f;
        Assert.Equal(expected, rig.Bumper.strength, 3);
    }

    /// <summary>
    /// Damage is 5 * (1 - gap / 0.75), so 0.375 gives 2.5. The -1 marks a part out of reach, whose
    /// strength must stay exactly the same.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.375f, 2.5f)]
    [InlineData(0.75f, 0f)]
    [InlineData(0.76f, -1f)]
    public void A_part_with_a_collider_is_reached_up_to_and_including_the_deformation_radius_with_fall_off(float gap, float expectedDamage)
    {
        var rig = DamageRig.Build(d => d.partDamageRadius = 0.01f);
        var box = rig.Bumper.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        rig.Bumper.colliders = [box];
        Frames(1);
        float before = rig.Bumper.strength;

        // The box reaches 0.1 ahead of the part, and the gap counts from that face, not from the
        // part's position.
        Vector3 faceCentre = rig.Bumper.Transform.Position + new Vector3(0f, 0f, 0.1f);
        rig.Crash(Loop, faceCentre + new Vector3(0f, 0f, gap), 37500f);

        float taken = (before - rig.Bumper.strength) / rig.Bumper.damageToStrength;
        if (expectedDamage < 0f)
        {
            Assert.Equal(before, rig.Bumper.strength);
        }
        else
        {
            Assert.Equal(expectedDamage, taken, 3);
        }
    }

    [Fact]
    public void Validation_names_the_save_after_the_vehicle_and_keeps_a_given_name()
    {
        var rig = DamageRig.Build(name: "Roadster");
        rig.Damage.AuthoringValidate();
        Assert.Equal("Roadster", rig.Damage.saveName);

        rig.Damage.saveName = "Mine";
        rig.Damage.AuthoringValidate();
        Assert.Equal("Mine", rig.Damage.saveName);
    }

    [Fact]
    public void Nearest_vertex_searches_agree_and_the_first_of_equally_near_vertices_wins()
    {
        var rig = StartedRig();
        // Midway between vertices 4 and 5, both 0.25 away; the lower index, at x = 0, has to win
        // in both searches.
        var contact = new Vector3(0.25f, 0.5f, 2f);

        Vector3 raw = rig.Damage.NearestVertexRaw(rig.Body.Transform, rig.Body, contact);
        Vector3 scanned = Await(rig.Damage.NearestVertex(rig.Body.Transform, rig.Body, contact));

        Assert.Equal(new Vector3(0f, 0.5f, 2f), raw);
        Assert.Equal(raw, scanned);
    }
}
