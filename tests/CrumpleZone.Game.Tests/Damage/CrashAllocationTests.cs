namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// A crashing car allocates nothing on the main thread once its pools are warm: the intake, the
/// dents (on a spare array while a worker reads the stored one) and the worker passes that push
/// them into the meshes.
/// </summary>
public sealed class CrashAllocationTests : DamageTest
{
    [Fact]
    public void Crashing_every_frame_with_worker_passes_allocates_nothing_on_the_main_thread()
    {
        // Nothing comes off: a torn-off wheel or part is a new object, which is allowed its memory.
        var rig = DamageRig.Build(d => { d.wheelDetachment = false; d.partDamage = false; }, extraMeshes: 2, bodyVertexCount: 4000);
        Frames(1, workers: true);
        var hits = Enumerable.Range(0, 8).Select(k => rig.Hit(DamageRig.FrontCentre + new Vector3(-0.6f + (0.15f * k), 0.1f * (k % 3), 0f), 60000f)).ToArray();

        void Crash(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Loop.SendCollisionBegin(rig.Root, hits[i % hits.Length]);
                Frames(1, workers: true);

                // Now and then the workers get the time to finish before the next crash, so some
                // crashes find the stored array free and others find it lent.
                if (i % 3 == 0)
                {
                    Thread.Sleep(1);
                }
            }
        }

        Crash(120);
        int written = rig.Body.Mesh.Version;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Crash(240);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(rig.Body.Mesh.Version > written + 20, $"the passes wrote the body only {rig.Body.Mesh.Version - written} times");
        Assert.Equal(0, allocated);
    }
}
