using System.Numerics;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// A coarser triangle list over the same vertices, for drawing a mesh far away: the vertices are
/// gathered into cells of a grid (those facing different ways kept apart, so the two skins of a
/// thin panel never merge), each cell is drawn at one of its own vertices, and the triangles that
/// shrink to a line or a point, or fold over, are dropped. The result indexes the mesh's own vertices, so a dent
/// or a repair shows on it as on the whole mesh, and it has no gaps where the whole mesh has none.
/// </summary>
internal static class CoarseTriangles
{
    /// <summary>The triangles of <paramref name="triangles"/> with their corners moved to one vertex per cell of side <paramref name="cell"/>.</summary>
    public static int[] Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, float cell)
    {
        if (!(cell > 0f) || triangles.Length < 3)
        {
            return triangles.ToArray();
        }

        var cellOf = new Dictionary<(int X, int Y, int Z, int Facing), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var cluster = new int[positions.Length];
        Array.Fill(cluster, -1);
        bool hasNormals = normals.Length == positions.Length;
        float inverse = 1f / cell;
        foreach (int v in triangles)
        {
            if (cluster[v] >= 0)
            {
                continue;
            }

            var p = positions[v];
            var key = ((int)MathF.Floor(p.X * inverse), (int)MathF.Floor(p.Y * inverse), (int)MathF.Floor(p.Z * inverse), hasNormals ? Facing(normals[v]) : 0);
            if (!cellOf.TryGetValue(key, out int c))
            {
                c = sums.Count;
                cellOf.Add(key, c);
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }

            cluster[v] = c;
            sums[c] += p;
            counts[c]++;
        }

        // Each cell is drawn at its vertex nearest the cell's mean place.
        var representative = new int[sums.Count];
        var best = new float[sums.Count];
        Array.Fill(best, float.MaxValue);
        foreach (int v in triangles)
        {
            int c = cluster[v];
            float d = Vector3.DistanceSquared(positions[v], sums[c] / counts[c]);
            if (d < best[c])
            {
                best[c] = d;
                representative[c] = v;
            }
        }

        // Which way the mesh's own faces turn against their vertices' normals, by a majority of them:
        // a coarse triangle that turns the other way has folded over and is dropped.
        float winding = 0f;
        if (hasNormals)
        {
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                winding += MathF.Sign(Turn(positions, normals, triangles[t], triangles[t + 1], triangles[t + 2]));
            }
        }

        var kept = new List<int>(triangles.Length / 4);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = representative[cluster[triangles[t]]];
            int b = representative[cluster[triangles[t + 1]]];
            int c = representative[cluster[triangles[t + 2]]];
            if (a == b || b == c || a == c || (winding != 0f && MathF.Sign(Turn(positions, normals, a, b, c)) != MathF.Sign(winding)))
            {
                continue;
            }

            // The same triangle turned round is the same triangle; one facing the other way is not.
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (seen.Add(key))
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        return kept.ToArray();
    }

    // The face's turn against the mean of its corners' normals: its sign says which way it is wound.
    private static float Turn(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector3> n, int a, int b, int c) =>
        Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), n[a] + n[b] + n[c]);

    // Which of the six axis directions a normal leans to most.
    private static int Facing(Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return n.X >= 0f ? 1 : 2;
        }

        if (a.Y >= a.Z)
        {
            return n.Y >= 0f ? 3 : 4;
        }

        return n.Z >= 0f ? 5 : 6;
    }
}
