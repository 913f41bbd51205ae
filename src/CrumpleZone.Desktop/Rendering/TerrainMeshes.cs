using System.Numerics;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Turns terrain height grids into meshes whose vertex colours blend the paint layers
/// (grass, dirt, rock, sand, then repeating), rebuilt when the heights change.
/// </summary>
internal sealed class TerrainMeshes : IDisposable
{
    public static readonly Material Surface = new("Terrain", ColorRgba.White) { Smoothness = 0.1f };

    private static readonly ColorRgba[] LayerColors =
    [
        new(0.30f, 0.45f, 0.20f),
        new(0.45f, 0.36f, 0.25f),
        new(0.50f, 0.50f, 0.50f),
        new(0.80f, 0.74f, 0.55f),
    ];

    private readonly Dictionary<TerrainData, (Mesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh of a terrain's heights; <paramref name="baked"/> darkens each vertex colour by how its slope faces the light, for land drawn unlit.</summary>
    public Mesh Get(TerrainData data, bool baked = false)
    {
        if (_meshes.TryGetValue(data, out var entry) && entry.Version == data.HeightsVersion)
        {
            return entry.Mesh;
        }

        var mesh = Build(data);
        if (baked)
        {
            Bake(mesh);
        }

        _meshes[data] = (mesh, data.HeightsVersion);
        return mesh;
    }

    public void Dispose() => _meshes.Clear();

    /// <summary>
    /// Needs a resolution of at least 2, since res - 1 divides the grid coordinates. Vertices run
    /// row by row from the terrain's corner at the local origin to its full size in X and Z.
    /// </summary>
    private static Mesh Build(TerrainData data)
    {
        int res = data.HeightmapResolution;
        Vector3 size = data.Size;
        var vertices = new Vector3[res * res];
        var uv = new Vector2[res * res];
        var colors = new ColorRgba[res * res];
        var paint = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
        for (int y = 0; y < res; y++)
        {
            for (int x = 0; x < res; x++)
            {
                float u = x / (float)(res - 1), v = y / (float)(res - 1);
                int i = (y * res) + x;
                vertices[i] = new Vector3(u * size.X, data.GetHeight(x, y) * size.Y, v * size.Z);
                uv[i] = new Vector2(u, v);
                colors[i] = Paint(paint, u, v);
            }
        }

        var triangles = new int[(res - 1) * (res - 1) * 6];
        int t = 0;
        for (int y = 0; y < res - 1; y++)
        {
            for (int x = 0; x < res - 1; x++)
            {
                // Corners of one cell, b and c lying one row further along Z. With res = 3, the
                // cell x = 1, y = 0 has a = 1, b = 4, c = 5, d = 2 and gives triangles 1, 4, 5 and
                // 1, 5, 2.
                int a = (y * res) + x, b = a + res, c = b + 1, d = a + 1;

                // Clockwise seen from above, so the faces look up.
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }

        var mesh = new Mesh("Terrain") { Vertices = vertices, Uv = uv, Colors = colors, Triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }

    // Light from high up on one side, half of it on every face: slopes turned away read darker,
    // so hills keep their shape without a light in the shader.
    private static void Bake(Mesh mesh)
    {
        var toLight = Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.45f));
        var colors = mesh.Colors;
        var normals = mesh.NormalsSpan;
        for (int i = 0; i < colors.Length; i++)
        {
            float shade = 0.45f + (0.55f * MathF.Max(0f, Vector3.Dot(normals[i], toLight)));
            var c = colors[i];
            colors[i] = new ColorRgba(c.R * shade, c.G * shade, c.B * shade, 1f);
        }

        mesh.SetColors(colors);
    }

    private static ColorRgba Paint(float[,,] paint, float u, float v)
    {
        // The paint array is indexed row, column, layer. Adding 0.5 before the cast rounds to the
        // nearest sample: with w = 4, u = 0.5 gives 2.
        int h = paint.GetLength(0), w = paint.GetLength(1), layers = paint.GetLength(2);
        int px = Math.Clamp((int)(u * (w - 1) + 0.5f), 0, w - 1);
        int py = Math.Clamp((int)(v * (h - 1) + 0.5f), 0, h - 1);
        float r = 0f, g = 0f, b = 0f, total = 0f;
        for (int l = 0; l < layers; l++)
        {
            float weight = paint[py, px, l];
            var c = LayerColors[l % LayerColors.Length];
            r += c.R * weight;
            g += c.G * weight;
            b += c.B * weight;
            total += weight;
        }

        // Dividing by the total makes the result a weighted average even when the weights do not
        // add up to 1. Unpainted spots, or a map without layers, get the first layer's colour
        // instead of a division by zero.
        return total <= 1e-6f ? LayerColors[0] : new ColorRgba(r / total, g / total, b / total);
    }
}
