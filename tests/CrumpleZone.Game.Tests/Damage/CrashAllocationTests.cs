using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// A crashing car allocates nothing on the main thread once its pools are warm: the intake, the
/// dents (on a spare array while a worker reads the stored one) and the worker passes that push
/// them into the meshes.
/// </summary>
public sealed class CrashAllocationTests : DamageTest
{
    [Fact]
    public void Crashing_through_worker_passes_allocates_nothing_on_the_main_thread()
    {
        // Nothing comes off: a torn-off wheel or part is a new object, which is allowed its memory.
        var rig = DamageRig.Build(d => { d.wheelDetachment = false; d.partDamage = false; }, extraMeshes: 2, bodyVertexCount: 4000);
        Frames(1, workers: true);
        var hits = Enumerable.Range(0, 8).Select(k => rig.Hit(DamageRig.FrontCentre + new Vector3(-0.6f + (0.15f * k), 0.1f * (k % 3), 0f), 60000f)).ToArray();
        int next = 0;
        void Crash() => Loop.SendCollisionBegin(rig.Root, hits[next++ % hits.Length]);

        // One pass over the car's meshes with a crash while each mesh's stored array is with the
        // worker (it stays lent until the pass takes it back in a later frame), then the passes
        // the crashes asked for, until none is left.
        void Round()
        {
            Crash();
            Frames(1, workers: true);
            for (int m = 0; m < rig.Damage.meshFilters.Length; m++)
            {
                Crash();
                while (Loop.MainThread.Pending == 0 && rig.Damage.PassesUnderWay)
                {
                    Thread.Sleep(0);
                }

                Frames(1, workers: true);
            }

            while (rig.Damage.PassesUnderWay)
            {
                Thread.Sleep(0);
                Frames(1, workers: true);
            }
        }

        for (int i = 0; i < 3; i++)
        {
            Round();
        }

        int written = rig.Body.Mesh.Version;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(rig.Body.Mesh.Version >= written + 20, $"the passes wrote the body only {rig.Body.Mesh.Version - written} times");
        Assert.Equal(rig.Stored(0), rig.Body.Mesh.Vertices);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_cars_first_crash_allocates_nothing_on_the_main_thread()
    {
        // Another car crashes first, so what is compiled or warmed once a run is out of the way;
        // what a car needs for its dents is built with its records, not at its first crash.
        static void NothingComesOff(Zelvo_Damage d)
        {
            d.wheelDetachment = false;
            d.partDamage = false;
        }

        var other = DamageRig.Build(NothingComesOff, name: "Other", extraMeshes: 2, bodyVertexCount: 4000);
        Frames(1);
        other.Crash(Loop, DamageRig.FrontCentre, 60000f);
        Frames(2);

        var rig = DamageRig.Build(NothingComesOff, extraMeshes: 2, bodyVertexCount: 4000);
        Frames(1);
        var hit = rig.Hit(DamageRig.FrontCentre, 60000f);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Loop.SendCollisionBegin(rig.Root, hit);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.NotEqual(rig.Undamaged(0), rig.Stored(0));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Tearing_a_wheel_off_in_a_crash_allocates_nothing_on_the_main_thread()
    {
        // Only the wheel comes off; another car has torn its wheel off, been repaired and torn it
        // off again first, so what a run compiles once is out of the way, and the scene's own
        // calls of its first second are made.
        static void OnlyTheWheel(Zelvo_Damage d) => d.partDamage = false;
        var other = DamageRig.Build(OnlyTheWheel, name: "Other");
        Frames(60);
        // Three hard knocks bend the wheel past what it takes; the reports are made beforehand.
        var knocks = new Dictionary<DamageRig, Collision>();
        void TearOff(DamageRig car)
        {
            for (int k = 0; k < 3; k++)
            {
                Loop.SendCollisionBegin(car.Root, knocks[car]);
            }
        }

        knocks[other] = other.Hit(DamageRig.WheelPlace, 100000f);

        for (int i = 0; i < 2; i++)
        {
            TearOff(other);
            Frames(10);
            other.Damage.EnableRepair();
            Frames(3);
        }

        // Only the frames are counted: finding objects by name makes lists.
        long allocated = 0;
        void Counted(Action frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The car's loose wheel is made ready with it, in its first frames.
        var rig = DamageRig.Build(OnlyTheWheel);
        knocks[rig] = rig.Hit(DamageRig.WheelPlace, 100000f);
        Frames(2);

        Counted(() =>
        {
            TearOff(rig);
            Frames(30);
        });
        var loose = Loop.AllObjects().Single(o => o.Name == "WheelModel(Clone)");
        float fell = rig.WheelModel.Position.Y - loose.Transform.Position.Y;
        Assert.False(rig.PhysicsWheel.Enabled);
        Assert.True(LooseDebris.Instance.Holds(loose), "the loose wheel should lie in the scene's debris");
        Assert.True(fell > 0.8f, $"the loose wheel fell only {fell} m in half a second");

        // Repaired, the wheel is back on the car and the copy put away; torn off again, the same copy comes off.
        Counted(() =>
        {
            rig.Damage.EnableRepair();
            Frames(3);
        });
        Assert.True(rig.PhysicsWheel.Enabled);
        Assert.DoesNotContain(Loop.AllObjects(), o => o.Name == "WheelModel(Clone)");
        Counted(() =>
        {
            TearOff(rig);
            Frames(10);
        });
        Assert.Same(loose, Loop.AllObjects().Single(o => o.Name == "WheelModel(Clone)"));
        Assert.Equal(0, allocated);
    }
}
