using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// How far a frontal crash pushed a car's nose in, from its stored damage: the body shell (the
/// deformable mesh with the most vertices) is cut into strips across the middle 60 % of its width,
/// and the crush is the mean, over the strips, of how far the strip's frontmost point moved back.
/// Read from the stored copy, so it holds from the collision's frame on.
/// </summary>
public static class CrushGauge
{
    /// <summary>Strips across the measured part of the width.</summary>
    public const int Strips = 6;

    /// <summary>Share of the width measured, round the middle (the corners fold away rather than crush).</summary>
    public const float MeasuredWidth = 0.6f;

    /// <summary>The front's crush in metres; 0 for a car without stored damage.</summary>
    public static float FrontCrush(Zelvo_CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var damage = car.Damage;
        if (damage?.meshFilters is not { } filters || damage.originalMeshData is not { } undamaged || damage.damagedMeshData is not { } damaged)
        {
            return 0f;
        }

        int shell = -1;
        for (int i = 0; i < filters.Length && i < undamaged.Length && i < damaged.Length; i++)
        {
            int n = undamaged[i]?.meshVerts.Length ?? 0;
            if (EngineObject.IsLive(filters[i]) && n > 0 && damaged[i]?.meshVerts.Length == n && (shell < 0 || n > undamaged[shell]!.meshVerts.Length))
            {
                shell = i;
            }
        }

        if (shell < 0)
        {
            return 0f;
        }

        var toCar = filters[shell]!.Transform.LocalToWorldMatrix * car.Transform.WorldToLocalMatrix;
        return FrontCrush(undamaged[shell]!.meshVerts, damaged[shell]!.meshVerts, toCar);
    }

    /// <summary>The crush of one shell, its vertices before and after, <paramref name="toCar"/> taking them into the car's frame (+Z forward).</summary>
    public static float FrontCrush(ReadOnlySpan<Vector3> before, ReadOnlySpan<Vector3> after, Matrix4x4 toCar)
    {
        int count = Math.Min(before.Length, after.Length);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            float x = Vector3.Transform(before[i], toCar).X;
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
        }

        float width = high - low;
        if (count == 0 || !(width > 0f))
        {
            return 0f;
        }

        float from = low + (width * (1f - MeasuredWidth) * 0.5f);
        float span = width * MeasuredWidth;
        Span<float> front = stackalloc float[Strips];
        Span<float> now = stackalloc float[Strips];
        front.Fill(float.MinValue);
        now.Fill(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            Vector3 home = Vector3.Transform(before[i], toCar);
            int strip = (int)((home.X - from) / span * Strips);
            if (strip < 0 || strip >= Strips)
            {
                continue;
            }

            front[strip] = MathF.Max(front[strip], home.Z);
            now[strip] = MathF.Max(now[strip], Vector3.Transform(after[i], toCar).Z);
        }

        float sum = 0f;
        int used = 0;
        for (int s = 0; s < Strips; s++)
        {
            if (front[s] > float.MinValue)
            {
                sum += MathF.Max(0f, front[s] - now[s]);
                used++;
            }
        }

        return used > 0 ? sum / used : 0f;
    }
}
