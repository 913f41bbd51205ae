using System.Globalization;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Checks a loaded damage record against the vehicle and fits it on. A record may come from
/// another vehicle design or from a damaged or edited save, so nothing in it is trusted: its
/// undamaged vertices and wheel places must be the vehicle's own (within <see cref="Limits.Tolerance"/>),
/// every damaged vertex must lie within the vehicle's maximum damage of its undamaged place, every
/// damaged wheel place within the reach a wheel can be bent before it tears off, and every wheel
/// rotation must be a unit quaternion. A record that breaks any of these is refused whole, with
/// the reason. The vehicle keeps its own undamaged arrays in every case, so repair always restores
/// the real shape. Where the record only has fewer or more entries than the vehicle (another
/// design's light count, a mesh it lacks), what matches is taken and the rest keeps the vehicle's
/// current state. Pure: it reads its inputs and builds new arrays, so it may run on a worker task
/// as long as nobody writes the current arrays meanwhile.
/// </summary>
internal static class Zelvo_DamageRecordFit
{
    /// <summary>Where a setting puts no bound on damage (no maximum, wheels that never tear off), no part still moves this far.</summary>
    private const float unboundedReach = 100f;

    /// <summary>How far a stored undamaged place may differ from the vehicle's own: float rounding, not a change of shape.</summary>
    private const float placeTolerance = 0.001f;

    private const float unitTolerance = 0.001f;

    /// <summary>How far the vehicle's settings let damage move its vertices and wheels from their undamaged places.</summary>
    internal readonly record struct Limits(float VertexReach, float WheelReach, float Tolerance)
    {
        /// <summary>The limits of a damage component: its maximum damage for vertices; for wheels, half of it (where they tear off) plus the longest single push.</summary>
        public static Limits Of(Zelvo_Damage damage, float vehicleScale, float maximumScaledImpulse)
        {
            float vertexReach = damage.maximumDamage > 0f && float.IsFinite(damage.maximumDamage) ? damage.maximumDamage : unboundedReach;
            float scale = float.IsFinite(vehicleScale) && vehicleScale > 1e-6f ? vehicleScale : 1f;
            float longestPush = maximumScaledImpulse * MathF.Abs(damage.wheelDamageMultiplier) / 50f / scale;
            float wheelReach = damage.wheelDetachment && damage.maximumDamage > 0f && float.IsFinite(longestPush)
                ? (damage.maximumDamage * 0.5f) + longestPush
                : unboundedReach;
            return new Limits(vertexReach, MathF.Min(wheelReach, unboundedReach), placeTolerance);
        }
    }

    /// <summary>The four arrays to swap in and the broken flags to write, whether all of the record fitted, or why it was refused.</summary>
    internal sealed class Result
    {
        public Zelvo_Damage.OriginalMeshVerts[] originalMeshData = [];
        public Zelvo_Damage.OriginalMeshVerts[] damagedMeshData = [];
        public Zelvo_Damage.OriginalWheelPos[] originalWheelData = [];
        public Zelvo_Damage.OriginalWheelPos[] damagedWheelData = [];
        public bool[] lightData = [];
        public bool fits = true;

        /// <summary>Why the record was refused, or null when it may be applied.</summary>
        public string? refusal;
    }

    public static Result Fit(
        Zelvo_Damage.OriginalMeshVerts[] originalMesh,
        Zelvo_Damage.OriginalMeshVerts[] damagedMesh,
        Zelvo_Damage.OriginalWheelPos[] originalWheels,
        Zelvo_Damage.OriginalWheelPos[] damagedWheels,
        int lightCount,
        Zelvo_Damage.DamageData record,
        Limits limits)
    {
        var result = new Result { originalMeshData = originalMesh, originalWheelData = originalWheels };
        result.refusal = CheckOriginalMeshes(originalMesh, record.originalMeshData, limits.Tolerance, result)
            ?? CheckOriginalWheels(originalWheels, record.originalWheelData, limits.Tolerance);
        if (result.refusal is not null)
        {
            return result;
        }

        result.damagedMeshData = FitMeshes(originalMesh, damagedMesh, record.damagedMeshData, limits.VertexReach + limits.Tolerance, result);
        result.damagedWheelData = FitWheels(originalWheels, damagedWheels, record.damagedWheelData, limits.WheelReach + limits.Tolerance, result);
        if (result.refusal is not null)
        {
            return result;
        }

        var flags = record.lightData;
        if (flags is null || flags.Length != lightCount)
        {
            result.fits = false;
        }

        flags ??= [];
        result.lightData = flags.Length <= lightCount ? flags : flags[..lightCount];
        return result;
    }

    private static string? CheckOriginalMeshes(Zelvo_Damage.OriginalMeshVerts[] own, Zelvo_Damage.OriginalMeshVerts?[]? loaded, float tolerance, Result result)
    {
        result.fits &= loaded is not null && loaded.Length == own.Length;
        for (int i = 0; loaded is not null && i < loaded.Length && i < own.Length; i++)
        {
            var have = own[i]?.meshVerts ?? [];
            var take = loaded[i]?.meshVerts;
            if (take is null || take.Length != have.Length)
            {
                result.fits = false;
            }

            for (int j = 0; take is not null && j < take.Length && j < have.Length; j++)
            {
                if (!IsFinite(take[j]) || !(Vector3.Distance(take[j], have[j]) <= tolerance))
                {
                    return $"the undamaged place of vertex {j} of mesh {i} is {Describe(take[j])}, not the vehicle's {Describe(have[j])}";
                }
            }
        }

        return null;
    }

