/*
 * Measures a saloon whose damage is written by hand instead of crashed, so each expected figure is
 * known exactly. A test shifts stored body vertices through PushShell, or breaks lights, wheels
 * and parts, and then has CrashReport read the car. The boxes used to pick vertices come from the
 * body's mesh, while the pushes go only into the stored damage arrays. Crush, length, counts and
 * both output forms are checked against those pushes.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>The crash report reads the stored damage the way a crash test measures a car.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly DrivingRig _rig = new(Saloon.Create);

    public void Dispose() => _rig.Dispose();

    private Zelvo_Damage Damage => _rig.Car.Damage!;

    /// <summary>Moves every stored body vertex the test picks by <paramref name="push"/>, in the car's frame.</summary>
    private void PushShell(Func<Vector3, bool> picked, Vector3 push)
    {
        int body = BodyIndex();
        var home = Damage.originalMeshData![body].meshVerts;
        var now = Damage.damagedMeshData![body].meshVerts;
        for (int i = 0; i < now.Length; i++)
        {
            if (picked(home[i]))
            {
                // The new place is worked out from the undamaged one, so pushes do not add up: a
                // vertex picked twice keeps only the last push.
                now[i] = home[i] + push;
            }
        }
    }

    /// <summary>
    /// The same index serves the mesh filters and both stored data arrays, which therefore have to
    /// stay in the same order.
    /// </summary>
    private int BodyIndex() => Array.FindIndex(Damage.meshFilters, f => f!.SceneObject.Name == "Body");

    private Bounds ShellBounds() => Damage.meshFilters[BodyIndex()]!.SharedMesh!.Bounds;

    [Fact]
    public void An_undamaged_car_reports_no_crush_and_its_own_length()
    {
        var report = CrashReport.Measure(_rig.Car, Saloon.DesignName, 56f, 55f);

        Assert.Equal(4.7f, report.lengthBefore, 0.01f);
        // The lengths are compared without tolerance: with no damage, measuring may not bring in
        // even a rounding difference.
        Assert.Equal(report.lengthBefore, report.lengthAfter);
        Assert.All(report.crushByTenth, c => Assert.Equal(0f, c));
        Assert.Equal((0f, 0, 0, 0, 0, 0), (report.maxVertexPush, report.lightsBroken, report.wheelsBent, report.wheelsDetached, report.partsLoose, report.partsFallen));
    }

    [Fact]
    public void A_front_pushed_back_evenly_reads_as_that_crush_in_every_tenth_and_a_shorter_car()
    {
        float front = ShellBounds().Max.Z;
        // The push is smaller than the 1 m zone it moves, so the pushed vertices remain the
        // foremost ones and the face reads 0.2 m back, not the depth of what lies behind.
        PushShell(v => v.Z > front - 1f, new Vector3(0f, 0f, -0.2f));

        var report = CrashReport.Measure(_rig.Car, Saloon.DesignName, 56f, 55f);

        Assert.All(report.crushByTenth, c => Assert.Equal(0.2f, c, 0.001f));
        Assert.Equal(0.2f, report.crushMeanMiddle, 0.001f);
        Assert.Equal(report.lengthBefore - 0.2f, report.lengthAfter, 0.001f);
        Assert.Equal(0.2f, report.maxVertexPush, 0.001f);
        Assert.True(report.maxVertexPlace.Z > front - 1f);
    }

    [Fact]
    public void A_dent_at_the_left_corner_shows_in_the_left_tenths_only_and_the_mean_leaves_out_the_outer_ones()
    {
        var box = ShellBounds();
        // Tenths are counted across the car's width from the lowest X, so index 0 is the left
        // edge.
        float tenth = box.Size.X / 10f;

        // The outermost tenth on the left is pushed 0.3 m, the next one 0.1 m.
        PushShell(v => v.X < box.Min.X + tenth, new Vector3(0f, 0f, -0.3f));
        // This range starts exactly where the first one ends, so no vertex is picked by both and
        // the 0.3 m push stays.
        PushShell(v => v.X >= box.Min.X + tenth && v.X < box.Min.X + (2f * tenth), new Vector3(0f, 0f, -0.1f));

        var report = CrashReport.Measure(_rig.Car, Saloon.DesignName, 56f, 55f);

        Assert.Equal(0.3f, report.crushByTenth[0], 0.001f);
        Assert.Equal(0.1f, report.crushByTenth[1], 0.001f);
        Assert.All(report.crushByTenth[2..], c => Assert.Equal(0f, c));
        // The middle mean covers tenths 1 to 8: one of 0.1 and seven of 0 give 0.0125. With the
        // outer two included it would be 0.4 / 10 = 0.04.
        Assert.Equal(0.1f / 8f, report.crushMeanMiddle, 0.001f);
    }

    [Fact]
    public void A_side_pushed_in_reads_as_that_crush_along_the_whole_side()
    {
        float right = ShellBounds().Max.X;
        PushShell(v => v.X > right - 0.4f, new Vector3(-0.15f, 0f, 0f));

        // The first direction names the face by the way it looks outwards, the second the axis
        // along which its tenths are laid out.
        float[] side = CrashReport.FaceCrush(_rig.Car, Vector3.UnitX, Vector3.UnitZ);
        float[] other = CrashReport.FaceCrush(_rig.Car, -Vector3.UnitX, Vector3.UnitZ);

        Assert.All(side, c => Assert.Equal(0.15f, c, 0.001f));
        Assert.All(other, c => Assert.Equal(0f, c));
    }

    [Fact]
    public void Broken_lights_bent_and_torn_off_wheels_and_loose_and_fallen_parts_are_counted()
    {
        var lights = _rig.Car.Lights!.lights;
        lights[0].broken = true;
        lights[3].broken = true;
        // Each wheel gets a different fate: wheel 0 is torn off, wheel 1 moves 5 cm and wheel 2
        // only 5 mm. The single bent wheel expected below shows that a detached one is not counted
        // as bent too.
        Damage.damagedWheelData![1].wheelPosition += new Vector3(0f, 0f, -0.05f);
        Damage.damagedWheelData[2].wheelPosition += new Vector3(0f, 0f, -0.005f);
        Damage.DetachWheel(_rig.Car.AllWheelColliders[0]);
        var parts = Damage.parts;
        // An impulse of 5 loosens the first part and 100 knocks the second off; the fallen part
        // must not be counted as loose as well.
        parts[0]!.OnCollision(5f);
        parts[1]!.OnCollision(100f);

        var report = CrashReport.Measure(_rig.Car, Saloon.DesignName, 56f, 55f);

        // A wheel 5 mm out of place is not bent to the eye.
        Assert.Equal((2, 1, 1, 1, 1), (report.lightsBroken, report.wheelsBent, report.wheelsDetached, report.partsLoose, report.partsFallen));
    }

    [Fact]
    public void The_json_has_the_programs_keys_in_order_and_the_text_names_the_design_and_the_crush()
    {
        float front = ShellBounds().Max.Z;
        PushShell(v => v.Z > front - 1f, new Vector3(0f, 0f, -0.25f));
        var report = CrashReport.Measure(_rig.Car, Saloon.DesignName, 56f, 55.4f);

        using var json = System.Text.Json.JsonDocument.Parse(report.ToJson());
        // The sequences are compared in order, so adding, renaming or moving a key fails here.
        Assert.Equal(
            ["design", "speed_kmh", "impact_kmh", "length_before_m", "length_after_m", "crush_by_tenth_m", "crush_mean_middle_m", "max_vertex_push_m", "lights_broken", "wheels_bent", "wheels_detached", "parts_loose", "parts_fallen"],
            json.RootElement.EnumerateObject().Select(p => p.Name));
        // The last argument is a number of decimal places, not a tolerance as in the float
        // comparisons above.
        Assert.Equal(0.25, json.RootElement.GetProperty("crush_mean_middle_m").GetDouble(), 3);
        Assert.Equal(55.4, json.RootElement.GetProperty("impact_kmh").GetDouble(), 3);
        Assert.DoesNotContain('\n', report.ToJson());
        Assert.Contains("Saloon", report.ToText(), StringComparison.Ordinal);
        // The text gives the crush in whole centimetres, so the 0.25 m push reads as 25 cm.
        Assert.Contains("front crush 25 cm", report.ToText(), StringComparison.Ordinal);
    }
}
