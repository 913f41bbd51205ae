using System.Diagnostics;
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// Waits for a damage component's worker-task passes to land. Test frames run far faster than
/// wall time, so a pass handed to a worker on a busy machine can still be out many frames later.
/// </summary>
internal static class DamageSettling
{
    /// <summary>
    /// Runs <paramref name="frame"/> until nothing is pending and every body mesh shows the stored
    /// vertices (the undamaged ones, wheels included, once repaired). The minute is a guard against
    /// a hang, not a speed check: on a quiet machine this takes a few milliseconds.
    /// </summary>
    public static void Settle(Zelvo_Damage damage, Action frame)
    {
        var watch = Stopwatch.StartNew();
        while (!Landed(damage) && watch.Elapsed < TimeSpan.FromMinutes(1))
        {
            frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// True once nothing is pending and every body mesh shows the stored vertices (the undamaged
    /// ones, wheels included, once repaired). The pending flags alone clear as a pass starts, while
    /// its worker tasks are still out.
    /// </summary>
    public static bool Landed(Zelvo_Damage damage)
    {
        if (damage.deformingNow || damage.repairNow || damage.damagedMeshData is not { } stored)
        {
            return false;
        }

        for (int m = 0; m < damage.meshFilters.Length && m < stored.Length; m++)
        {
            var filter = damage.meshFilters[m];
            if (filter is null || stored[m] is null)
            {
                continue;
            }

            // A repair marks the car whole as it starts; its meshes follow when its tasks land.
            var shown = filter.Mesh.VerticesSpan;
            var original = damage.originalMeshData?[m]?.meshVerts;
            if (!shown.SequenceEqual(stored[m].meshVerts) || (damage.repaired && original is not null && !NearlyEqual(shown, original)))
            {
                return false;
            }
        }

        // The wheels go back last, once every mesh is done.
        if (damage.repaired && damage.originalWheelData is { } from && damage.damagedWheelData is { } to)
        {
            for (int w = 0; w < from.Length && w < to.Length; w++)
            {
                if (from[w] is not null && to[w] is not null && Vector3.DistanceSquared(from[w].wheelPosition, to[w].wheelPosition) > 1e-8f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool NearlyEqual(ReadOnlySpan<Vector3> a, Vector3[] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (int i = 0; i < a.Length; i++)
        {
            if (Vector3.DistanceSquared(a[i], b[i]) > 1e-8f)
            {
                return false;
            }
        }

        return true;
    }
}
