/*
 * Checks that MeshSplitter cuts an index list into pieces that respect a vertex limit without
 * losing, reordering or altering a triangle. Each piece pairs local indices with a map back to the
 * source vertices, so mapping them back and joining the pieces must give the input again.
 */
using CrumpleZone.Desktop.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

public sealed class MeshSplitterTests
{
    // A strip of quads sharing edges: vertices 2i, 2i+1 along two rails.
    private static int[] Strip(int quads)
    {
        var tris = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            int a = 2 * q, b = a + 1, c = a + 2, d = a + 3;
            tris.AddRange([a, c, b, b, c, d]);
        }

        return tris.ToArray();
    }

    [Theory]
    [InlineData(10, 65535)]
    [InlineData(40_000, 65535)]
    [InlineData(100, 7)]
    [InlineData(5, 3)]
    public void Pieces_stay_within_the_limit_and_rebuild_every_triangle_in_order(int quads, int limit)
    {
        int[] tris = Strip(quads);

        var parts = MeshSplitter.Split(tris, limit);

        var rebuilt = new List<int>();
        foreach (var (map, indices) in parts)
        {
            Assert.True(map.Length <= limit, $"{map.Length} vertices in a piece");
            Assert.Equal(0, indices.Length % 3);
            Assert.All(indices, i => Assert.InRange(i, 0, map.Length - 1));
            rebuilt.AddRange(indices.Select(i => map[i]));
        }

        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void A_mesh_past_sixteen_bit_indices_needs_two_pieces_and_small_ones_one()
    {
        // A strip of n quads uses 2n + 2 vertices: 2,002 for 1,000 quads, within one piece, and
        // 80,002 for 40,000, over one limit of 65,535 but under two.
        Assert.Single(MeshSplitter.Split(Strip(1000), 65535));
        Assert.Equal(2, MeshSplitter.Split(Strip(40_000), 65535).Count);
    }
}
