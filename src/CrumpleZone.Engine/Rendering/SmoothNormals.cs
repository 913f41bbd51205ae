using System.Numerics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Smooth vertex normals of a triangle mesh: each vertex takes the sum of the face normals of the
/// triangles around it, weighted by their area, made unit length. <see cref="Mesh.RecalculateNormals"/>
/// and the renderer's shading of a deformed copy both compute them here.
/// </summary>
public static class SmoothNormals
{
    /// <summary>
    /// Adds the area-weighted face normal (the cross product of two edges, in winding order) of
    /// every triangle of <paramref name="triangles"/> (three indices each) to the sums of its three
    /// corners in <paramref name="sums"/>. A triangle naming a vertex outside <paramref name="vertices"/>
    /// or <paramref name="sums"/> is skipped. Call it once per sub-mesh, then <see cref="Normalize"/>.
    /// </summary>
    public static void Accumulate(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> sums)
    {
        uint n = (uint)Math.Min(vertices.Length, sums.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            {
                continue;
            }

            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
    }

    /// <summary>
    /// Turns the sums into unit normals in place. A vertex whose sum is (nearly) zero, one that
    /// belongs to no triangle or only to flat ones, takes <paramref name="fallback"/>[i] instead,
    /// or <paramref name="otherwise"/> past the end of <paramref name="fallback"/>.
    /// </summary>
    public static void Normalize(Span<Vector3> sums, ReadOnlySpan<Vector3> fallback, Vector3 otherwise)
    {
        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            sums[i] = length > 1e-20f ? sums[i] / length : (i < fallback.Length ? fallback[i] : otherwise);
        }
    }
}
