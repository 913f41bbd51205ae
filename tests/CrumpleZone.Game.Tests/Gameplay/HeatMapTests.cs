/*
 * Checks the colour scale of the heat map and the coloured mesh it makes for a car's body parts.
 * The mesh tests build a car, crash it, let the damage settle, and compare each vertex's colour
 * with the distance that vertex moved. Settling matters because the shown vertices are still
 * moving until then. Colours are compared within a small tolerance, and lightness through a
 * weighted sum of the channels.
 */
using CrumpleZone.Game.HeatMaps;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class HeatMapTests : DamageTest
{
    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(ColorRgba c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    private static void Near(ColorRgba expected, ColorRgba actual)
    {
        // Adds the differences of the three colour channels, which together must stay under 0.002;
        // alpha is not compared.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 2e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_scale_runs_from_dark_violet_to_yellow_and_always_gets_lighter()
    {
        var start = HeatMap.Scale(0f);
        var end = HeatMap.Scale(1f);
        Assert.True(start.B > start.G && start.R > start.G && Luminance(start) < 0.1f, $"start {start}");
        Assert.True(end.R > 0.9f && end.G > 0.85f && end.B < 0.2f, $"end {end}");

        // Starts below any lightness so that the first of the 51 samples passes; after that each
        // must be strictly lighter than the last.
        float previous = -1f;
        for (int i = 0; i <= 50; i++)
        {
            float l = Luminance(HeatMap.Scale(i / 50f));
            Assert.True(l > previous, $"lightness falls at {i / 50f}");
            previous = l;
        }

        // Input outside 0 to 1 is held at the nearer end, and NaN counts as 0.
        Near(start, HeatMap.Scale(-3f));
        Near(start, HeatMap.Scale(float.NaN));
        Near(end, HeatMap.Scale(7f));
    }

    [Fact]
    public void A_body_vertex_is_coloured_by_how_far_it_moved_from_untouched_to_the_maximum_damage()
    {
        var rig = DamageRig.Build(d => d.maximumDamage = 0.2f);
        Frames(1);
        Near(HeatMap.Untouched, HeatMap.MeshFor(rig.Body)!.ColorsSpan[4]);

        // Far more than the cap at the centre of the front face; the corners move less.
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);
        DamageSettling.Settle(rig.Damage, () => Frames(1));

        var heat = HeatMap.MeshFor(rig.Body)!;
        var shown = rig.Body.Mesh.VerticesSpan;
        var undamaged = rig.Undamaged(0);
        Assert.Equal(shown.ToArray(), heat.VerticesSpan.ToArray());
        // Vertex 4 is the centre of the front face. The crash pushes it further than allowed, so
        // it stops at the 0.2 cap and gets the end colour.
        Assert.Equal(0.2f, Vector3.Distance(undamaged[4], shown[4]), 4);
        Near(HeatMap.FullyDamaged, heat.ColorsSpan[4]);
        Near(HeatMap.Untouched, heat.ColorsSpan[9]);
        for (int i = 0; i < shown.Length; i++)
        {
            // The share of the cap picks the colour: a vertex moved by 0.1 gets the scale at 0.1 /
            // 0.2 = 0.5.
            Near(HeatMap.Scale(Vector3.Distance(undamaged[i], shown[i]) / 0.2f), heat.ColorsSpan[i]);
        }

        // At least one vertex must lie clearly between the two ends, so a map with just two
        // colours would fail.
        Assert.Contains(heat.ColorsSpan.ToArray(), c => Luminance(c) > Luminance(HeatMap.Untouched) + 0.05f && Luminance(c) < Luminance(HeatMap.FullyDamaged) - 0.05f);
        Assert.Equal(0.2f, HeatMap.LegendMaximum);
    }

    [Fact]
    public void Colours_follow_a_repair_and_a_load_of_saved_damage()
    {
        var rig = DamageRig.Build(d => d.saveName = "HeatLab");
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 100000f);
        DamageSettling.Settle(rig.Damage, () => Frames(1));
        // ToArray copies the colours, so the repair cannot change the values kept for the last
        // comparison.
        var dented = HeatMap.MeshFor(rig.Body)!.ColorsSpan.ToArray();
        // Must come before the repair, or the undamaged shape would be what is saved and loaded.
        rig.Damage.Save();

        rig.Damage.EnableRepair();
        DamageSettling.Settle(rig.Damage, () => Frames(1));
        Assert.All(HeatMap.MeshFor(rig.Body)!.ColorsSpan.ToArray(), c => Near(HeatMap.Untouched, c));

        rig.Damage.Load();
        DamageSettling.Settle(rig.Damage, () => Frames(1));
        Assert.Equal(dented, HeatMap.MeshFor(rig.Body)!.ColorsSpan.ToArray());
    }

    [Fact]
    public void Wheels_and_objects_outside_a_car_have_no_heat_map()
    {
        var rig = DamageRig.Build();
        Frames(1);
        var prop = DamageRig.AddMesh(new SceneObject("Crate"), "Crate", Vector3.Zero, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);

        Assert.Null(HeatMap.MeshFor(rig.WheelModel.SceneObject.GetComponent<MeshFilter>()!));
        Assert.Null(HeatMap.MeshFor(prop));
        Assert.NotNull(HeatMap.MeshFor(rig.Bonnet));
    }
}
