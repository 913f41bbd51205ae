namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Cuts a triangle list into pieces that 16-bit indices can address. Each piece lists the source
/// vertex of each of its vertices and its triangles in its own numbering, in the original order.
/// </summary>
internal static class MeshSplitter
{
    public static List<(int[] Map, int[] Indices)> Split(ReadOnlySpan<int> triangles, int maxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<(int[] Map, int[] Indices)>();
        var local = new Dictionary<int, int>();
        var map = new List<int>();
        var indices = new List<int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (map.Count + 3 > maxVertices)
            {
                parts.Add((map.ToArray(), indices.ToArray()));
                local.Clear();
                map.Clear();
                indices.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                if (!local.TryGetValue(v, out int li))
                {
                    li = map.Count;
                    local[v] = li;
                    map.Add(v);
                }

                indices.Add(li);
            }
        }

        if (indices.Count > 0)
        {
            parts.Add((map.ToArray(), indices.ToArray()));
        }

        return parts;
    }
}
