using System.Numerics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

/// <summary>
/// The fold map: what the drawn folds of a deformed mesh are made from. A flat sheet in the x-z
/// plane facing up, 2 m a side with vertices 5 cm apart, is pushed by known fields.
/// </summary>
public sealed class FoldMapTests
{
    private const int Cells = 40;
    private const float Size = 2f;

    [Fact]
    public void Nothing_folds_where_nothing_moved()
    {
        var (built, mesh) = Sheet();
        var map = new FoldMap(mesh.VertexCount);

        float deepest = map.Compute(mesh, 7u);

        Assert.Equal(0f, deepest);
        Assert.All(map.Offsets.ToArray(), o => Assert.Equal(Vector3.Zero, o));
        Assert.All(map.Folds.ToArray(), f => Assert.Equal(0f, f));
        Assert.All(map.Phases.ToArray(), p => Assert.Equal(0f, p));
        Assert.Equal(built, mesh.Vertices);
    }

    [Fact]
    public void The_fold_is_sharp_where_the_push_changes_fastest_and_absent_where_the_sheet_moved_as_one()
    {
        // Everything left of x = -0.5 pushed 0.3 m to the left as one piece; a steep ramp down to
        // nothing over the 10 cm band to x = -0.4; the right untouched.
        var (_, mesh) = Sheet();
        Push(mesh, p => new Vector3(-0.3f * Math.Clamp((-0.4f - p.X) / 0.1f, 0f, 1f), 0f, 0f));
        var map = new FoldMap(mesh.VertexCount);

        map.Compute(mesh, 7u);

        var home = mesh.Origin!.Vertices;
        var folds = map.Folds.ToArray();
        float InBand(Func<float, bool> where) => Enumerable.Range(0, home.Length).Where(i => where(home[i].X)).Max(i => folds[i]);
        Assert.True(InBand(x => x > -0.51f && x < -0.39f) > 0.9f, "the steep band is not folded sharply");
        Assert.True(InBand(x => x < -0.7f) < 0.05f, "the piece that moved as one is folded");
        Assert.Equal(0f, InBand(x => x > -0.3f));
        Assert.All(map.Offsets.ToArray().Where((_, i) => home[i].X > -0.3f), o => Assert.Equal(Vector3.Zero, o));
    }

    [Fact]
    public void Another_seed_folds_the_same_push_another_way_and_the_same_seed_the_same_way()
    {
        var (_, mesh) = Sheet();
        Push(mesh, Crush);
        var first = new FoldMap(mesh.VertexCount);
        var again = new FoldMap(mesh.VertexCount);
        var other = new FoldMap(mesh.VertexCount);

        first.Compute(mesh, 1u);
        again.Compute(mesh, 1u);
        other.Compute(mesh, 2u);

        Assert.Equal(first.Offsets.ToArray(), again.Offsets.ToArray());
        Assert.Equal(first.Phases.ToArray(), again.Phases.ToArray());
        float apart = 0f;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            apart = MathF.Max(apart, Vector3.Distance(first.Offsets[i], other.Offsets[i]));
        }

