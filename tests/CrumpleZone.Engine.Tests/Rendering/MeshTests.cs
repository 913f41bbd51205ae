/*
 * Checks what a mesh promises about its data: arrays are copied on the way in and out, changes are
 * counted, and the bounds and normals match the vertices. Most tests start from the same flat
 * quad, change it and look at the stored data through the span properties, which show it without a
 * copy. Version counts changes of many kinds, TopologyVersion those that alter the layout.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class MeshTests
{
    // A 2 x 1 quad in the XZ plane, wound clockwise seen from above (+Y), so its front faces up.
    private static Mesh FlatQuad()
    {
        var mesh = new Mesh("quad")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(2, 0, 1), new(2, 0, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }

    [Fact]
    public void Reading_vertices_gives_a_copy_that_does_not_write_back()
    {
        var mesh = FlatQuad();
        var read = mesh.Vertices;
        read[0] = new Vector3(99, 99, 99);

        // The span shows the stored vertex, so it would reveal a write that got through the
        // returned array.
        Assert.Equal(Vector3.Zero, mesh.VerticesSpan[0]);
        Assert.NotSame(read, mesh.Vertices);
    }

    [Fact]
    public void Setting_vertices_keeps_no_reference_to_the_callers_array()
    {
        var source = new Vector3[] { new(1, 2, 3) };
        var mesh = new Mesh { Vertices = source };
        // Changed after the assignment; a mesh that had kept the array would now hold zero.
        source[0] = Vector3.Zero;

        Assert.Equal(new Vector3(1, 2, 3), mesh.VerticesSpan[0]);
    }

    [Fact]
    public void A_mesh_that_is_not_readable_hands_out_empty_arrays()
    {
        var mesh = FlatQuad();
        mesh.IsReadable = false;

        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        // The data is withheld, not discarded: the count still reports four vertices.
        Assert.Equal(4, mesh.VertexCount);
    }

    [Fact]
    public void SetVertices_of_the_same_count_writes_in_place_bumps_the_version_and_allocates_nothing()
    {
        var mesh = FlatQuad();
        var moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++)
        {
            moved[i] += new Vector3(0, 1, 0);
        }

        // A reference to the storage itself, taken before the writes, so that a replaced array can
        // be told from one filled in place.
        ref readonly Vector3 before = ref mesh.VerticesSpan[0];
        int version = mesh.Version;
        int topology = mesh.TopologyVersion;
        mesh.SetVertices(moved); // warm-up: the first call may JIT
        // Counted for this thread, so tests running in parallel don't disturb the result.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        mesh.SetVertices(moved);
        long delta = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, delta);
        Assert.True(Unsafe.AreSame(ref Unsafe.AsRef(in before), ref Unsafe.AsRef(in mesh.VerticesSpan[0])));
        // Two, because the warm-up call counts as a change as well.
        Assert.Equal(version + 2, mesh.Version);
        Assert.Equal(topology, mesh.TopologyVersion);
        // Vertex 3 was at (2, 0, 0) and has been lifted by one; the second call wrote the same
        // values again.
        Assert.Equal(new Vector3(2, 1, 0), mesh.VerticesSpan[3]);
        Assert.Equal(1f, mesh.Bounds.Center.Y, 5);
    }

    [Fact]
    public void SetVertices_of_another_count_is_a_topology_change()
    {
        var mesh = FlatQuad();
        int topology = mesh.TopologyVersion;
        // Going from four vertices to five can't be done in place, so it counts as one layout
        // change.
        mesh.SetVertices(new Vector3[5]);

        Assert.Equal(topology + 1, mesh.TopologyVersion);
        Assert.Equal(5, mesh.VertexCount);
    }

    [Fact]
    public void Every_kind_of_change_bumps_the_version()
    {
        var mesh = FlatQuad();
        // The actions run in this order on one mesh, so each sees the results of those before it.
        var changes = new Action[]
        {
            () => mesh.Normals = new Vector3[4],
            () => mesh.Uv = new Vector2[4],
            () => mesh.Colors = new ColorRgba[4],
            () => mesh.Triangles = [0, 1, 2],
            () => mesh.SetTriangles([0, 2, 3], 1),
            () => mesh.SetNormals(new Vector3[4]),
            () => mesh.SetColors(new ColorRgba[4]),
            mesh.RecalculateNormals,
        };

        foreach (var change in changes)
        {
            // Read anew before each change, so one that fails to count can't hide behind an
            // earlier one.
            int before = mesh.Version;
            change();
            Assert.True(mesh.Version > before);
        }
    }

    [Fact]
    public void RecalculateNormals_of_a_clockwise_quad_points_up()
    {
        var mesh = FlatQuad();
        // For the first triangle the edges (0, 0, 1) and (2, 0, 1) have the cross product (0, 2,
        // 0), which points up.
        mesh.RecalculateNormals();

        foreach (var n in mesh.NormalsSpan)
        {
            Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitY, n), $"normal {n}");
        }
    }

    [Fact]
    public void RecalculateNormals_averages_the_faces_around_a_shared_vertex()
    {
        // Two faces meeting at a right angle along the Z axis: one facing up, one facing -X.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, -1, 1)],
            Triangles = [0, 1, 2, 0, 3, 1],
        };
        // Vertices 2 and 3 belong to one face each and keep its normal. Vertex 0 belongs to both
        // and gets their mean, (-1, 1, 0) normalised. The faces have equal areas, so weighting by
        // area would give the same result.
        mesh.RecalculateNormals();

        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitY, mesh.NormalsSpan[2]));
        Assert.True(Mathx.ApproximatelyEqual(-Vector3.UnitX, mesh.NormalsSpan[3]));
        Assert.True(Mathx.ApproximatelyEqual(Vector3.Normalize(new Vector3(-1, 1, 0)), mesh.NormalsSpan[0]), $"{mesh.NormalsSpan[0]}");
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = FlatQuad();

        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 0, 1), mesh.Bounds.Max);
    }

    public static TheoryData<string> VertexWrites => ["same-count span", "new-count span", "array property"];

    [Theory]
    [MemberData(nameof(VertexWrites))]
    public void Bounds_follow_a_vertex_write_after_they_were_read(string write)
    {
        var mesh = FlatQuad();
        // Reading the box first matters: a box remembered from here would be out of date after the
        // write below.
        _ = mesh.Bounds;
        // The five-vertex variant adds (0, 7, 0), which raises the expected top from 2 to 7; a
        // different count takes another path through SetVertices.
        Vector3[] moved = write == "new-count span"
            ? [new(-1, 2, 0), new(3, -4, 5), new(0, 0, 0), new(1, 1, 1), new(0, 7, 0)]
            : [new(-1, 2, 0), new(3, -4, 5), new(0, 0, 0), new(1, 1, 1)];

        if (write == "array property")
        {
            mesh.Vertices = moved;
        }
        else
        {
            mesh.SetVertices(moved);
        }

        Assert.Equal(new Vector3(-1, -4, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, write == "new-count span" ? 7 : 2, 5), mesh.Bounds.Max);
    }

    [Fact]
    public void Bounds_set_by_hand_after_a_vertex_write_are_kept_until_the_next_write()
    {
        var mesh = FlatQuad();
        mesh.SetVertices([new(5, 5, 5), new(6, 6, 6), new(5, 6, 5), new(6, 5, 6)]);
        var chosen = new Bounds(Vector3.Zero, new Vector3(10, 10, 10));
        // Assigned while the box of the preceding write hasn't been read yet, so a calculation
        // still outstanding must not replace it on the next read.
        mesh.Bounds = chosen;

        Assert.Equal(chosen, mesh.Bounds);

        // A vertex write ends the manual choice, and the box follows the vertices again.
        mesh.SetVertices([new(1, 1, 1), new(2, 2, 2), new(1, 2, 1), new(2, 1, 2)]);
        Assert.Equal(new Vector3(1, 1, 1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 2, 2), mesh.Bounds.Max);
    }

    [Fact]
    public void A_copy_of_a_freshly_written_mesh_has_the_box_of_the_new_vertices()
    {
        var mesh = FlatQuad();
        // Raises one vertex to y = 3. Bounds isn't read before copying, so the copy must not pick
        // up the flat box from before the write.
        mesh.SetVertices([new(0, 0, 0), new(0, 3, 1), new(2, 0, 1), new(2, 0, 0)]);

        var copy = Mesh.Copy(mesh);

        Assert.Equal(new Vector3(2, 3, 1), copy.Bounds.Max);
    }

    [Fact]
    public void Copy_shares_no_array_with_the_source()
    {
        var mesh = FlatQuad();
        // Normals, a second submesh and the dynamic flag are added so that the copy has more to
        // carry over than vertices.
        mesh.RecalculateNormals();
        mesh.SetTriangles([0, 2, 3], 1);
        mesh.MarkDynamic();
        var copy = Mesh.Copy(mesh);

        // Writing to the copy with the same vertex count would overwrite the source if the two
        // shared an array.
        copy.SetVertices(new Vector3[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One });
        copy.SetTriangles([3, 2, 1], 1);

        Assert.Equal(Vector3.Zero, mesh.VerticesSpan[0]);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(2, copy.SubMeshCount);
        Assert.True(copy.IsDynamic);
        Assert.Equal(mesh.NormalsSpan.ToArray(), copy.NormalsSpan.ToArray());
    }

    /// <summary>
    /// The first list isn't a multiple of three long; the second has a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Malformed_triangle_lists_are_refused(int[] triangles)
    {
        var mesh = FlatQuad();

        Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
    }
}
