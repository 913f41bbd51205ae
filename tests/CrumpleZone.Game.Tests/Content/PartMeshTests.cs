/*
 * Tests the builders of wheels, panels and bumpers one at a time, with plain numbers in place of a
 * whole car. Each test makes a mesh, passes it through MeshChecks for sound indices and normals,
 * and then compares its bounds with the sizes asked for.
 */
using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.Tests.Content;

public sealed class PartMeshTests
{
    [Fact]
    public void Tyre_is_a_closed_ring_round_the_axle()
    {
        // The first figure is the outer radius, so the height and length checked below are twice
        // 0.34. The width lies along X, the axle.
        var tyre = WheelMeshes.Tyre(0.34f, 0.22f, 0.22f, "tyre");

        MeshChecks.AssertValid(tyre);
        MeshChecks.AssertClosed(tyre);
        Assert.Equal(0.68f, tyre.Bounds.Size.Y, 0.01f);
        Assert.Equal(0.68f, tyre.Bounds.Size.Z, 0.01f);
        Assert.Equal(0.22f, tyre.Bounds.Size.X, 0.01f);
        // The centre is taken on the axle at each vertex's own X. A closed ring also has an inner
        // face looking at the axle, so well under all of the normals can point outward.
        Assert.True(MeshChecks.OutwardShare(tyre, p => new Vector3(p.X, 0f, 0f)) > 0.45f);
    }

    [Fact]
    public void Rim_fits_inside_the_tyre_and_has_metal_recess_and_brake_disc()
    {
        var rim = WheelMeshes.Rim(0.22f, 0.2f, 5, "rim");

        MeshChecks.AssertValid(rim);
        Assert.Equal(3, rim.SubMeshCount);
        Assert.NotEmpty(rim.GetTriangles(WheelMeshes.MetalSubMesh));
        Assert.NotEmpty(rim.GetTriangles(WheelMeshes.RecessSubMesh));
        Assert.NotEmpty(rim.GetTriangles(WheelMeshes.DiscSubMesh));
        // A centimetre is allowed over the radius of 0.22, while the half width must keep strictly
        // within half of 0.2.
        Assert.True(rim.Bounds.Extents.Y < 0.23f);
        Assert.True(rim.Bounds.Extents.X <= 0.1f);
    }

    /// <summary>
    /// Each row is a name, a range along the body as fractions and a range round it in radians.
    /// Angle 0 is the right side, a half pi the top and pi the left, so the left door's range is
    /// the right door's mirrored.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Panels() => new()
    {
        { "bonnet", 0.02f, 0.29f, MathF.PI * 0.2f, MathF.PI * 0.8f },
        { "right door", 0.33f, 0.6f, -0.3f, 0.5f },
        { "left door", 0.33f, 0.6f, MathF.PI - 0.5f, MathF.PI + 0.3f },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Panel_sits_just_proud_of_the_body_where_it_was_cut(string name, float f0, float f1, float a0, float a1)
    {
        var shape = new BodyShape(new BodyProfile());
        var panel = PartMeshes.Panel(shape, f0, f1, a0, a1, 0.01f, 0.02f, name, new Vector2(0.5f, 0.5f), out var centre);

        MeshChecks.AssertValid(panel);
        // The panel's centre should match the body surface at the middle of both ranges; the 2 cm
        // allowed leave room for standing proud of it.
        Vector3 expected = shape.Point((f0 + f1) * 0.5f, (a0 + a1) * 0.5f);
        Assert.True(Vector3.Distance(centre, expected) < 0.02f, $"{name} centre {centre}, surface {expected}");
        // The fractions are turned into metres along the body, less a tenth for slack: the
        // bonnet's 0.27 x 4.4 x 0.9 asks for about 1.07 m.
        Assert.True(panel.Bounds.Size.Z > (f1 - f0) * 4.4f * 0.9f);
    }

    [Fact]
    public void Bumper_spans_its_width_and_bows_back_at_the_corners()
    {
        var bumper = PartMeshes.Bumper(1.8f, 0.2f, 0.16f, 0.12f, "bumper");

        MeshChecks.AssertValid(bumper);
        Assert.Equal(1.8f, bumper.Bounds.Size.X, 0.01f);
        // The corners have to reach more than 10 cm behind the origin, which a bar that small in
        // section would hardly do if it were straight.
        Assert.True(bumper.Bounds.Min.Z < -0.1f);
    }
}
