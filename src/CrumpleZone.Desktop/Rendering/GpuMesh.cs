using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Raylib_cs;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: one raylib mesh per sub-mesh, more when a sub-mesh has more
/// vertices than 16-bit indices reach. After the first upload only the vertices that changed
/// are sent again.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVerticesPerPart = 65535;
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private readonly List<GpuMeshPart> _parts = new();
    private int _version;
    private int _topologyVersion;
    private bool _hasColors;

    public GpuMesh(EngineMesh source)
    {
        Build(source);
    }

    // A concrete list, so that drawing loops over it without boxing an enumerator.
    public List<GpuMeshPart> Parts => _parts;

    /// <summary>The frame this mesh was last drawn in, so that meshes nobody draws any more can be freed.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(EngineMesh source)
    {
        if (source.TopologyVersion != _topologyVersion || source.ColorsSpan.IsEmpty == _hasColors)
        {
            Dispose();
            Build(source);
            return;
        }

        if (source.Version == _version)
        {
            return;
        }

        _version = source.Version;
        foreach (var part in _parts)
        {
            var m = part.Mesh;
            SyncVectors(source.VerticesSpan, m.VerticesAs<Vector3>(), part.Map, m, PositionBuffer, sizeof(Vector3));
            if (source.NormalsSpan.Length == source.VertexCount)
            {
                SyncVectors(source.NormalsSpan, m.NormalsAs<Vector3>(), part.Map, m, NormalBuffer, sizeof(Vector3));
            }

            if (source.UvSpan.Length == source.VertexCount)
            {
                SyncVectors(source.UvSpan, m.TexCoordsAs<Vector2>(), part.Map, m, TexCoordBuffer, sizeof(Vector2));
            }

            if (_hasColors)
            {
                SyncColors(source.ColorsSpan, m.ColorsAs<Color>(), part.Map, m);
            }
        }
    }

    public void Dispose()
    {
        foreach (var part in _parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        _parts.Clear();
    }

    private void Build(EngineMesh source)
    {
        _version = source.Version;
        _topologyVersion = source.TopologyVersion;
        _hasColors = !source.ColorsSpan.IsEmpty;
        int vertexCount = source.VertexCount;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var tris = source.GetTrianglesSpan(s);
            if (tris.Length == 0)
            {
                continue;
            }

            if (!IndicesInRange(tris, vertexCount))
            {
                Log.Warning($"Mesh {source.Name} has triangles past its {vertexCount} vertices; sub-mesh {s} is not drawn.");
                continue;
            }

            if (source.SubMeshCount == 1 && vertexCount <= MaxVerticesPerPart)
            {
                _parts.Add(Upload(source, s, null, tris));
            }
            else
            {
                BuildSplit(source, s, tris);
            }
        }
    }

    private void BuildSplit(EngineMesh source, int subMesh, ReadOnlySpan<int> tris)
    {
        foreach (var (map, indices) in MeshSplitter.Split(tris, MaxVerticesPerPart))
        {
            _parts.Add(Upload(source, subMesh, map, indices));
        }
    }

    private static GpuMeshPart Upload(EngineMesh source, int subMesh, int[]? map, ReadOnlySpan<int> indices)
    {
        int count = map?.Length ?? source.VertexCount;
        var m = new RlMesh(count, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var positions = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var srcPositions = source.VerticesSpan;
        var srcNormals = source.NormalsSpan;
        var srcUv = source.UvSpan;
        var srcColors = source.ColorsSpan;
        bool hasNormals = srcNormals.Length == source.VertexCount;
        bool hasUv = srcUv.Length == source.VertexCount;
        bool hasColors = !srcColors.IsEmpty;
        Span<Color> colors = default;
        if (hasColors)
        {
            m.AllocColors();
            colors = m.ColorsAs<Color>();
        }

        for (int i = 0; i < count; i++)
        {
            int v = map is null ? i : map[i];
            positions[i] = srcPositions[v];
            normals[i] = hasNormals ? srcNormals[v] : Vector3.UnitY;
            uvs[i] = hasUv ? srcUv[v] : Vector2.Zero;
            if (hasColors)
            {
                colors[i] = v < srcColors.Length ? ToColor(srcColors[v]) : Color.White;
            }
        }

        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        // Always updatable: any car body may be dented later, whether or not it was marked dynamic.
        Raylib.UploadMesh(ref m, true);
        return new GpuMeshPart(m, subMesh, map);
    }

    private static bool IndicesInRange(ReadOnlySpan<int> tris, int vertexCount)
    {
        foreach (int i in tris)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                return false;
            }
        }

        return true;
    }

    // Copies what differs into the GPU-side array and uploads the smallest range that covers it.
    private static void SyncVectors<T>(ReadOnlySpan<T> source, Span<T> target, int[]? map, RlMesh m, int buffer, int stride)
        where T : unmanaged, IEquatable<T>
    {
        int first = -1, last = -1;
        if (map is null)
        {
            int n = Math.Min(source.Length, target.Length);
            int prefix = source[..n].CommonPrefixLength(target[..n]);
            if (prefix == n)
            {
                return;
            }

            first = prefix;
            last = n - 1;
            while (last > first && source[last].Equals(target[last]))
            {
                last--;
            }

            source.Slice(first, last - first + 1).CopyTo(target[first..]);
        }
        else
        {
            for (int i = 0; i < map.Length; i++)
            {
                T value = source[map[i]];
                if (!value.Equals(target[i]))
                {
                    target[i] = value;
                    if (first < 0)
                    {
                        first = i;
                    }

                    last = i;
                }
            }

            if (first < 0)
            {
                return;
            }
        }

        Raylib.UpdateMeshBuffer(m, buffer, (ReadOnlySpan<T>)target.Slice(first, last - first + 1), first * stride);
    }

    private static void SyncColors(ReadOnlySpan<ColorRgba> source, Span<Color> target, int[]? map, RlMesh m)
    {
        int first = -1, last = -1;
        for (int i = 0; i < target.Length; i++)
        {
            int v = map is null ? i : map[i];
            Color c = v < source.Length ? ToColor(source[v]) : Color.White;
            var t = target[i];
            if (c.R != t.R || c.G != t.G || c.B != t.B || c.A != t.A)
            {
                target[i] = c;
                if (first < 0)
                {
                    first = i;
                }

                last = i;
            }
        }

        if (first >= 0)
        {
            Raylib.UpdateMeshBuffer(m, ColorBuffer, (ReadOnlySpan<Color>)target.Slice(first, last - first + 1), first * 4);
        }
    }

    public static Color ToColor(ColorRgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
