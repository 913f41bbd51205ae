namespace CrumpleZone.Game.Content;

/// <summary>
/// Boxes and flat ground for scenes that need plain shapes (placeholders, walls, floors).
/// Faces wind clockwise seen from outside, which is what this world draws as the front.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A box of <paramref name="size"/> centred on its origin, with hard edges (four vertices a face).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var triangles = new int[36];
        Vector3 half = size * 0.5f;
        AddFace(0, Vector3.UnitX, Vector3.UnitY, half, vertices, normals, triangles);
        AddFace(1, -Vector3.UnitX, Vector3.UnitY, half, vertices, normals, triangles);
        AddFace(2, Vector3.UnitY, Vector3.UnitZ, half, vertices, normals, triangles);
        AddFace(3, -Vector3.UnitY, Vector3.UnitZ, half, vertices, normals, triangles);
        AddFace(4, Vector3.UnitZ, Vector3.UnitY, half, vertices, normals, triangles);
        AddFace(5, -Vector3.UnitZ, Vector3.UnitY, half, vertices, normals, triangles);
        return Finish(name, vertices, normals, triangles);
    }

    /// <summary>A flat rectangle on the ground plane (y = 0) facing up, centred on its origin.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var vertices = new Vector3[4];
        var normals = new Vector3[4];
        var triangles = new int[6];
        AddFace(0, Vector3.UnitY, Vector3.UnitZ, new Vector3(width * 0.5f, 0f, depth * 0.5f), vertices, normals, triangles);
        return Finish(name, vertices, normals, triangles);
    }

    /// <summary>
    /// An upright rectangle centred on its origin, seen only from the side <paramref name="facing"/>
    /// points to (a horizontal axis): from behind it is not drawn, so a camera outside a room of
    /// them sees in.
    /// </summary>
    public static Mesh Wall(float width, float height, Vector3 facing, string name = "Wall")
    {
        var vertices = new Vector3[4];
        var normals = new Vector3[4];
        var triangles = new int[6];
        var across = Vector3.Abs(Vector3.Cross(Vector3.UnitY, facing));
        AddFace(0, facing, Vector3.UnitY, (across * (width * 0.5f)) + new Vector3(0f, height * 0.5f, 0f), vertices, normals, triangles);
        return Finish(name, vertices, normals, triangles);
    }

    // Seen from outside the face, "up" points up the screen and right is up x the view direction.
    private static void AddFace(int face, Vector3 normal, Vector3 up, Vector3 half, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        Vector3 right = Vector3.Cross(up, -normal);
        int v = face * 4;
        vertices[v] = half * (normal - right - up);
        vertices[v + 1] = half * (normal - right + up);
        vertices[v + 2] = half * (normal + right + up);
        vertices[v + 3] = half * (normal + right - up);
        for (int i = 0; i < 4; i++)
        {
            normals[v + i] = normal;
        }

        int t = face * 6;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 2;
        triangles[t + 3] = v;
        triangles[t + 4] = v + 2;
        triangles[t + 5] = v + 3;
    }

    private static Mesh Finish(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }
}
