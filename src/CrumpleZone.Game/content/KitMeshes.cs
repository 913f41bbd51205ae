namespace CrumpleZone.Game.Content;

/// <summary>
/// Plain shapes of the kit car: boxes for the chassis and cabin, cylinders for the tyres.
/// Every triangle is wound so that it faces outwards in this world's convention (the cross
/// product of its first two edges points out of the shape).
/// </summary>
public static class KitMeshes
{
    /// <summary>
    /// A box whose faces are grids of <paramref name="cells"/> by <paramref name="cells"/> quads:
    /// a dent moves the vertices near the contact, and a face of four corners has none there.
    /// </summary>
    public static Mesh Box(Vector3 size, string name, int cells = 1)
    {
        cells = Math.Max(1, cells);
        int perFace = (cells + 1) * (cells + 1);
        var vertices = new List<Vector3>(6 * perFace);
        var normals = new List<Vector3>(6 * perFace);
        var triangles = new List<int>(36 * cells * cells);
        Vector3 h = size * 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 r = Vector3.Cross(u, n);
            int v = vertices.Count;
            for (int j = 0; j <= cells; j++)
            {
                float b = -1f + (2f * j / cells);
                for (int i = 0; i <= cells; i++)
                {
                    float a = -1f + (2f * i / cells);
                    vertices.Add(h * (n + (a * r) + (b * u)));
                    normals.Add(n);
                }
            }

            for (int j = 0; j < cells; j++)
            {
                for (int i = 0; i < cells; i++)
                {
                    int c = v + (j * (cells + 1)) + i;
                    AddTriangle(vertices, triangles, c, c + 1, c + cells + 2, n);
                    AddTriangle(vertices, triangles, c, c + cells + 2, c + cells + 1, n);
                }
            }
        }

        return Finish(name, vertices, normals, triangles);
    }

    /// <summary>A tyre: a cylinder around the local X axis, <paramref name="width"/> wide.</summary>
    public static Mesh Tyre(float radius, float width, int segments, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float hw = width * 0.5f;

        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var radial = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            vertices.Add(new Vector3(-hw, 0f, 0f) + (radial * radius));
            vertices.Add(new Vector3(hw, 0f, 0f) + (radial * radius));
            normals.Add(radial);
            normals.Add(radial);
        }

        for (int i = 0; i < segments; i++)
        {
            int v = i * 2;
            Vector3 outward = normals[v];
            AddTriangle(vertices, triangles, v, v + 1, v + 3, outward);
            AddTriangle(vertices, triangles, v, v + 3, v + 2, outward);
        }

        foreach (float side in (float[])[-1f, 1f])
        {
            var n = new Vector3(side, 0f, 0f);
            int centre = vertices.Count;
            vertices.Add(n * hw);
            normals.Add(n);
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                vertices.Add((n * hw) + (new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * radius * 0.98f));
                normals.Add(n);
            }

            for (int i = 0; i < segments; i++)
            {
                AddTriangle(vertices, triangles, centre, centre + 1 + i, centre + 2 + i, n);
            }
        }

        return Finish(name, vertices, normals, triangles);
    }

    private static void AddTriangle(List<Vector3> vertices, List<int> triangles, int a, int b, int c, Vector3 outward)
    {
        Vector3 normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
