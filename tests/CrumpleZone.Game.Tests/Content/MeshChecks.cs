namespace CrumpleZone.Game.Tests.Content;

/// <summary>Properties every generated model must have, whatever its shape.</summary>
internal static class MeshChecks
{
    /// <summary>Indices in range, finite positions, unit normals on every vertex.</summary>
    public static void AssertValid(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < v.Length; i++)
        {
            Assert.True(float.IsFinite(v[i].X) && float.IsFinite(v[i].Y) && float.IsFinite(v[i].Z), $"vertex {i} of {mesh.Name} is {v[i]}");
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
        }

        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        Assert.Equal(0, t.Length % 3);
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
    }

    /// <summary>Every edge is shared by exactly two triangles, running opposite ways: a closed, consistently wound shell.</summary>
    public static void AssertClosed(Mesh mesh)
    {
        var t = mesh.Triangles;
        var directed = new Dictionary<(int, int), int>();
        for (int k = 0; k < t.Length; k += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = t[k + e], b = t[k + ((e + 1) % 3)];
                var key = (a, b);
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            Assert.True(count == 1, $"edge {a}->{b} of {mesh.Name} is used {count} times in one direction");
            Assert.True(directed.ContainsKey((b, a)), $"edge {a}->{b} of {mesh.Name} has no neighbour: the shell has a hole");
        }
    }

    /// <summary>Share of vertices whose normal points away from the mesh's centre line along the given axis.</summary>
    public static float OutwardShare(Mesh mesh, Func<Vector3, Vector3> centreOf)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        int outward = 0;
        for (int i = 0; i < v.Length; i++)
        {
            if (Vector3.Dot(n[i], v[i] - centreOf(v[i])) > 0f)
            {
                outward++;
            }
        }

        return outward / (float)v.Length;
    }
}
