using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using EngineMaterial = CrumpleZone.Engine.Rendering.Material;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Merges the small, still pieces under one root object that look the same (bumpers, panels,
/// lamp lenses of a car) into one mesh per material, drawn with one call at the root's place.
/// A piece joins once it has kept its place on the root for a few frames and has never glowed;
/// anything that moves on the root (wheels, a swinging door) or lights up is drawn on its own.
/// A merged mesh is rebuilt only when its pieces change, so a still scene allocates nothing.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const int MaxVertices = 6000;
    private const int StableFramesToJoin = 6;
    private const long UnusedFramesBeforeDrop = 120;

    private readonly GpuMeshCache _meshes;
    private readonly DrawPoses _poses;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _touched = new();
    private readonly List<MeshRenderer> _staleEntries = new();
    private readonly List<GroupKey> _staleGroups = new();
    private long _frame;

    public StaticBatches(GpuMeshCache meshes, DrawPoses poses)
    {
        _meshes = meshes;
        _poses = poses;
    }

    /// <summary>Pieces drawn through merged meshes in the last frame.</summary>
    public int MergedPieces { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        _touched.Clear();
        MergedPieces = 0;
        if (_frame % 120 == 0)
        {
            DropUnused();
        }
    }

    /// <summary>Takes the renderer into a merged mesh when it can be; false means the caller draws it.</summary>
    public bool TryAdd(MeshRenderer r, EngineMesh mesh)
    {
        var transform = r.Transform;
        var root = transform.Root;
        if (ReferenceEquals(root, transform) || mesh.IsDynamic || mesh.VertexCount > MaxVertices)
        {
            return false;
        }

        if (!_entries.TryGetValue(r, out var entry))
        {
            entry = new Entry { HasLight = r.GetComponent<Light>() is not null };
            _entries.Add(r, entry);
        }

        entry.LastFrame = _frame;
        var relative = RelativeToRoot(transform, root);
        if (relative != entry.Relative || !ReferenceEquals(root, entry.Root))
        {
            entry.Relative = relative;
            entry.Root = root;
            entry.StableFrames = 0;
            return false;
        }

        if (entry.StableFrames < StableFramesToJoin)
        {
            entry.StableFrames++;
            return false;
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = r.MaterialForSubMesh(s);
            if (m is null || m.IsEmissive || m.IsTransparent || (entry.HasLight && m.Surface == SurfaceKind.Lens))
            {
                entry.Volatile = true;
            }
        }

        if (entry.Volatile)
        {
            return false;
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTrianglesSpan(s).Length == 0)
            {
                continue;
            }

            var material = r.MaterialForSubMesh(s)!;
            var key = new GroupKey(root, material);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new Group(root, material);
                _groups.Add(key, group);
            }

            if (group.Frame != _frame)
            {
                group.Frame = _frame;
                group.Pending.Clear();
                _touched.Add(group);
            }

            group.Pending.Add(new Member(r, mesh, s, mesh.Version, relative));
            MergedPieces++;
        }

        return true;
    }

    /// <summary>Rebuilds the merged meshes whose pieces changed since the last frame; call after the last <see cref="TryAdd"/>.</summary>
    public void Prepare()
    {
        foreach (var group in _touched)
        {
            if (!group.Matches())
            {
                group.Rebuild();
            }
        }
    }

    /// <summary>Adds this frame's merged meshes that cast shadows to the frame's shadow casters.</summary>
    public void AddShadowCasters(ShadowCasters casters)
    {
        foreach (var group in _touched)
        {
            if (group.Merged is null || !group.CastShadows)
            {
                continue;
            }

            var world = _poses.WorldOf(group.Root);
            casters.Add(group, group.Merged, world, MeshRenderer.TransformBounds(group.Merged.Bounds, world));
        }
    }

    /// <summary>Draws every merged mesh used this frame that is in <paramref name="view"/> (and passes <paramref name="only"/>, when given); returns the draw calls made.</summary>
    public int Draw(SceneRenderer renderer, in Frustum view, Func<Bounds, bool>? only = null)
    {
        int calls = 0;
        foreach (var group in _touched)
        {
            if (group.Merged is null)
            {
                continue;
            }

            var world = _poses.WorldOf(group.Root);
            var bounds = MeshRenderer.TransformBounds(group.Merged.Bounds, world);
            if (!view.Sees(bounds) || (only is not null && !only(bounds)))
            {
                continue;
            }

            var transposed = Matrix4x4.Transpose(world);
            foreach (var part in _meshes.Get(group.Merged).PartsAt(renderer.DetailFor(bounds), group.Merged))
            {
                renderer.DrawPart(part.Mesh, group.Material, transposed, bounds, null);
                calls++;
            }
        }

        return calls;
    }

    public void Dispose()
    {
        _entries.Clear();
        _groups.Clear();
        _touched.Clear();
    }

    // The chain of local placements up to the root: exact while nothing on the way moves, unlike
    // a product with the inverse of the root's world matrix, which rounds differently every frame.
    private static Matrix4x4 RelativeToRoot(Transform t, Transform root)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && !ReferenceEquals(x, root); x = x.Parent)
        {
            var local = Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
            m *= local;
        }

        return m;
    }

    private void DropUnused()
    {
        foreach (var (r, e) in _entries)
        {
            if (_frame - e.LastFrame > UnusedFramesBeforeDrop || !r.IsAlive)
            {
                _staleEntries.Add(r);
            }
        }

        foreach (var r in _staleEntries)
        {
            _entries.Remove(r);
        }

        foreach (var (k, g) in _groups)
        {
            if (_frame - g.Frame > UnusedFramesBeforeDrop)
            {
                _staleGroups.Add(k);
            }
        }

        foreach (var k in _staleGroups)
        {
            _groups.Remove(k);
        }

        _staleEntries.Clear();
        _staleGroups.Clear();
    }

    private sealed class Entry
    {
        public Matrix4x4 Relative = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        public Transform? Root;
        public int StableFrames;
        public long LastFrame;
        public bool HasLight;

        // Once a piece has glowed it is drawn on its own for good, so a blinking lamp does not
        // rebuild its neighbours' merged mesh at every blink.
        public bool Volatile;
    }

    private readonly record struct Member(MeshRenderer Renderer, EngineMesh Mesh, int SubMesh, int Version, Matrix4x4 Relative);

    /// <summary>Root and the look of a material, compared by value: two lamps with equal lenses share a group.</summary>
    private readonly struct GroupKey : IEquatable<GroupKey>
    {
        private readonly Transform _root;
        private readonly SurfaceKind _surface;
        private readonly ColorRgba _color;
        private readonly ProceduralTexture? _texture;
        private readonly Vector2 _textureScale;
        private readonly float _smoothness;
        private readonly float _metallic;
        private readonly string _shader;

        public GroupKey(Transform root, EngineMaterial m)
        {
            _root = root;
            _surface = m.Surface;
            _color = m.BaseColor;
            _texture = m.Texture;
            _textureScale = m.TextureScale;
            _smoothness = m.Smoothness;
            _metallic = m.Metallic;
            _shader = m.ShaderName;
        }

        public bool Equals(GroupKey o) =>
            ReferenceEquals(_root, o._root) && _surface == o._surface && _color.Equals(o._color) && ReferenceEquals(_texture, o._texture)
            && _textureScale == o._textureScale && _smoothness == o._smoothness && _metallic == o._metallic && string.Equals(_shader, o._shader, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(_root, _surface, _color, _smoothness);
    }

    private sealed class Group(Transform root, EngineMaterial material)
    {
        private readonly List<Member> _built = new();

        public Transform Root { get; } = root;

        public EngineMaterial Material { get; private set; } = material;

        public List<Member> Pending { get; } = new();

        public long Frame { get; set; } = -1;

        public EngineMesh? Merged { get; private set; }

        public bool CastShadows { get; private set; }

        public bool Matches()
        {
            if (Pending.Count != _built.Count)
            {
                return false;
            }

            for (int i = 0; i < Pending.Count; i++)
            {
                if (Pending[i] != _built[i])
                {
                    return false;
                }
            }

            return true;
        }

        public void Rebuild()
        {
            _built.Clear();
            _built.AddRange(Pending);
            Material = Pending[0].Renderer.MaterialForSubMesh(Pending[0].SubMesh) ?? Material;
            CastShadows = false;
            foreach (var m in _built)
            {
                CastShadows |= m.Renderer.CastShadows;
            }

            int vertices = 0, indices = 0;
            foreach (var m in _built)
            {
                vertices += m.Mesh.VertexCount;
                indices += m.Mesh.GetTrianglesSpan(m.SubMesh).Length;
            }

            var positions = new Vector3[vertices];
            var normals = new Vector3[vertices];
            var uv = new Vector2[vertices];
            var colors = new ColorRgba[vertices];
            var triangles = new int[indices];
            int v0 = 0, t0 = 0;
            foreach (var m in _built)
            {
                var src = m.Mesh;
                var p = src.VerticesSpan;
                var n = src.NormalsSpan;
                var u = src.UvSpan;
                var c = src.ColorsSpan;
                for (int i = 0; i < p.Length; i++)
                {
                    positions[v0 + i] = Vector3.Transform(p[i], m.Relative);
                    normals[v0 + i] = i < n.Length ? SafeNormal(Vector3.TransformNormal(n[i], m.Relative)) : Vector3.UnitY;
                    uv[v0 + i] = i < u.Length ? u[i] : Vector2.Zero;
                    colors[v0 + i] = i < c.Length ? c[i] : ColorRgba.White;
                }

                foreach (int index in src.GetTrianglesSpan(m.SubMesh))
                {
                    triangles[t0++] = index + v0;
                }

                v0 += p.Length;
            }

            Merged = new EngineMesh("merged " + Root.Name + " " + Material.Name)
            {
                Vertices = positions,
                Normals = normals,
                Uv = uv,
                Colors = colors,
                Triangles = triangles,
            };
            Merged.RecalculateBounds();
        }

        private static Vector3 SafeNormal(Vector3 n)
        {
            float len = n.Length();
            return len > 1e-12f ? n / len : Vector3.UnitY;
        }
    }
}