    private static string? CheckOriginalWheels(Zelvo_Damage.OriginalWheelPos[] own, Zelvo_Damage.OriginalWheelPos?[]? loaded, float tolerance)
    {
        for (int i = 0; loaded is not null && i < loaded.Length; i++)
        {
            var take = loaded[i];
            if (take is null)
            {
                continue;
            }

            if (!IsUnit(take.wheelRotation))
            {
                return $"the undamaged rotation of wheel {i} is {Describe(take.wheelRotation)}, not a unit quaternion";
            }

            if (i < own.Length && own[i] is { } have && !(IsFinite(take.wheelPosition) && Vector3.Distance(take.wheelPosition, have.wheelPosition) <= tolerance))
            {
                return $"the undamaged place of wheel {i} is {Describe(take.wheelPosition)}, not the vehicle's {Describe(have.wheelPosition)}";
            }
        }

        return null;
    }

    private static Zelvo_Damage.OriginalMeshVerts[] FitMeshes(
        Zelvo_Damage.OriginalMeshVerts[] originals,
        Zelvo_Damage.OriginalMeshVerts[] current,
        Zelvo_Damage.OriginalMeshVerts?[]? loaded,
        float reach,
        Result result)
    {
        if (loaded is null || loaded.Length != current.Length)
        {
            result.fits = false;
        }

        var fitted = new Zelvo_Damage.OriginalMeshVerts[current.Length];
        for (int i = 0; i < current.Length; i++)
        {
            var have = current[i]?.meshVerts ?? [];
            var home = i < originals.Length ? originals[i]?.meshVerts ?? [] : [];
            var take = loaded is not null && i < loaded.Length ? loaded[i]?.meshVerts : null;
            if (take is null)
            {
                result.fits = false;
                fitted[i] = current[i] ?? new Zelvo_Damage.OriginalMeshVerts();
                continue;
            }

            for (int j = 0; j < take.Length && j < have.Length; j++)
            {
                Vector3 from = j < home.Length ? home[j] : have[j];
                if (!IsFinite(take[j]) || !(Vector3.Distance(take[j], from) <= reach))
                {
                    result.refusal = $"vertex {j} of mesh {i} is damaged to {Describe(take[j])}, beyond the maximum damage from {Describe(from)}";
                    return fitted;
                }
            }

            if (take.Length == have.Length)
            {
                fitted[i] = new Zelvo_Damage.OriginalMeshVerts { meshVerts = take };
                continue;
            }

            result.fits = false;
            var merged = (Vector3[])have.Clone();
            take.AsSpan(0, Math.Min(take.Length, merged.Length)).CopyTo(merged);
            fitted[i] = new Zelvo_Damage.OriginalMeshVerts { meshVerts = merged };
        }

        return fitted;
    }

    private static Zelvo_Damage.OriginalWheelPos[] FitWheels(
        Zelvo_Damage.OriginalWheelPos[] originals,
        Zelvo_Damage.OriginalWheelPos[] current,
        Zelvo_Damage.OriginalWheelPos?[]? loaded,
        float reach,
        Result result)
    {
        if (loaded is null || loaded.Length != current.Length)
        {
            result.fits = false;
        }

        var fitted = new Zelvo_Damage.OriginalWheelPos[current.Length];
        for (int i = 0; i < current.Length; i++)
        {
            var take = loaded is not null && i < loaded.Length ? loaded[i] : null;
            if (take is null)
            {
                result.fits = false;
                fitted[i] = current[i] ?? new Zelvo_Damage.OriginalWheelPos();
                continue;
            }

            Vector3 from = i < originals.Length && originals[i] is { } home ? home.wheelPosition : current[i]?.wheelPosition ?? Vector3.Zero;
            if (!IsUnit(take.wheelRotation))
            {
                result.refusal = $"the damaged rotation of wheel {i} is {Describe(take.wheelRotation)}, not a unit quaternion";
                return fitted;
            }

            if (!IsFinite(take.wheelPosition) || !(Vector3.Distance(take.wheelPosition, from) <= reach))
            {
                result.refusal = $"wheel {i} is damaged to {Describe(take.wheelPosition)}, beyond the reach of a wheel from {Describe(from)}";
                return fitted;
            }

            fitted[i] = new Zelvo_Damage.OriginalWheelPos { wheelPosition = take.wheelPosition, wheelRotation = take.wheelRotation };
        }

        return fitted;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsUnit(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && MathF.Abs(q.Length() - 1f) <= unitTolerance;

    private static string Describe(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:G6}, {v.Y:G6}, {v.Z:G6})");

    private static string Describe(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:G6}, {q.Y:G6}, {q.Z:G6}, {q.W:G6})");
}