        Assert.True(apart > 0.01f, $"two seeds fold within {apart} m of each other");
    }

    [Fact]
    public void A_panel_shortened_along_its_length_buckles_up_in_the_middle_and_keeps_its_edge()
    {
        // The front half of an upward-facing panel pushed back along -z, most at its front edge:
        // it loses length. The outermost ring of quads belongs to a second sub-mesh (a frame).
        var (_, mesh) = Sheet(framed: true);
        Push(mesh, Crush);
        var map = new FoldMap(mesh.VertexCount);

        map.Compute(mesh, 3u);

        var home = mesh.Origin!.Vertices;
        var offsets = map.Offsets.ToArray();
        var middle = Enumerable.Range(0, home.Length).Where(i => MathF.Abs(home[i].X) < 0.5f && home[i].Z > 0.2f && home[i].Z < 0.7f).ToArray();
        float meanRise = middle.Average(i => offsets[i].Y);
        Assert.True(meanRise > 0.03f, $"the middle rose {meanRise} m on average");
        Assert.All(Enumerable.Range(0, home.Length).Where(i => OnRim(home[i])), i => Assert.Equal(Vector3.Zero, offsets[i]));
    }

    [Fact]
    public void The_ridges_run_across_the_crush_where_the_push_fans_out_instead_of_swirling_round()
    {
        // The front half crushed back as before, but each vertex is also shoved out sideways by
        // up to 0.3 m, so the pushes fan out across the width (as a nose does against a wall).
        var (_, mesh) = Sheet();
        Push(mesh, p => Crush(p) + new Vector3(0.3f * p.X * Math.Clamp(p.Z / (Size * 0.5f), 0f, 1f), 0f, 0f));
        var map = new FoldMap(mesh.VertexCount);

        map.Compute(mesh, 11u);

        // Along one row across the car a ridge line may wander a little, but it stays within
        // half a wave: each row is nearly one place in the pattern.
        var home = mesh.Origin!.Vertices;
        var phases = map.Phases.ToArray();
        float widest = 0f;
        for (int row = (Cells / 2) + 4; row < Cells - 1; row++)
        {
            var across = Enumerable.Range(0, Cells + 1).Select(x => phases[(row * (Cells + 1)) + x]).Where((_, x) => MathF.Abs(home[x].X) < 0.8f).ToArray();
            widest = MathF.Max(widest, across.Max() - across.Min());
        }

        Assert.True(widest < 0.6f, $"a row across the crush spans {widest} waves of the fold pattern");
    }

    [Fact]
    public void One_map_works_out_a_small_mesh_after_a_large_one_as_a_fresh_map_does()
    {
        var (_, large) = Sheet();
        Push(large, Crush);
        var small = SmallSheet();
        var shared = new FoldMap();
        var fresh = new FoldMap();

        shared.Compute(large, 5u);
        shared.Compute(small, 5u);
        fresh.Compute(small, 5u);

        Assert.Equal(small.VertexCount, shared.VertexCount);
        Assert.Equal(fresh.Offsets.ToArray(), shared.Offsets.ToArray());
        Assert.Equal(fresh.Folds.ToArray(), shared.Folds.ToArray());
        Assert.Equal(fresh.Phases.ToArray(), shared.Phases.ToArray());
        Assert.True(fresh.Folds.ToArray().Max() > 0.5f, "the small sheet's fold is missing");
    }

    // A strip of 3 x 2 cells whose middle column is pushed down 10 cm.
    private static Mesh SmallSheet()
    {
        Vector3[] v = [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0.2f, 0f, 0f), new(0.3f, 0f, 0f), new(0f, 0f, 0.1f), new(0.1f, 0f, 0.1f), new(0.2f, 0f, 0.1f), new(0.3f, 0f, 0.1f)];
        var sheet = new Mesh("strip");
        sheet.SetVertices(v);
        sheet.SetNormals(Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray());
        sheet.SetTriangles([0, 4, 1, 1, 4, 5, 1, 5, 2, 2, 5, 6, 2, 6, 3, 3, 6, 7], 0);
        var copy = Mesh.Copy(sheet);
        v[1].Y = v[5].Y = v[2].Y = v[6].Y = -0.1f;
        copy.SetVertices(v);
        return copy;
    }

    // The front half of the sheet (z > 0) pushed back towards -z by up to 0.4 m at its front edge.
    private static Vector3 Crush(Vector3 p) => new(0f, 0f, -0.4f * Math.Clamp(p.Z / (Size * 0.5f), 0f, 1f));

    private static bool OnRim(Vector3 p) => MathF.Abs(p.X) > (Size * 0.5f) - 0.01f || MathF.Abs(p.Z) > (Size * 0.5f) - 0.01f;

    private static void Push(Mesh mesh, Func<Vector3, Vector3> push)
    {
        var v = mesh.Origin!.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] += push(v[i]);
        }

        mesh.SetVertices(v);
    }

    // A grid sheet and a copy of it (whose Origin is the sheet), faces up. Framed: the quads of the
    // outer ring go to sub-mesh 1.
    private static (Vector3[] Built, Mesh Copy) Sheet(bool framed = false)
    {
        int side = Cells + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[side * side];
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                vertices[(z * side) + x] = new Vector3((x * Size / Cells) - (Size * 0.5f), 0f, (z * Size / Cells) - (Size * 0.5f));
                normals[(z * side) + x] = Vector3.UnitY;
            }
        }

        var inner = new List<int>();
        var rim = new List<int>();
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int a = (z * side) + x, b = a + 1, c = a + side, d = c + 1;
                var list = framed && (x == 0 || z == 0 || x == Cells - 1 || z == Cells - 1) ? rim : inner;
                list.AddRange([a, c, b, b, c, d]);
            }
        }

        var sheet = new Mesh("sheet");
        sheet.SetVertices(vertices);
        sheet.SetNormals(normals);
        sheet.SetTriangles(inner.ToArray(), 0);
        if (framed)
        {
            sheet.SetTriangles(rim.ToArray(), 1);
        }

        return (vertices, Mesh.Copy(sheet));
    }
}
