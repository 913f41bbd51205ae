/*
 * Checks the finer details of each car design on the generated models: the lines painted round its
 * panels, the body's texture mapping, the cabin's fit inside the shell, and the mirrors and
 * plates. Each test builds a design by name, finds pieces by object name or component, and works
 * on mesh vertices and texture pixels without running any physics. The names come from the theory
 * data in VehicleDesignTests, so a design added to the catalogue is tested here as well. The
 * objects are made inside a test loop that is disposed after each test.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Content;

public sealed class CarDetailTests : IDisposable
{
    private readonly TestLoop _test = new();

    public void Dispose() => _test.Dispose();

    private static SceneObject Build(string name) => VehicleDesigns.Find(name)!.Create();

    /// <summary>
    /// Reads the red channel at a texture coordinate, 1 being plain paint and low values a dark
    /// line. Only v is wrapped, since it runs round the body: 1.25 reads as 0.25 and -0.25 as 0.75.
    /// </summary>
    private static float Shade(ProceduralTexture texture, Vector2 uv)
    {
        float v = uv.Y - MathF.Floor(uv.Y);
        return texture.GetPixel((int)(uv.X * texture.Width), (int)(v * texture.Height)).R;
    }

    [Theory]
    [MemberData(nameof(VehicleDesignTests.Designs), MemberType = typeof(VehicleDesignTests))]
    public void The_paint_shows_a_shut_line_round_every_panel_cut_from_the_body_and_none_across_it(string name)
    {
        var car = Build(name);
        // Only these names are panels cut from the body. Other detachable parts, such as bumpers
        // and mirrors, have no shut line to look for.
        var panels = car.GetComponentsInChildren<Zelvo_DetachablePart>(true)
            .Where(p => p.Name is "Bonnet" or "BootLid" || p.Name.StartsWith("Door_", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(panels);
        foreach (var panel in panels)
        {
            var texture = panel.GetComponent<MeshRenderer>()!.SharedMaterial!.Texture;
            Assert.NotNull(texture);
            var uv = panel.GetComponent<MeshFilter>()!.SharedMesh!.Uv;
            // The extremes are taken from the same floats that are compared below, so exact
            // equality picks out the edge vertices.
            float u0 = uv.Min(t => t.X), u1 = uv.Max(t => t.X);

            // The front and rear edges of the panel lie on dark lines, its middle on plain paint.
            Assert.All(uv.Where(t => t.X == u0 || t.X == u1), t => Assert.True(Shade(texture, t) < 0.5f, $"{panel.Name} edge at {t} is {Shade(texture, t)}"));
            // The middle is the vertex nearest the centre, by the sum of its distances in u and v,
            // so the sample is a point that the panel really uses.
            var middle = uv.OrderBy(t => MathF.Abs(t.X - ((u0 + u1) * 0.5f)) + MathF.Abs(t.Y - uv.Average(w => w.Y))).First();
            Assert.True(Shade(texture, middle) > 0.95f, $"{panel.Name} middle at {middle} is {Shade(texture, middle)}");
        }

        // Painted pieces off the body sample a spot that stays plain.
        var paint = car.GetComponentInChildren<Zelvo_PaintManager>(true)!.stockPaint!;
        // If a line were ever drawn over this spot, the pieces that sample it would turn dark all
        // over.
        Assert.Equal(1f, Shade(paint.Texture!, ShutLines.PlainSpot));
    }

    [Theory]
    [MemberData(nameof(VehicleDesignTests.Designs), MemberType = typeof(VehicleDesignTests))]
    public void The_body_texture_wraps_only_under_the_floor(string name)
    {
        var body = Build(name).Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var v = body.Vertices;
        var uv = body.Uv;
        int[] paint = body.GetTriangles(BodyMeshGenerator.PaintSubMesh);
        // Left out: the triangles on the middle line of the floor, where v starts again at 0, and
        // the tips of the nose and tail, a millimetre long, welded from the right half.
        float tip = body.Bounds.Extents.Z - 0.01f;
        // Indices come in threes, one triangle at a time.
        for (int t = 0; t < paint.Length; t += 3)
        {
            int a = paint[t], b = paint[t + 1], c = paint[t + 2];
            bool onSeam = uv[a].Y == 0f || uv[b].Y == 0f || uv[c].Y == 0f;
            if (onSeam || MathF.Max(MathF.Abs(v[a].Z), MathF.Max(MathF.Abs(v[b].Z), MathF.Abs(v[c].Z))) > tip)
            {
                continue;
            }

            // A triangle that wraps joins, say, v = 0.98 to 0.02 and spans 0.96, squeezing nearly
            // the whole texture into itself. Properly mapped ones stay under half.
            float span = MathF.Max(uv[a].Y, MathF.Max(uv[b].Y, uv[c].Y)) - MathF.Min(uv[a].Y, MathF.Min(uv[b].Y, uv[c].Y));
            Assert.True(span < 0.5f, $"triangle at {v[a]} spans {span} of the texture");
        }
    }

    [Theory]
    [MemberData(nameof(VehicleDesignTests.Designs), MemberType = typeof(VehicleDesignTests))]
    public void The_cabin_stays_inside_the_shell(string name)
    {
        var car = Build(name);
        var body = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        var cabin = car.Transform.Find("Interior")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        Assert.NotEmpty(cabin);
        // Each cabin point is compared with body vertices within 8 cm along the car and on its own
        // side of the middle line; a point at X = 0 counts as on the right.
        foreach (var p in cabin)
        {
            // The shell's width at the point's height, between the nearest vertices of its flank
            // above and below it in the rings either side.
            var slice = body.Where(q => MathF.Abs(q.Z - p.Z) < 0.08f && q.X * MathF.Sign(p.X == 0f ? 1f : p.X) > 0.05f).ToArray();
            Assert.True(p.Y < slice.Max(q => q.Y), $"{name} cabin point {p} above the roof");
            // The roof check has already shown that some vertex of the slice lies higher than the
            // point, so this search finds one.
            var above = slice.Where(q => q.Y >= p.Y).MinBy(q => q.Y);
            var below = slice.Where(q => q.Y <= p.Y).MaxBy(q => q.Y);
            Assert.True(below != default, $"{name} cabin point {p} below the shell");
            // The share of the way up from the lower vertex to the upper. With half widths of 0.8
            // m at height 0.5 and 0.7 m at 0.7, a point at 0.6 has t = 0.5 and a side of 0.75 m.
            // Vertices at the same height would divide by zero, so t is then 0.
            float t = above.Y - below.Y > 1e-4f ? (p.Y - below.Y) / (above.Y - below.Y) : 0f;
            float side = MathF.Abs(below.X) + ((MathF.Abs(above.X) - MathF.Abs(below.X)) * t);
            // Straight between two vertices of a curved flank falls a few millimetres inside it.
            Assert.True(MathF.Abs(p.X) < side + 0.01f, $"{name} cabin point {p} outside the side at {side}");
        }
    }

    [Theory]
    [MemberData(nameof(VehicleDesignTests.Designs), MemberType = typeof(VehicleDesignTests))]
    public void Mirrors_break_off_as_parts_in_the_paint_and_plates_fall_with_their_bumpers(string name)
    {
        var car = Build(name);
        var damage = car.GetComponentInChildren<Zelvo_Damage>(true)!;
        var painted = car.GetComponentInChildren<Zelvo_PaintManager>(true)!.paintRenderers;
        foreach (string side in (string[])["Mirror_L", "Mirror_R"])
        {
            // Single demands exactly one part of that name in the damage list, which also shows
            // that the damage code knows the mirror.
            var mirror = Assert.Single(damage.parts!, p => p!.Name == side)!;
            // The paint manager's list must hold the mirror's renderer for the mirror to count as
            // painted with the body.
            Assert.Contains(mirror.GetComponent<MeshRenderer>(), painted);
            Assert.True(MathF.Abs(mirror.Transform.LocalPosition.X) > 0.6f, $"{side} at {mirror.Transform.LocalPosition}");
        }

        foreach (var (bumper, plate) in (ReadOnlySpan<(string, string)>)[("FrontBumper", "FrontPlate"), ("RearBumper", "RearPlate")])
        {
            var part = Assert.Single(damage.parts!, p => p!.Name == bumper)!;
            // The plate is looked up under the bumper's own transform, so it passes only as a
            // child of the part, and a child moves with its parent.
            var onIt = part.Transform.Find(plate);
            Assert.NotNull(onIt);
            Assert.NotNull(onIt!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Texture);
        }
    }
}
