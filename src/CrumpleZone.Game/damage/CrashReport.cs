using System.Globalization;
using System.Text;
using System.Text.Json;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// What a crash did to one car, measured the way crash tests measure it: how far the front face
/// was pushed back in each tenth of the car's width, the length before and after, the most
/// pushed vertex, and the lights, wheels and parts the crash broke. Measured on the stored damage
/// (the body shell: the car's deformable mesh with the most vertices), so it holds from the frame
/// of the collision on, before the meshes show it.
/// </summary>
public sealed class CrashReport
{
    /// <summary>How many strips the width is measured in: tenths.</summary>
    public const int Strips = 10;

    /// <summary>A wheel moved less than this from its place is not counted as bent.</summary>
    public const float BentWheelDistance = 0.01f;

    /// <summary>The design tested, as the catalogue names it.</summary>
    public string design = "";

    /// <summary>The speed the car was launched at, km/h.</summary>
    public float speedKmh;

    /// <summary>How fast the car closed on what it hit when they met, km/h.</summary>
    public float impactKmh;

    /// <summary>The body's length before the crash, metres.</summary>
    public float lengthBefore;

    /// <summary>The body's length after the crash, metres.</summary>
    public float lengthAfter;

    /// <summary>Push-back of the front face in each tenth of the width, left to right, metres.</summary>
    public readonly float[] crushByTenth = new float[Strips];

    /// <summary>Mean of the middle eight tenths of <see cref="crushByTenth"/>.</summary>
    public float crushMeanMiddle;

    /// <summary>How far the most pushed vertex moved, metres.</summary>
    public float maxVertexPush;

    /// <summary>Where the most pushed vertex sat before the crash, in the car's own frame.</summary>
    public Vector3 maxVertexPlace;

    /// <summary>Lamps broken.</summary>
    public int lightsBroken;

    /// <summary>Wheels moved from their places but still on.</summary>
    public int wheelsBent;

    /// <summary>Wheels torn off.</summary>
    public int wheelsDetached;

    /// <summary>Parts hanging loose.</summary>
    public int partsLoose;

    /// <summary>Parts fallen off.</summary>
    public int partsFallen;

    /// <summary>For a side impact: how far the struck car's side was pushed in at its worst tenth of the length, metres.</summary>
    public float? sideIntrusion;

    /// <summary>Measures <paramref name="car"/>'s damage now; an undamaged report for a car without a damage component.</summary>
    public static CrashReport Measure(Zelvo_CarController car, string design, float speedKmh, float impactKmh)
    {
        ArgumentNullException.ThrowIfNull(car);
        var report = new CrashReport { design = design, speedKmh = speedKmh, impactKmh = impactKmh };
        var damage = Zelvo_Damage.Of(car);
        if (damage is not null && Shell(damage, car, out var undamaged, out var damaged, out var toCar))
        {
            report.MeasureShell(undamaged, damaged, toCar);
        }

        report.CountBreakage(car, damage);
        return report;
    }

    /// <summary>
    /// How far each tenth of one face of the car was pushed in: the face's outermost extent along
    /// <paramref name="outward"/> (a unit axis of the car's frame) in each strip across
    /// <paramref name="across"/>, before minus after. Zero for a car without stored damage.
    /// </summary>
    public static float[] FaceCrush(Zelvo_CarController car, Vector3 outward, Vector3 across)
    {
        ArgumentNullException.ThrowIfNull(car);
        var crush = new float[Strips];
        var damage = Zelvo_Damage.Of(car);
        if (damage is not null && Shell(damage, car, out var undamaged, out var damaged, out var toCar))
        {
            FaceCrush(undamaged, damaged, toCar, outward, across, crush);
        }

        return crush;
    }

    /// <summary>One line of JSON with the program's crash-test keys.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("design", design);
            json.WriteNumber("speed_kmh", Round(speedKmh, 1));
            json.WriteNumber("impact_kmh", Round(impactKmh, 1));
            json.WriteNumber("length_before_m", Round(lengthBefore, 3));
            json.WriteNumber("length_after_m", Round(lengthAfter, 3));
            json.WriteStartArray("crush_by_tenth_m");
            foreach (float c in crushByTenth)
            {
                json.WriteNumberValue(Round(c, 3));
            }

