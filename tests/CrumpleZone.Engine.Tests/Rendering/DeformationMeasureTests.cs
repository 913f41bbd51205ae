using System.Numerics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

/// <summary>The shared measures of a deformed mesh: how far each vertex moved, and the smooth normals of a shape.</summary>
public sealed class DeformationMeasureTests
{
    [Theory]
    // reference length, current length, distances length: the vertices past either end read 0.
    [InlineData(3, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 3, 2)]
    public void Each_vertex_gets_its_distance_and_one_past_either_end_counts_as_not_moved(int referenceCount, int currentCount, int distanceCount)
    {
        Vector3[] reference = [Vector3.Zero, Vector3.UnitX, new(0f, 2f, 0f)];
        Vector3[] current = [new(0f, 0f, 0.5f), Vector3.UnitX, new(3f, 2f, 4f)];
        float[] expected = [0.5f, 0f, 5f];
        var distances = Enumerable.Repeat(-1f, distanceCount).ToArray();

        float largest = VertexDisplacement.Measure(reference.AsSpan(0, referenceCount), current.AsSpan(0, currentCount), distances);

        int both = Math.Min(Math.Min(referenceCount, currentCount), distanceCount);
        for (int i = 0; i < distanceCount; i++)
        {
            Assert.Equal(i < both ? expected[i] : 0f, distances[i], 1e-6f);
        }

        Assert.Equal(expected.Take(both).DefaultIfEmpty(0f).Max(), largest, 1e-6f);
    }

    [Fact]
    public void A_vertex_of_no_triangle_takes_its_fallback_and_a_triangle_past_the_vertices_is_skipped()
    {
        // A clockwise quad seen from above faces up; vertex 4 belongs to no triangle, and the last
        // triangle names a vertex that does not exist.
        Vector3[] vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 0f), new(5f, 5f, 5f)];
        int[] triangles = [0, 1, 2, 0, 2, 3, 0, 1, 9];
        var normals = new Vector3[vertices.Length];
        Vector3[] fallback = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX];

        SmoothNormals.Accumulate(vertices, triangles, normals);
        SmoothNormals.Normalize(normals, fallback, -Vector3.UnitY);

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(Vector3.UnitY, normals[i]);
        }

        Assert.Equal(Vector3.UnitX, normals[4]);
    }

    [Fact]
    public void A_vertex_past_the_fallback_takes_the_last_resort()
    {
        var normals = new Vector3[2];

        SmoothNormals.Normalize(normals, [Vector3.UnitZ], -Vector3.UnitY);

        Assert.Equal([Vector3.UnitZ, -Vector3.UnitY], normals);
    }
}
