using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, colours and one or more index lists
/// (sub-meshes, one per material). The array properties hand out copies so that callers cannot
/// change the mesh behind the renderer's back; hot paths read the span views instead and write
/// through <see cref="SetVertices(ReadOnlySpan{Vector3})"/>. Every change bumps <see cref="Version"/>,
/// which is what the renderer watches to re-upload.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private ColorRgba[] _colors = [];
    private int[][] _subMeshes = [[]];
    private Bounds _bounds;

    // A body dented every frame would otherwise pay a full min/max scan per write although nothing
    // may read the box before the next write; the box is fitted on its first read instead.
    private bool _boundsStale;

    /// <summary>An empty, readable mesh with one empty sub-mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>An empty, readable mesh with a name for logs.</summary>
    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>
    /// The mesh this one was copied from by <see cref="Copy"/> (the first of a chain of copies), or
    /// null for a mesh built directly. The renderer compares a deformed copy with it to tell how
    /// far each vertex has been pushed; it is never written through this reference.
    /// </summary>
    public Mesh? Origin { get; private set; }

    /// <summary>Grows by one on every change of vertices, normals, colours, UVs or triangles.</summary>
    public int Version { get; private set; }

    /// <summary>Grows when the triangles or the vertex count change: the GPU copy must be rebuilt, not patched.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>False for meshes whose data is not readable from code: <see cref="Vertices"/> is then empty.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>True once <see cref="MarkDynamic"/> has said the vertices will change often.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Local-space box around the vertices, as of the last <see cref="RecalculateBounds"/> or vertex change.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsStale)
            {
                RecalculateBounds();
            }

            return _bounds;
        }

        set
        {
            _bounds = value;
            _boundsStale = false;
        }
    }

    /// <summary>
    /// Number of vertices (positions); normals, UVs and colours are either empty or this long.
    /// </summary>
    public int VertexCount => _vertices.Length;

    /// <summary>A copy of the positions (empty when the mesh is not readable); setting replaces them with a copy.</summary>
    public Vector3[] Vertices
    {
        get => IsReadable ? (Vector3[])_vertices.Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bool countChanged = value.Length != _vertices.Length;
            _vertices = (Vector3[])value.Clone();
            _boundsStale = true;
            Changed(countChanged);
        }
    }

    /// <summary>The positions without a copy.</summary>
    public ReadOnlySpan<Vector3> VerticesSpan => _vertices;

    /// <summary>
    /// The positions without a copy, valid until the next change of the vertices; same as <see
    /// cref="VerticesSpan"/>.
    /// </summary>
    public ReadOnlySpan<Vector3> GetVerticesSpan() => _vertices;

    /// <summary>
    /// A copy of the normals, one per vertex or empty (empty when the mesh is not readable); setting
    /// replaces them with a copy and bumps <see cref="Version"/>.
    /// </summary>
    public Vector3[] Normals
    {
        get => IsReadable ? (Vector3[])_normals.Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _normals = (Vector3[])value.Clone();
            Changed(false);
        }
    }

    /// <summary>The normals without a copy, valid until the next change.</summary>
    public ReadOnlySpan<Vector3> NormalsSpan => _normals;

    /// <summary>
    /// A copy of the texture coordinates, one per vertex or empty; setting replaces them with a copy.
    /// </summary>
    public Vector2[] Uv
    {
        get => IsReadable ? (Vector2[])_uv.Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _uv = (Vector2[])value.Clone();
            Changed(false);
        }
    }

    /// <summary>The texture coordinates without a copy, valid until the next change.</summary>
    public ReadOnlySpan<Vector2> UvSpan => _uv;

    /// <summary>
    /// A copy of the vertex colours, one per vertex or empty (then the material colour alone counts);
    /// setting replaces them with a copy.
    /// </summary>
    public ColorRgba[] Colors
    {
        get => IsReadable ? (ColorRgba[])_colors.Clone() : [];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _colors = (ColorRgba[])value.Clone();
            Changed(false);
        }
    }

    /// <summary>The vertex colours without a copy, valid until the next change.</summary>
    public ReadOnlySpan<ColorRgba> ColorsSpan => _colors;

    /// <summary>Every sub-mesh's indices in one list; setting makes the mesh a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (!IsReadable)
            {
                return [];
            }

            if (_subMeshes.Length == 1)
            {
                return (int[])_subMeshes[0].Clone();
            }

            var all = new List<int>();
            foreach (var s in _subMeshes)
            {
                all.AddRange(s);
            }

            return all.ToArray();
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckIndices(value);
            _subMeshes = [(int[])value.Clone()];
            Changed(true);
        }
    }

    /// <summary>
    /// How many index lists the mesh has, one per material of its renderer, at least 1. Growing adds empty
    /// lists, shrinking drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _subMeshes.Length)
            {
                return;
            }

            var next = new int[value][];
            for (int i = 0; i < value; i++)
            {
                next[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = next;
            Changed(true);
        }
    }

    /// <summary>A copy of one sub-mesh's indices.</summary>
    public int[] GetTriangles(int subMesh) => IsReadable ? (int[])_subMeshes[subMesh].Clone() : [];

    /// <summary>The indices of one sub-mesh without a copy.</summary>
    public ReadOnlySpan<int> GetTrianglesSpan(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Replaces one sub-mesh's indices with a copy, adding sub-meshes when the index is past the end; the
    /// count must be a multiple of three and no index negative. Bumps <see cref="TopologyVersion"/>.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (subMesh >= _subMeshes.Length)
        {
            SubMeshCount = subMesh + 1;
        }

        CheckIndices(triangles);
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Changed(true);
    }

    /// <summary>
    /// Writes new positions. When the count is unchanged they are copied into the existing storage,
    /// so deforming a mesh every frame allocates nothing. Bounds follow the new positions.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        bool countChanged = vertices.Length != _vertices.Length;
        if (countChanged)
        {
            _vertices = vertices.ToArray();
        }
        else
        {
            vertices.CopyTo(_vertices);
        }

        _boundsStale = true;
        Changed(countChanged);
    }

    /// <summary>Writes new normals, in place when the count is unchanged.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (normals.Length != _normals.Length)
        {
            _normals = normals.ToArray();
        }
        else
        {
            normals.CopyTo(_normals);
        }

        Changed(false);
    }

    /// <summary>Writes new texture coordinates, in place when the count is unchanged, so a mesh rewritten every frame allocates nothing.</summary>
    public void SetUv(ReadOnlySpan<Vector2> uv)
    {
        if (uv.Length != _uv.Length)
        {
            _uv = uv.ToArray();
        }
        else
        {
            uv.CopyTo(_uv);
        }

        Changed(false);
    }

    /// <summary>Writes new vertex colours, in place when the count is unchanged.</summary>
    public void SetColors(ReadOnlySpan<ColorRgba> colors)
    {
        if (colors.Length != _colors.Length)
        {
            _colors = colors.ToArray();
        }
        else
        {
            colors.CopyTo(_colors);
        }

        Changed(false);
    }

    /// <summary>Hints that the vertices will be rewritten often, so the GPU copy is kept updatable.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _subMeshes = [[]];
        Bounds = default;
        Changed(true);
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted sum of the faces that
    /// use it. Faces wind clockwise seen from the front, as everywhere in this left-handed world.
    /// Vertices used by no triangle keep a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }
        else
        {
            Array.Clear(_normals);
        }

        foreach (var tris in _subMeshes)
        {
            SmoothNormals.Accumulate(_vertices, tris, _normals);
        }

        SmoothNormals.Normalize(_normals, default, Vector3.Zero);
        Changed(false);
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices (an empty mesh gets an empty box at the origin).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An independent copy of every array and flag of <paramref name="source"/>.</summary>
    public static Mesh Copy(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = new Mesh(source.Name)
        {
            _vertices = (Vector3[])source._vertices.Clone(),
            _normals = (Vector3[])source._normals.Clone(),
            _uv = (Vector2[])source._uv.Clone(),
            _colors = (ColorRgba[])source._colors.Clone(),
            _subMeshes = new int[source._subMeshes.Length][],
            IsReadable = source.IsReadable,
            IsDynamic = source.IsDynamic,
            Bounds = source.Bounds,
            Origin = source.Origin ?? source,
        };
        for (int i = 0; i < source._subMeshes.Length; i++)
        {
            copy._subMeshes[i] = (int[])source._subMeshes[i].Clone();
        }

        return copy;
    }

    private static void CheckIndices(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of three indices, not {triangles.Length}.", nameof(triangles));
        }

        foreach (int i in triangles)
        {
            if (i < 0)
            {
                throw new ArgumentException($"Negative vertex index {i}.", nameof(triangles));
            }
        }
    }

    private void Changed(bool topology)
    {
        Version++;
        if (topology)
        {
            TopologyVersion++;
        }
    }
}
