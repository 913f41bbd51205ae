/*
 * Checks how stored damage reaches the meshes and wheels, and how a repair takes it back. A
 * collision changes the stored arrays and sets deformingNow, EnableRepair sets repairNow, and the
 * next frame of an enabled component acts on these flags, either at once or through worker tasks.
 * The tests follow the flags, count mesh writes through Mesh.Version, and compare the immediate
 * form with the worker form. Several hold a worker pass open, by starting it directly or through a
 * gated scheduler, and let a collision, a repair or destruction come in between to see which one
 * wins.
 */
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class DeformationPassTests : DamageTest
{
    /// <summary>
    /// Tuple order is repair requested, repaired, deformation pending, deformed; the expected
    /// tuples below rely on it.
    /// </summary>
    private static (bool RepairNow, bool Repaired, bool DeformingNow, bool Deformed) Flags(Zelvo_Damage d) =>
        (d.repairNow, d.repaired, d.deformingNow, d.deformed);

    [Fact]
    public void Flags_follow_collision_deformation_repair_request_and_repair()
    {
        var rig = DamageRig.Build();
        Frames(1);
        Assert.Equal((false, true, false, false), Flags(rig.Damage));

        rig.Crash(Loop, DamageRig.FrontCentre, 75000f);
        // The collision has only changed the stored vertices; the mesh keeps its old shape until a
        // frame runs the pass.
        Assert.Equal((false, false, true, false), Flags(rig.Damage));
        Assert.Equal(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);

        Frames(1);
        Assert.Equal((false, false, false, true), Flags(rig.Damage));
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);

        rig.Damage.EnableRepair();
        Assert.Equal((true, false, false, true), Flags(rig.Damage));

        Frames(1);
        // The repair clears repairNow and sets repaired, but deformed stays true until Reload.
        Assert.Equal((false, true, false, true), Flags(rig.Damage));
        AssertClose(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.Same(rig.Stored(0), rig.Damage.damagedMeshData![0].meshVerts);
        AssertClose(DamageRig.BodyVerts(), rig.Stored(0));

        rig.Damage.Reload();
        Assert.Equal((false, true, false, false), Flags(rig.Damage));
    }

    [Fact]
    public void Several_collisions_in_one_frame_all_show_after_one_write_of_each_mesh()
    {
        var rig = DamageRig.Build();
        Frames(1);
        // Version serves as a write counter: two collisions before the frame must raise it by one,
        // and three idle frames not at all.
        int version = rig.Body.Mesh.Version;

        rig.Crash(Loop, DamageRig.FrontCentre, 40000f);
        rig.Crash(Loop, DamageRig.FrontCentre + new Vector3(0.5f, 0f, 0f), 40000f);
        Frames(1);

        Assert.Equal(version + 1, rig.Body.Mesh.Version);
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
        Frames(3);
        Assert.Equal(version + 1, rig.Body.Mesh.Version);
    }

    [Fact]
    public void A_repair_asked_for_before_a_pending_deformation_leaves_the_car_whole()
    {
        var rig = DamageRig.Build();
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);
        // Both a deformation and a repair are now pending; one frame has to settle them with the
        // repair winning, or the dent would remain.
        rig.Damage.EnableRepair();

        Frames(1);

        AssertClose(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.True(rig.Damage.repaired);
        Assert.False(rig.Damage.repairNow);
    }

    [Fact]
    public void A_collision_after_a_repair_request_clears_it()
    {
        var rig = DamageRig.Build();
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);
        Frames(1);
        rig.Damage.EnableRepair();
        // Coming after the request, this hit withdraws the repair, so the next frame shows the
        // stored dents instead of a whole car.
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);

        Frames(1);

        Assert.False(rig.Damage.repairNow);
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
        Assert.NotEqual(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
    }

    [Fact]
    public void Passes_pending_while_the_component_is_disabled_run_once_it_is_enabled_again()
    {
        var rig = DamageRig.Build();
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);
        // Disabling after the hit keeps the pass pending: the damage is already stored, and frames
        // run without the component do not use up the flag.
        rig.Damage.Enabled = false;
        Frames(2);
        Assert.Equal(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);

        rig.Damage.Enabled = true;
        Frames(1);
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
        Assert.NotEqual(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
    }

    [Fact]
    public void Repair_restores_a_torn_off_wheel_parts_and_lights_and_removes_the_loose_copy()
    {
        var rig = DamageRig.Build();
        Frames(1);
        rig.Wheel.Deflate();
        for (int i = 0; i < 3; i++)
        {
            rig.Crash(Loop, DamageRig.WheelPlace, 100000f);
            // This contact is about 0.14 from the headlamp and 0.64 from the bumper, both within
            // reach, whereas the hit on the wheel is too far from either.
            rig.Crash(Loop, DamageRig.FrontCentre + new Vector3(0.5f, 0f, 0.1f), 100000f);
        }

        Frames(1);
        Assert.False(rig.PhysicsWheel.Enabled);
        Assert.Single(Loop.AllObjects(), o => o.Name == "WheelModel(Clone)");
        Assert.True(rig.Headlamp.broken);
        Assert.True(rig.Bumper.detached);
        // Turned by hand so that the repair has a rotation to restore as well as a place.
        rig.Wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        rig.Damage.EnableRepair();
        Frames(1);

        Assert.True(rig.PhysicsWheel.Enabled);
        Assert.False(rig.Wheel.deflated);
        Assert.Equal(DamageRig.WheelPlace, rig.Wheel.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Wheel.Transform.LocalRotation);
        Assert.Equal(DamageRig.WheelPlace, rig.Damage.damagedWheelData![0].wheelPosition);
        Assert.False(rig.Headlamp.broken);
        Assert.Equal(rig.Headlamp.initialStrength, rig.Headlamp.strength);
        Assert.False(rig.Bumper.detached);
        Assert.Same(rig.Root.Transform, rig.Bumper.Transform.Parent);
        AssertClose(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.DoesNotContain(Loop.AllObjects(), o => o.Name == "WheelModel(Clone)");
        Assert.Equal(0, LooseDebris.Instance.Count);
        Assert.True(rig.Damage.repaired);
        Assert.False(rig.Damage.repairNow);
    }

    [Fact]
    public void The_immediate_and_worker_forms_write_the_same_meshes_and_wheels()
    {
        // Two equal vehicles get the same hits, so the passes can be compared exactly, without a
        // tolerance.
        var immediate = DamageRig.Build(name: "Immediate", extraMeshes: 2);
        var worker = DamageRig.Build(name: "Worker", extraMeshes: 2);
        Frames(1);
        foreach (var rig in new[] { immediate, worker })
        {
            rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
            rig.Crash(Loop, DamageRig.WheelPlace, 40000f);
        }

        // The immediate form is done when the call returns; the worker form needs frames to run
        // until its task completes, which Await supplies.
        immediate.Damage.CheckDamageRaw();
        Await(worker.Damage.DeformationPassAsync());

        var a = immediate.Damage.meshFilters;
        var b = worker.Damage.meshFilters;
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i]!.Mesh.Vertices, b[i]!.Mesh.Vertices);
        }

        // Guards against both forms agreeing only because neither wrote anything.
        Assert.NotEqual(DamageRig.BodyVerts(), worker.Body.Mesh.Vertices);
        Assert.Equal(immediate.Wheel.Transform.LocalPosition, worker.Wheel.Transform.LocalPosition);
        Assert.NotEqual(DamageRig.WheelPlace, worker.Wheel.Transform.LocalPosition);

        immediate.Damage.EnableRepair();
        worker.Damage.EnableRepair();
        immediate.Damage.CheckRepairRaw();
        Await(worker.Damage.RepairPassAsync());
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i]!.Mesh.Vertices, b[i]!.Mesh.Vertices);
            Assert.Equal(immediate.Stored(i), worker.Stored(i));
        }

        Assert.Equal(immediate.Damage.repaired, worker.Damage.repaired);
        Assert.True(worker.Damage.repaired);
    }

    [Fact]
    public void The_per_frame_update_uses_worker_tasks_when_the_registry_allows_them()
    {
        var rig = DamageRig.Build();
        Frames(1, workers: true);
        int bonnetVersion = rig.Bonnet.Mesh.Version;
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);

        // Polls because the worker tasks finish in real time, not in a fixed number of frames. The
        // bonnet, whose nearest vertices are about 0.69 from the contact, has to be written too.
        FramesUntil(() => rig.Body.Mesh.Vertices.SequenceEqual(rig.Stored(0)) && rig.Bonnet.Mesh.Version > bonnetVersion);

        Assert.True(rig.Damage.deformed);
        Assert.False(rig.Damage.deformingNow);
    }

    [Fact]
    public void A_collision_while_a_worker_pass_reads_the_array_does_not_leak_into_that_pass()
    {
        // The 20000 vertices give the worker task a long array to read while the second hit
        // changes the stored one.
        var rig = DamageRig.Build(bodyVertexCount: 20000);
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 60000f);
        var snapshot = rig.Stored(0).ToArray();

        var pass = rig.Damage.DeformationPassAsync();
        rig.Crash(Loop, DamageRig.FrontCentre + new Vector3(0.3f, 0f, 0f), 100000f);

        // Switched off, the component starts no second pass while the first one is awaited.
        rig.Damage.Enabled = false;
        Await(pass);

        // The pass shows the damage as it stood when its task started; the later dent waits for
        // the next pass, which the collision has made pending.
        Assert.Equal(snapshot, rig.Body.Mesh.Vertices);
        Assert.NotEqual(snapshot, rig.Stored(0));
        Assert.True(rig.Damage.deformingNow);
        rig.Damage.Enabled = true;
        Frames(1);
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
    }

    [Fact]
    public void Destroying_the_vehicle_during_a_worker_pass_writes_no_later_mesh_and_no_wheel()
    {
        var rig = DamageRig.Build(extraMeshes: 2);
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        rig.Crash(Loop, DamageRig.WheelPlace, 40000f);
        var meshes = rig.Damage.meshFilters.Select(f => f!.Mesh).ToArray();
        int lastVersion = meshes[^1].Version;
        Vector3 wheelBefore = rig.Wheel.Transform.LocalPosition;

        var pass = rig.Damage.DeformationPassAsync();
        // Counted after the pass has started, so a write made by the start itself is allowed,
        // while the last mesh is held to its version from before the start.
        var versionsAtDestruction = meshes.Select(m => m.Version).ToArray();
        EngineObject.DestroyImmediate(rig.Root);
        // Await is not used, because it would rethrow the cancellation that is an accepted outcome
        // here.
        FramesUntil(() => pass.IsCompleted);

        Assert.True(pass.IsCanceled || pass.IsCompletedSuccessfully);
        Assert.Equal(versionsAtDestruction, meshes.Select(m => m.Version).ToArray());
        Assert.Equal(lastVersion, meshes[^1].Version);
        Assert.Equal(wheelBefore, rig.Wheel.Transform.LocalPosition);
        Assert.True(rig.Damage.cancellationTokenSource!.IsCancellationRequested);
    }

    [Fact]
    public void A_repair_asked_for_while_a_worker_deformation_pass_is_held_open_leaves_the_car_whole()
    {
        var rig = DamageRig.Build(extraMeshes: 1);
        var gate = new GatedScheduler();
        // The gate holds back the worker tasks until RunNewest lets one go, so the test decides
        // when and in which order passes go on. It is set before the first worker frame.
        rig.Damage.WorkerTasks = gate;
        Frames(1, workers: true);
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        rig.Crash(Loop, DamageRig.WheelPlace, 40000f);
        Frames(1, workers: true);
        Assert.Equal(1, gate.Waiting);

        rig.Damage.EnableRepair();
        Frames(1, workers: true);

        // The newest worker task always goes first, so the pass begun before the repair finishes last.
        for (int i = 0; i < 40; i++)
        {
            // Each round releases one task, if any waits, and runs a frame, which lets the pass
            // continue and queue its next one; the zero count below shows that 40 rounds were
            // enough.
            gate.RunNewest();
            Frames(1, workers: true);
        }

        Assert.Equal(0, gate.Waiting);
        for (int m = 0; m < rig.Damage.meshFilters.Length; m++)
        {
            AssertClose(rig.Undamaged(m), rig.Damage.meshFilters[m]!.Mesh.Vertices);
            AssertClose(rig.Undamaged(m), rig.Stored(m));
        }

        // The old pass still had a bent wheel to write; had it done so after the repair, the wheel
        // would stand off its place.
        Assert.Equal(DamageRig.WheelPlace, rig.Wheel.Transform.LocalPosition);
        Assert.Equal(DamageRig.WheelPlace, rig.Damage.damagedWheelData![0].wheelPosition);
        Assert.True(rig.Damage.repaired);
        Assert.False(rig.Damage.repairNow);
        Assert.False(rig.Damage.PassesUnderWay);
    }

    [Fact]
    public void Collisions_while_a_worker_pass_is_held_open_make_one_more_write_of_each_mesh()
    {
        var rig = DamageRig.Build();
        var gate = new GatedScheduler();
        rig.Damage.WorkerTasks = gate;
        Frames(1, workers: true);
        int version = rig.Body.Mesh.Version;
        rig.Crash(Loop, DamageRig.FrontCentre, 60000f);
        Frames(1, workers: true);
        for (int i = 0; i < 3; i++)
        {
            rig.Crash(Loop, DamageRig.FrontCentre + new Vector3(0.2f * i, 0f, 0f), 60000f);
            // These frames run while the first pass is still held, so they must not begin a pass
            // for each hit.
            Frames(1, workers: true);
        }

        for (int i = 0; i < 40; i++)
        {
            gate.RunNewest();
            Frames(1, workers: true);
        }

        Assert.False(rig.Damage.PassesUnderWay);
        // One write for the first pass and one for the three later hits together.
        Assert.Equal(version + 2, rig.Body.Mesh.Version);
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
    }

    [Fact]
    public void A_collision_while_a_worker_repair_pass_is_held_open_keeps_its_damage()
    {
        var rig = DamageRig.Build();
        var gate = new GatedScheduler();
        rig.Damage.WorkerTasks = gate;
        Frames(1, workers: true);
        rig.Crash(Loop, DamageRig.FrontCentre, 90000f);
        Frames(1, workers: true);
        // Lets the deformation finish completely, so that the single task waiting below belongs to
        // the repair.
        while (gate.RunNewest())
        {
            Frames(1, workers: true);
        }

        rig.Damage.EnableRepair();
        Frames(1, workers: true);
        Assert.Equal(1, gate.Waiting);
        rig.Crash(Loop, DamageRig.WheelPlace, 40000f);
        rig.Crash(Loop, DamageRig.FrontCentre, 60000f);
        // Taken after both new hits while the repair is still held; whatever it does once
        // released, these values must survive.
        var dented = rig.Stored(0).ToArray();
        var bent = rig.Damage.damagedWheelData![0].wheelPosition;

        for (int i = 0; i < 40; i++)
        {
            gate.RunNewest();
            Frames(1, workers: true);
        }

        // The new damage cancels the repair it came in on: nothing it stored is undone, and the car shows it.
        Assert.Equal(0, gate.Waiting);
        Assert.Equal(dented, rig.Stored(0));
        Assert.Equal(dented, rig.Body.Mesh.Vertices);
        Assert.NotEqual(DamageRig.BodyVerts(), rig.Body.Mesh.Vertices);
        Assert.Equal(bent, rig.Damage.damagedWheelData[0].wheelPosition);
        Assert.Equal(bent, rig.Wheel.Transform.LocalPosition);
        Assert.NotEqual(DamageRig.WheelPlace, bent);
        Assert.False(rig.Damage.repaired);
        Assert.False(rig.Damage.repairNow);
    }

    [Fact]
    public void A_frame_with_nothing_pending_writes_nothing()
    {
        var rig = DamageRig.Build();
        Frames(1);
        int version = rig.Body.Mesh.Version;
        // The car is already whole, so the request finds nothing to undo: it stays set and causes
        // no write.
        rig.Damage.EnableRepair();

        Frames(3);

        Assert.Equal(version, rig.Body.Mesh.Version);
        Assert.True(rig.Damage.repairNow);
    }

    /// <summary>
    /// Repaired vertices need not match bit for bit, so each may be off by just under 1e-5. Lengths
    /// are compared first, so a shorter array fails clearly instead of by an index error.
    /// </summary>
    private static void AssertClose(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"vertex {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
