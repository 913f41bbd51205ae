using System.Numerics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// How far the vertices of a deformed mesh sit from their places in a reference copy of it (its
/// <see cref="Mesh.Origin"/>, or a stored undamaged shape). Everything that shows a deformation
/// measures it here, so a dent reads the same depth wherever it is drawn or listed.
/// </summary>
public static class VertexDisplacement
{
    /// <summary>
    /// Writes into <paramref name="distances"/>[i] the distance from <paramref name="reference"/>[i]
    /// to <paramref name="current"/>[i], in the mesh's own units, for every i below the length of
    /// <paramref name="distances"/>; a vertex past the end of either span counts as not moved (0).
    /// Returns the largest distance written, 0 for none. Allocates nothing.
    /// </summary>
    public static float Measure(ReadOnlySpan<Vector3> reference, ReadOnlySpan<Vector3> current, Span<float> distances)
    {
        int both = Math.Min(Math.Min(reference.Length, current.Length), distances.Length);
        float largest = 0f;
        for (int i = 0; i < both; i++)
        {
            float d = Vector3.Distance(reference[i], current[i]);
            distances[i] = d;
            largest = MathF.Max(largest, d);
        }

        distances[both..].Clear();
        return largest;
    }
}
