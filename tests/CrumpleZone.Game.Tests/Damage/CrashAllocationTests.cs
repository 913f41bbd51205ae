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
}
