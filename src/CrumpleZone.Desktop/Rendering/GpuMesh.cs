using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: one raylib mesh per sub-mesh, more when a sub-mesh has more
/// vertices than 16-bit indices reach. After the first upload only the vertices that changed
/// are sent again. A mesh of many triangles also has coarser copies for drawing far away
/// (<see cref="PartsAt"/>), made the first time they are asked for and kept in step like the rest.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVerticesPerPart = 65535;
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int TangentBuffer = 4;
    private const int TexCoord2Buffer = 5;

    // Below this a vertex counts as where it was built: a repair that lands within rounding of
    // home shows the clean mesh exactly, with the normals it was built with.
    private const float UndeformedDepth = 1e-4f;

    // Coarse copies are only worth their upload for meshes of at least this many triangles.
    private const int MinCoarseTriangles = 1500;

    // The cell of each coarser level, as a share of the mesh's diagonal; level 0 is the mesh itself.
    private static readonly float[] LevelCells = [0f, 1f / 64f, 1f / 24f];

    // Every uploaded part, whole and coarse, kept in step by Sync.
    private readonly List<GpuMeshPart> _parts = new();
    private readonly List<GpuMeshPart> _whole = new();
    private readonly List<GpuMeshPart>?[] _coarse = new List<GpuMeshPart>?[LevelCells.Length];
    private int _triangles;
    private int _version;
    private int _topologyVersion;
    private bool _hasColors;

    // Per-vertex drawn places, normals, damage (depth, fold) and fold phase of a deformed copy,
    // worked out here rather than by the damage code, so any mesh pushed away from its origin
    // is drawn as folded metal while the mesh itself keeps exactly the places it was given.
    private Vector3[]? _drawn;
    private Vector3[]? _normals;
    private Vector2[]? _damage;
    private Vector4[]? _phases;
    private bool _deformed;

    // One fold map for every mesh: its buffers are only scratch until the results are copied
    // into this mesh's own, and drawing happens on one thread.
    private static readonly FoldMap Folds = new();

    public GpuMesh(EngineMesh source)
    {
        Build(source);
    }

    // A concrete list, so that drawing loops over it without boxing an enumerator.
    public List<GpuMeshPart> Parts => _whole;

    /// <summary>The coarsest level of detail <see cref="PartsAt"/> has.</summary>
    public static int CoarsestLevel => LevelCells.Length - 1;

    /// <summary>
    /// The level of detail to draw a mesh at whose world box has <paramref name="diagonal"/> at
    /// <paramref name="distance"/>, seen at <paramref name="pixelsPerMetre"/> a metre away: the
    /// coarsest whose cells stay within <paramref name="cellPixels"/> on screen.
    /// </summary>
    public static int LevelFor(float diagonal, float distance, float pixelsPerMetre, float cellPixels)
    {
        float perMetre = pixelsPerMetre / MathF.Max(distance, 0.1f);
        for (int level = CoarsestLevel; level > 0; level--)
        {
            if (diagonal * LevelCells[level] * perMetre <= cellPixels)
            {
                return level;
            }
        }

        return 0;
    }

    /// <summary>The parts to draw at a level of detail (0 the whole mesh); a mesh too small to gain from a coarse copy has only its whole parts.</summary>
    public List<GpuMeshPart> PartsAt(int level, EngineMesh source)
    {
        if (level <= 0 || _triangles < MinCoarseTriangles)
        {
            return _whole;
        }

        level = Math.Min(level, CoarsestLevel);
        return _coarse[level] ??= BuildCoarse(source, LevelCells[level]);
    }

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
        bool deformed = Deform(source);
        ReadOnlySpan<Vector3> normals = deformed ? _normals : source.NormalsSpan;
        ReadOnlySpan<Vector3> positions = deformed ? _drawn : source.VerticesSpan;
        foreach (var part in _parts)
        {
            var m = part.Mesh;
            SyncVectors(positions, m.VerticesAs<Vector3>(), part.Map, m, PositionBuffer, sizeof(Vector3));
            if (normals.Length == source.VertexCount)
            {
                SyncVectors(normals, m.NormalsAs<Vector3>(), part.Map, m, NormalBuffer, sizeof(Vector3));
            }

            if (_damage is not null)
            {
                SyncVectors((ReadOnlySpan<Vector2>)_damage, m.TexCoords2As<Vector2>(), part.Map, m, TexCoord2Buffer, sizeof(Vector2));
            }

            if (_phases is not null && m.Tangents is not null)
            {
                SyncVectors((ReadOnlySpan<Vector4>)_phases, m.TangentsAs<Vector4>(), part.Map, m, TangentBuffer, sizeof(Vector4));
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

    /// <summary>True while some vertex of the mesh sits away from where its origin mesh has it.</summary>
    public bool IsDeformed => _deformed;

    /// <summary>The normals and damage channel as last worked out for a deformed mesh (empty when it never was).</summary>
    public ReadOnlySpan<Vector3> DeformedNormals => _normals;

    /// <summary>Per vertex: how far it was pushed (x, metres) and how sharply it is folded (y, 0 to 1; <see cref="FoldMap"/>).</summary>
    public ReadOnlySpan<Vector2> Damage => _damage;

    public void Dispose()
    {
        foreach (var part in _parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        _parts.Clear();
        _whole.Clear();
        Array.Clear(_coarse);
    }

    private void Build(EngineMesh source)
    {
        _version = source.Version;
        _topologyVersion = source.TopologyVersion;
        _hasColors = !source.ColorsSpan.IsEmpty;
        // A new topology may bring another vertex count: every per-vertex buffer is made again.
        _drawn = null;
        _normals = null;
        _damage = null;
        _phases = null;
        _deformed = false;
        bool deformed = Deform(source);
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
                _parts.Add(Upload(source, s, null, tris, deformed, _drawn, _normals, _damage, _phases));
            }
            else
            {
                BuildSplit(source, s, tris, deformed);
            }
        }

        _whole.AddRange(_parts);
        _triangles = 0;
        foreach (var part in _whole)
        {
            _triangles += part.Mesh.TriangleCount;
        }
    }

    // The coarse copy of every sub-mesh, its cells laid over the built shape so that they do not
    // change as the mesh is dented; a copy that saves little is not worth a second upload.
    private List<GpuMeshPart> BuildCoarse(EngineMesh source, float cellShare)
    {
        var shape = source.Origin is { } origin && origin.VertexCount == source.VertexCount ? origin : source;
        float cell = shape.Bounds.Size.Length() * cellShare;
        var coarse = new List<GpuMeshPart>();
        int kept = 0;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var tris = source.GetTrianglesSpan(s);
            if (tris.Length == 0 || !IndicesInRange(tris, source.VertexCount))
            {
                continue;
            }

            var fewer = CoarseTriangles.Build(shape.VerticesSpan, shape.NormalsSpan, tris, cell);
            kept += fewer.Length / 3;
            foreach (var (map, indices) in MeshSplitter.Split(fewer, MaxVerticesPerPart))
            {
                coarse.Add(Upload(source, s, map, indices, _deformed, _drawn, _normals, _damage, _phases));
            }
        }

        if (kept > _triangles * 0.7f)
        {
            foreach (var part in coarse)
            {
                Raylib.UnloadMesh(part.Mesh);
            }

            return _whole;
        }

        _parts.AddRange(coarse);
        return coarse;
    }

    private void BuildSplit(EngineMesh source, int subMesh, ReadOnlySpan<int> tris, bool deformed)
    {
        foreach (var (map, indices) in MeshSplitter.Split(tris, MaxVerticesPerPart))
        {
            _parts.Add(Upload(source, subMesh, map, indices, deformed, _drawn, _normals, _damage, _phases));
        }
    }

    /// <summary>
    /// Compares the mesh with the one it was copied from. When some vertex moved, adds the folds
    /// of <see cref="FoldMap"/> to the drawn places, works out smooth normals of that folded shape
    /// (so creases catch the light) and each vertex's push depth, fold and fold phase; when none
    /// did, the mesh's own places and normals and a clean damage channel are used.
    /// </summary>
    private bool Deform(EngineMesh source)
    {
        var origin = source.Origin;
        int n = source.VertexCount;
        if (origin is null || origin.VertexCount != n || n == 0)
        {
            _deformed = false;
            return false;
        }

        // Most meshes with an origin are never touched: they get no per-vertex buffers at all.
        if (_damage is null && source.VerticesSpan.SequenceEqual(origin.VerticesSpan))
        {
            _deformed = false;
            return false;
        }

        _damage ??= new Vector2[n];
        _phases ??= new Vector4[n];

        // The seed is the mesh's own: two cars crushed the same way still fold apart.
        float deepest = Folds.Compute(source, (uint)source.InstanceId);
        if (!(deepest > UndeformedDepth))
        {
            Array.Clear(_damage);
            Array.Clear(_phases);
            _deformed = false;
            return false;
        }

        var now = source.VerticesSpan;
        var offsets = Folds.Offsets;
        var moved = Folds.Moved;
        var folds = Folds.Folds;
        var phases = Folds.Phases;
        _drawn ??= new Vector3[n];
        _normals ??= new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _drawn[i] = now[i] + offsets[i];
            _damage[i] = new Vector2(moved[i], folds[i]);
            _phases[i] = new Vector4(phases[i], 0f, 0f, 1f);
        }

        Array.Clear(_normals);
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            SmoothNormals.Accumulate(_drawn, source.GetTrianglesSpan(s), _normals);
        }

        SmoothNormals.Normalize(_normals, source.NormalsSpan, Vector3.UnitY);
        _deformed = true;
        return true;
    }

    private static GpuMeshPart Upload(
        EngineMesh source, int subMesh, int[]? map, ReadOnlySpan<int> indices, bool deformed, Vector3[]? drawn, Vector3[]? deformedNormals, Vector2[]? damage, Vector4[]? phases)
    {
        int count = map?.Length ?? source.VertexCount;
        var m = new RlMesh(count, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        m.AllocTexCoords2();
        var uv2 = m.TexCoords2As<Vector2>();
        var positions = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        ReadOnlySpan<Vector3> srcPositions = deformed && drawn is not null ? drawn : source.VerticesSpan;
        ReadOnlySpan<Vector3> srcNormals = deformed && deformedNormals is not null ? deformedNormals : source.NormalsSpan;
        var srcUv = source.UvSpan;
        var srcColors = source.ColorsSpan;
        bool hasNormals = srcNormals.Length == source.VertexCount;
        bool hasUv = srcUv.Length == source.VertexCount;
        bool hasColors = !srcColors.IsEmpty;
        // Only a mesh that can be deformed carries the fold phase; others read the attribute's default.
        Span<Vector4> tangents = default;
        bool foldable = source.Origin is not null;
        if (foldable)
        {
            m.AllocTangents();
            tangents = m.TangentsAs<Vector4>();
        }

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
            uv2[i] = damage is not null && v < damage.Length ? damage[v] : Vector2.Zero;
            if (foldable)
            {
                tangents[i] = phases is not null && v < phases.Length ? phases[v] : new Vector4(0f, 0f, 0f, 1f);
            }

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
