namespace CrumpleZone.Game.Damage;

/// <summary>
/// Fits a loaded damage record onto a vehicle. A record may come from another vehicle design or
/// from a damaged save: whatever matches the vehicle's own records is taken, everything else keeps
/// the vehicle's current state, so a bad record can never leave a mesh with missing or non-finite
/// vertices. Pure: it reads its inputs and builds new arrays, so it may run on a worker task as
/// long as nobody writes the current arrays meanwhile.
/// </summary>
internal static class Zelvo_DamageRecordFit
{
    /// <summary>The four arrays to swap in and the broken flags to write, plus whether all of the record fitted.</summary>
    internal sealed class Result
    {
        public Zelvo_Damage.OriginalMeshVerts[] originalMeshData = [];
        public Zelvo_Damage.OriginalMeshVerts[] damagedMeshData = [];
        public Zelvo_Damage.OriginalWheelPos[] originalWheelData = [];
        public Zelvo_Damage.OriginalWheelPos[] damagedWheelData = [];
        public bool[] lightData = [];
        public bool fits = true;
    }

    public static Result Fit(
        Zelvo_Damage.OriginalMeshVerts[] originalMesh,
        Zelvo_Damage.OriginalMeshVerts[] damagedMesh,
        Zelvo_Damage.OriginalWheelPos[] originalWheels,
        Zelvo_Damage.OriginalWheelPos[] damagedWheels,
        int lightCount,
        Zelvo_Damage.DamageData record)
    {
        var result = new Result();
        result.originalMeshData = FitMeshes(originalMesh, record.originalMeshData, ref result.fits);
        result.damagedMeshData = FitMeshes(damagedMesh, record.damagedMeshData, ref result.fits);
        result.originalWheelData = FitWheels(originalWheels, record.originalWheelData, ref result.fits);
        result.damagedWheelData = FitWheels(damagedWheels, record.damagedWheelData, ref result.fits);

        var flags = record.lightData;
        if (flags is null || flags.Length != lightCount)
        {
            result.fits = false;
        }

        flags ??= [];
        result.lightData = flags.Length <= lightCount ? flags : flags[..lightCount];
        return result;
    }

    private static Zelvo_Damage.OriginalMeshVerts[] FitMeshes(Zelvo_Damage.OriginalMeshVerts[] current, Zelvo_Damage.OriginalMeshVerts?[]? loaded, ref bool fits)
    {
        if (loaded is null || loaded.Length != current.Length)
        {
            fits = false;
        }

        var fitted = new Zelvo_Damage.OriginalMeshVerts[current.Length];
        for (int i = 0; i < current.Length; i++)
        {
            var have = current[i]?.meshVerts ?? [];
            var take = loaded is not null && i < loaded.Length ? loaded[i]?.meshVerts : null;
            if (take is null || !AllFinite(take))
            {
                fits = false;
                fitted[i] = current[i] ?? new Zelvo_Damage.OriginalMeshVerts();
                continue;
            }

            if (take.Length == have.Length)
            {
                fitted[i] = new Zelvo_Damage.OriginalMeshVerts { meshVerts = take };
                continue;
            }

            fits = false;
            var merged = (Vector3[])have.Clone();
            take.AsSpan(0, Math.Min(take.Length, merged.Length)).CopyTo(merged);
            fitted[i] = new Zelvo_Damage.OriginalMeshVerts { meshVerts = merged };
        }

        return fitted;
    }

    private static Zelvo_Damage.OriginalWheelPos[] FitWheels(Zelvo_Damage.OriginalWheelPos[] current, Zelvo_Damage.OriginalWheelPos?[]? loaded, ref bool fits)
    {
        if (loaded is null || loaded.Length != current.Length)
        {
            fits = false;
        }

        var fitted = new Zelvo_Damage.OriginalWheelPos[current.Length];
        for (int i = 0; i < current.Length; i++)
        {
            var take = loaded is not null && i < loaded.Length ? loaded[i] : null;
            if (take is null || !IsFinite(take.wheelPosition) || !IsFinite(take.wheelRotation))
            {
                fits = false;
                fitted[i] = current[i] ?? new Zelvo_Damage.OriginalWheelPos();
                continue;
            }

            fitted[i] = new Zelvo_Damage.OriginalWheelPos { wheelPosition = take.wheelPosition, wheelRotation = take.wheelRotation };
        }

        return fitted;
    }

    private static bool AllFinite(Vector3[] verts)
    {
        foreach (var v in verts)
        {
            if (!IsFinite(v))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
