using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles of a generated model, sub-mesh by sub-mesh, and turns them
/// into a <see cref="Mesh"/> with smooth normals. Every shape it adds is closed, so a model seen
/// from any side, or tumbling, never shows a hole.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ColorRgba> _colors = new();
    private readonly List<int>[] _subMeshes;

    /// <summary>An empty model with <paramref name="subMeshCount"/> index lists (at least 1), one per material.</summary>
    public MeshBuilder(int subMeshCount = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subMeshCount, 1);
        _subMeshes = new List<int>[subMeshCount];
        for (int i = 0; i < subMeshCount; i++)
        {
            _subMeshes[i] = new List<int>();
        }
    }

    /// <summary>How many vertices have been added so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector2 uv, ColorRgba color)
    {
        _vertices.Add(position);
        _uv.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a white vertex without texture coordinates and returns its index.</summary>
    public int AddVertex(Vector3 position) => AddVertex(position, Vector2.Zero, ColorRgba.White);

    /// <summary>The position of the vertex at <paramref name="index"/>.</summary>
    public Vector3 PositionOf(int index) => _vertices[index];

    /// <summary>Adds the triangle a-b-c, wound as given, to sub-mesh <paramref name="subMesh"/>.</summary>
    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var list = _subMeshes[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// A closed box with flat faces (its own vertices per face, so the edges stay crisp),
    /// turned by <paramref name="rotation"/> about its centre.
    /// </summary>
    public void AddBox(int subMesh, Vector3 center, Vector3 size, Quaternion rotation)
    {
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so that u x v points along the face normal.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 faceCenter = n * h;
            Vector3 du = u * h, dv = v * h;
            int start = VertexCount;
            for (int k = 0; k < 4; k++)
            {
                float su = k is 0 or 3 ? -1f : 1f;
                float sv = k < 2 ? -1f : 1f;
                Vector3 p = faceCenter + (du * su) + (dv * sv);
                AddVertex(center + Vector3.Transform(p, rotation), new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f), ColorRgba.White);
            }

            AddOutwardQuad(subMesh, start, start + 1, start + 2, start + 3, center + Vector3.Transform(faceCenter, rotation), center);
        }
    }

    /// <summary>
    /// A closed surface of revolution about the local X axis: <paramref name="profile"/> is a closed
    /// loop of (x, radius) points, swept round in <paramref name="segments"/> steps.
    /// </summary>
    public void AddRevolvedX(int subMesh, Vector3 center, ReadOnlySpan<Vector2> profile, int segments, ColorRgba color)
    {
        int k = profile.Length;
        int start = VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int p = 0; p < k; p++)
            {
                var pr = profile[p];
                AddVertex(center + new Vector3(pr.X, pr.Y * cos, pr.Y * sin), new Vector2(s / (float)segments, p / (float)k), color);
            }
        }

        // One winding for the whole surface, taken where the profile is farthest from the axis:
        // there "outwards" is plainly away from it, while on a flat side wall it is not.
        int widest = 0;
        for (int p = 1; p < k; p++)
        {
            if (profile[p].Y + profile[(p + 1) % k].Y > profile[widest].Y + profile[(widest + 1) % k].Y)
            {
                widest = p;
            }
        }

        int a0 = start + widest, b0 = start + ((widest + 1) % k), c0 = start + k + ((widest + 1) % k);
        Vector3 n0 = Vector3.Cross(_vertices[b0] - _vertices[a0], _vertices[c0] - _vertices[a0]);
        Vector3 mid0 = (_vertices[a0] + _vertices[c0]) * 0.5f;
        bool flip = Vector3.Dot(n0, new Vector3(0f, mid0.Y - center.Y, mid0.Z - center.Z)) < 0f;

        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            for (int p = 0; p < k; p++)
            {
                int p1 = (p + 1) % k;
                int a = start + (s * k) + p, b = start + (s * k) + p1, c = start + (s1 * k) + p1, d = start + (s1 * k) + p;
                if (flip)
                {
                    AddTriangle(subMesh, a, c, b);
                    AddTriangle(subMesh, a, d, c);
                }
                else
                {
                    AddTriangle(subMesh, a, b, c);
                    AddTriangle(subMesh, a, c, d);
                }
            }
        }
    }

    /// <summary>
    /// Adds a quad a-b-c-d (in order round its rim), wound so that it faces away from <paramref name="inside"/>.
    /// </summary>
    public void AddQuadFacing(int subMesh, int a, int b, int c, int d, Vector3 inside)
    {
        Vector3 mid = (_vertices[a] + _vertices[b] + _vertices[c] + _vertices[d]) * 0.25f;
        AddOutwardQuad(subMesh, a, b, c, d, mid, inside);
    }

    /// <summary>The finished mesh: positions, UVs, colours, one index list per sub-mesh, smooth normals and bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _colors.ToArray(),
        };
        mesh.SubMeshCount = _subMeshes.Length;
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            mesh.SetTriangles(_subMeshes[i].ToArray(), i);
        }

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private void AddOutwardQuad(int subMesh, int a, int b, int c, int d, Vector3 faceCenter, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (n.LengthSquared() < 1e-20f)
        {
            n = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[d] - _vertices[a]);
        }

        if (Vector3.Dot(n, faceCenter - inside) >= 0f)
        {
            AddTriangle(subMesh, a, b, c);
            AddTriangle(subMesh, a, c, d);
        }
        else
        {
            AddTriangle(subMesh, a, c, b);
            AddTriangle(subMesh, a, d, c);
        }
    }
}
