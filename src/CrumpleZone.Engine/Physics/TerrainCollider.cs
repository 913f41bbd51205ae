using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// The static ground of a <see cref="Rendering.Terrain"/>: its height grid as triangle meshes, built
/// in square chunks so that no single mesh grows huge. Rebuilt when the heights change.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>Grid cells per chunk side.</summary>
    public const int ChunkCells = 64;

    [Serialized]
    private TerrainData? _terrainData;

    private int _builtVersion = -1;

    /// <summary>The grid to collide with; none means the terrain on the same object.</summary>
    public TerrainData? TerrainData
    {
        get => _terrainData ?? GetComponent<Terrain>()?.TerrainData;
        set
        {
            _terrainData = value;
            Invalidate();
        }
    }

    /// <summary>The surface of the whole terrain.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    internal override bool CanJoinBody => false;

    /// <summary>True when the heights changed since the shapes were built.</summary>
    internal bool IsStale => TerrainData is { } d && d.HeightsVersion != _builtVersion;

    /// <summary>The box spanned by the terrain's size and heights.</summary>
    protected override Bounds LocalBounds
    {
        get
        {
            var data = TerrainData;
            return data is null ? default : Bounds.FromMinMax(Vector3.Zero, data.Size);
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody)
    {
        var data = TerrainData;
        if (data is null)
        {
            return;
        }

        _builtVersion = data.HeightsVersion;
        int cells = data.HeightmapResolution - 1;
        for (int z0 = 0; z0 < cells; z0 += ChunkCells)
        {
            for (int x0 = 0; x0 < cells; x0 += ChunkCells)
            {
                AddChunk(parts, data, x0, z0, Math.Min(ChunkCells, cells - x0), Math.Min(ChunkCells, cells - z0));
            }
        }
    }

    private static void AddChunk(List<ShapePart> parts, TerrainData data, int x0, int z0, int nx, int nz)
    {
        int cells = data.HeightmapResolution - 1;
        Vector3 size = data.Size;
        var vertices = new JVector[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                int gx = x0 + x, gz = z0 + z;
                vertices[(z * (nx + 1)) + x] = new JVector(
                    gx * size.X / cells,
                    data.GetHeight(gx, gz) * size.Y,
                    gz * size.Z / cells);
            }
        }

        var indices = new int[nx * nz * 6];
        int k = 0;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int a = (z * (nx + 1)) + x, b = a + nx + 1, c = b + 1, d = a + 1;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = d;
            }
        }

        var mesh = new TriangleMesh(vertices, indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh))
        {
            parts.Add(new ShapePart(t, Vector3.Zero, false));
        }
    }
}