            json.WriteEndArray();
            json.WriteNumber("crush_mean_middle_m", Round(crushMeanMiddle, 3));
            json.WriteNumber("max_vertex_push_m", Round(maxVertexPush, 3));
            json.WriteNumber("lights_broken", lightsBroken);
            json.WriteNumber("wheels_bent", wheelsBent);
            json.WriteNumber("wheels_detached", wheelsDetached);
            json.WriteNumber("parts_loose", partsLoose);
            json.WriteNumber("parts_fallen", partsFallen);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The report as a player reads it, a few short lines.</summary>
    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"CRASH TEST  {design}  {speedKmh:0} km/h (impact {impactKmh:0.0} km/h)\n");
        text.Append(c, $"length {lengthBefore:0.00} m -> {lengthAfter:0.00} m ({(lengthBefore - lengthAfter) * 100f:0} cm shorter)\n");
        text.Append(c, $"front crush {crushMeanMiddle * 100f:0} cm (middle 80 %), by tenth, left to right (cm):");
        foreach (float t in crushByTenth)
        {
            text.Append(c, $" {t * 100f:0}");
        }

        text.Append('\n');
        text.Append(c, $"worst vertex pushed {maxVertexPush * 100f:0} cm, at ({maxVertexPlace.X:0.00}, {maxVertexPlace.Y:0.00}, {maxVertexPlace.Z:0.00})\n");
        if (sideIntrusion is { } side)
        {
            text.Append(c, $"struck car's side pushed in {side * 100f:0} cm\n");
        }

        text.Append(c, $"lights broken {lightsBroken}   wheels bent {wheelsBent}, torn off {wheelsDetached}   parts loose {partsLoose}, fallen {partsFallen}");
        return text.ToString();
    }

    private void MeasureShell(ReadOnlySpan<Vector3> undamaged, ReadOnlySpan<Vector3> damaged, Matrix4x4 toCar)
    {
        int count = Math.Min(undamaged.Length, damaged.Length);
        float beforeFront = float.MinValue, beforeRear = float.MaxValue, afterFront = float.MinValue, afterRear = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Vector3 home = Vector3.Transform(undamaged[i], toCar);
            Vector3 now = Vector3.Transform(damaged[i], toCar);
            beforeFront = MathF.Max(beforeFront, home.Z);
            beforeRear = MathF.Min(beforeRear, home.Z);
            afterFront = MathF.Max(afterFront, now.Z);
            afterRear = MathF.Min(afterRear, now.Z);
            float push = Vector3.Distance(home, now);
            if (push > maxVertexPush)
            {
                maxVertexPush = push;
                maxVertexPlace = home;
            }
        }

        if (count == 0)
        {
            return;
        }

        lengthBefore = beforeFront - beforeRear;
        lengthAfter = afterFront - afterRear;
        FaceCrush(undamaged, damaged, toCar, Vector3.UnitZ, Vector3.UnitX, crushByTenth);
        float sum = 0f;
        for (int s = 1; s < Strips - 1; s++)
        {
            sum += crushByTenth[s];
        }

        crushMeanMiddle = sum / (Strips - 2);
    }

    // The strips are cut across the undamaged width; a vertex counts in the strip it now lies in,
    // so the outline is the one seen from outside the car.
    private static void FaceCrush(ReadOnlySpan<Vector3> undamaged, ReadOnlySpan<Vector3> damaged, Matrix4x4 toCar, Vector3 outward, Vector3 across, float[] crush)
    {
        int count = Math.Min(undamaged.Length, damaged.Length);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            float a = Vector3.Dot(Vector3.Transform(undamaged[i], toCar), across);
            low = MathF.Min(low, a);
            high = MathF.Max(high, a);
        }

        Span<float> before = stackalloc float[Strips];
        Span<float> after = stackalloc float[Strips];
        before.Fill(float.MinValue);
        after.Fill(float.MinValue);
        float width = high - low;
        if (count == 0 || !(width > 0f))
        {
            Array.Clear(crush);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Vector3 home = Vector3.Transform(undamaged[i], toCar);
            Vector3 now = Vector3.Transform(damaged[i], toCar);
            int sh = Strip(Vector3.Dot(home, across), low, width);
            int sn = Strip(Vector3.Dot(now, across), low, width);
            before[sh] = MathF.Max(before[sh], Vector3.Dot(home, outward));
            after[sn] = MathF.Max(after[sn], Vector3.Dot(now, outward));
        }

        for (int s = 0; s < Strips; s++)
        {
            // A strip the crush emptied of vertices (pushed aside) counts as unmoved.
            float now = after[s] > float.MinValue ? after[s] : before[s];
            crush[s] = before[s] > float.MinValue ? MathF.Max(0f, before[s] - now) : 0f;
        }
    }

    private static int Strip(float a, float low, float width) => Math.Clamp((int)((a - low) / width * Strips), 0, Strips - 1);

    private void CountBreakage(Zelvo_CarController car, Zelvo_Damage? damage)
    {
        foreach (var light in car.Lights?.lights ?? [])
        {
            if (EngineObject.IsLive(light) && light.broken)
            {
                lightsBroken++;
            }
        }

        var wheels = car.AllWheelColliders;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!EngineObject.IsLive(wheel))
            {
                continue;
            }

            if (wheel.WheelCollider is { Enabled: false })
            {
                wheelsDetached++;
            }
            else if (damage is not null && ((IZelvo_DamageView)damage).TryGetWheelPlaces(i, out var home, out var now) && Vector3.Distance(home, now) >= BentWheelDistance)
            {
                wheelsBent++;
            }
        }

        foreach (var part in damage?.parts ?? [])
        {
            if (!EngineObject.IsLive(part))
            {
                continue;
            }

            if (part!.detached)
            {
                partsFallen++;
            }
            else if (part.loose)
            {
                partsLoose++;
            }
        }
    }

    /// <summary>The body shell's stored arrays and the matrix from its mesh into the car's frame.</summary>
    private static bool Shell(Zelvo_Damage damage, Zelvo_CarController car, out ReadOnlySpan<Vector3> undamaged, out ReadOnlySpan<Vector3> damaged, out Matrix4x4 toCar)
    {
        undamaged = default;
        damaged = default;
        toCar = Matrix4x4.Identity;
        var filters = damage.meshFilters ?? [];
        int best = -1;
        for (int i = 0; i < filters.Length; i++)
        {
            int n = damage.originalMeshData is { } records && i < records.Length ? records[i]?.meshVerts?.Length ?? 0 : 0;
            if (EngineObject.IsLive(filters[i]) && n > 0 && (best < 0 || n > damage.originalMeshData![best].meshVerts!.Length))
            {
                best = i;
            }
        }

        if (best < 0 || damage.damagedMeshData is not { } hurt || best >= hurt.Length || hurt[best]?.meshVerts is null)
        {
            return false;
        }

        undamaged = damage.originalMeshData![best].meshVerts;
        damaged = hurt[best].meshVerts;
        toCar = filters[best]!.Transform.LocalToWorldMatrix * car.Transform.WorldToLocalMatrix;
        return true;
    }

    private static double Round(float value, int digits) => Math.Round((double)value, digits);
}
