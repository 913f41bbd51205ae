using System.Numerics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Where a deformed sheet folds, worked out from how far and how unevenly each vertex of a mesh was
/// pushed from its place in the mesh's <see cref="Mesh.Origin"/>. A sheet that was shortened does
/// not stay flat: it buckles into ridges across the push, sharper and taller the more it lost, and
/// an upward-facing panel (a bonnet, a roof) rises in the middle of the crushed span. This map gives
/// each vertex the drawn-only offset of those ridges and that buckle, how sharply it is folded
/// (0 to 1) and where it lies in the ridge pattern (its phase: ridges at whole numbers, valleys at
/// halves), so the renderer can draw creases and split paint along them. The ridges run across the
/// axis the body was mostly pushed along; the pattern's spacing, phase and angle follow that axis
/// and the seed, so every hit folds its own way and two cars never fold alike; a vertex that has
/// not moved gets nothing. The first sub-mesh is the
/// sheet that folds; a vertex any other sub-mesh uses (a window's frame) keeps its place, as do
/// vertices on a sharp edge of the built shape, so panels keep their outlines.
/// One map serves meshes of any size in turn: its buffers grow to the largest mesh it has worked
/// on and are kept, so <see cref="Compute"/> allocates nothing after that.
/// </summary>
public sealed class FoldMap
{
    /// <summary>Below this push, in metres, a vertex counts as not moved.</summary>
    public const float StillDepth = 1e-4f;

    /// <summary>Shortest spacing of the ridges, in metres.</summary>
    public const float ShortestWave = 0.2f;

    /// <summary>Longest spacing of the ridges, in metres.</summary>
    public const float LongestWave = 0.36f;

    /// <summary>Height an upward-facing panel rises by when its span has lost nearly all its length, in metres.</summary>
    public const float BuckleHeight = 0.16f;

    // A strain this large counts as fully folded; the hinge (how far a vertex moved unlike its
    // neighbours, per metre of edge) is weighed in at its own scale.
    private const float FullStrain = 0.25f;
    private const float HingeScale = 0.6f;
    private const int SmoothingPasses = 4;

    private Vector3[] _offsets = [];
    private float[] _folds = [];
    private float[] _phases = [];
    private float[] _moved = [];
    private float[] _strain = [];
    private float[] _scratch = [];
    private float[] _weight = [];
    private float[] _edgeLength = [];
    private Vector3[] _neighbourPush = [];
    private Vector3[] _neighbourNormal = [];
    private bool[] _pinned = [];

    /// <summary>A map with room for meshes of up to <paramref name="capacity"/> vertices; it grows for larger ones.</summary>
    public FoldMap(int capacity = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Grow(capacity);
    }

    /// <summary>The vertex count of the mesh the map was last worked out for.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Per vertex: what is added to its position where it is drawn, in the mesh's units.</summary>
    public ReadOnlySpan<Vector3> Offsets => _offsets.AsSpan(0, VertexCount);

    /// <summary>Per vertex: how sharply the sheet is folded there, 0 (smooth or untouched) to 1.</summary>
    public ReadOnlySpan<float> Folds => _folds.AsSpan(0, VertexCount);

    /// <summary>Per vertex: its place in the ridge pattern, in waves; 0 where nothing moved.</summary>
    public ReadOnlySpan<float> Phases => _phases.AsSpan(0, VertexCount);

    /// <summary>Per vertex: how far it sits from its origin (<see cref="VertexDisplacement"/>).</summary>
    public ReadOnlySpan<float> Moved => _moved.AsSpan(0, VertexCount);

    /// <summary>
    /// Works the map out for <paramref name="mesh"/> against its origin. Returns the deepest push;
    /// when it is not over <see cref="StillDepth"/> (or the mesh has no origin of its vertex count)
    /// every output is zero.
    /// </summary>
    public float Compute(Mesh mesh, uint seed)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var origin = mesh.Origin;
        int n = mesh.VertexCount;
        Grow(n);
        VertexCount = n;
        if (origin is null || origin.VertexCount != n)
        {
            Clear();
            return 0f;
        }

        var home = origin.VerticesSpan;
        var now = mesh.VerticesSpan;
        float deepest = VertexDisplacement.Measure(home, now, _moved.AsSpan(0, n));
        if (!(deepest > StillDepth))
        {
            Clear();
            return deepest;
        }

        var normals = origin.NormalsSpan.Length == n ? origin.NormalsSpan : ReadOnlySpan<Vector3>.Empty;
        Measure(mesh, home, now, normals);
        for (int i = 0; i < n; i++)
        {
            // Sharp where the push changes fastest: the raw strain and hinge, before smoothing.
            float strain = Math.Clamp(_strain[i] / FullStrain, 0f, 1f);
            float hinge = Math.Clamp(_folds[i] * HingeScale, 0f, 1f);
            _folds[i] = MathF.Max(strain, hinge) * Math.Clamp(_moved[i] / 0.01f, 0f, 1f);
        }

        Smooth(mesh, _strain);
        Shape(home, now, normals, seed);
        return deepest;
    }

    private void Clear()
    {
        int n = VertexCount;
        _offsets.AsSpan(0, n).Clear();
        _folds.AsSpan(0, n).Clear();
        _phases.AsSpan(0, n).Clear();
        _moved.AsSpan(0, n).Clear();
    }

    private void Grow(int n)
    {
        if (n <= _offsets.Length)
        {
            return;
        }

        _offsets = new Vector3[n];
        _folds = new float[n];
        _phases = new float[n];
        _moved = new float[n];
        _strain = new float[n];
        _scratch = new float[n];
        _weight = new float[n];
        _edgeLength = new float[n];
        _neighbourPush = new Vector3[n];
        _neighbourNormal = new Vector3[n];
        _pinned = new bool[n];
    }

    // Per vertex: the largest change of length of its edges (strain), how far it moved unlike its
    // neighbours per metre of edge (hinge, into _folds for now), the built normals around it, and
    // whether another sub-mesh pins it.
    private void Measure(Mesh mesh, ReadOnlySpan<Vector3> home, ReadOnlySpan<Vector3> now, ReadOnlySpan<Vector3> normals)
    {
        int n = VertexCount;
        _strain.AsSpan(0, n).Clear();
        _weight.AsSpan(0, n).Clear();
        _edgeLength.AsSpan(0, n).Clear();
        _neighbourPush.AsSpan(0, n).Clear();
        _neighbourNormal.AsSpan(0, n).Clear();
        _pinned.AsSpan(0, n).Clear();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTrianglesSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    continue;
                }

                if (s > 0)
                {
                    _pinned[a] = _pinned[b] = _pinned[c] = true;
                    continue;
                }

                Edge(a, b, home, now, normals);
                Edge(b, c, home, now, normals);
                Edge(c, a, home, now, normals);
            }
        }

        for (int i = 0; i < n; i++)
        {
            float hinge = 0f;
            if (_weight[i] > 0f && _moved[i] > StillDepth)
            {
                Vector3 mine = now[i] - home[i];
                float edge = MathF.Max(_edgeLength[i] / _weight[i], 1e-4f);
                hinge = Vector3.Distance(mine, _neighbourPush[i] / _weight[i]) / edge;
            }

            _folds[i] = hinge;
        }
    }

    private void Edge(int i, int j, ReadOnlySpan<Vector3> home, ReadOnlySpan<Vector3> now, ReadOnlySpan<Vector3> normals)
    {
        _weight[i] += 1f;
        _weight[j] += 1f;

        // Only vertices that moved are shaped; an edge between two that did not adds nothing else they use.
        if (!(_moved[i] > StillDepth) && !(_moved[j] > StillDepth))
        {
            return;
        }

        float built = Vector3.Distance(home[i], home[j]);
        if (built > 1e-6f)
        {
            float strain = MathF.Abs((Vector3.Distance(now[i], now[j]) / built) - 1f);
            _strain[i] = MathF.Max(_strain[i], strain);
            _strain[j] = MathF.Max(_strain[j], strain);
        }

        _neighbourPush[i] += now[j] - home[j];
        _neighbourPush[j] += now[i] - home[i];
        _edgeLength[i] += built;
        _edgeLength[j] += built;
        if (!normals.IsEmpty)
        {
            _neighbourNormal[i] += normals[j];
            _neighbourNormal[j] += normals[i];
        }
    }

    // A few passes of averaging with the neighbours: one strained ring of vertices becomes a span
    // that rises and falls smoothly, so the buckle is a tent rather than a step.
    private void Smooth(Mesh mesh, float[] field)
    {
        int n = VertexCount;
        var tris = mesh.GetTrianglesSpan(0);
        for (int pass = 0; pass < SmoothingPasses; pass++)
        {
            _scratch.AsSpan(0, n).Clear();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    continue;
                }

                // Most of a body is untouched: a triangle with nothing to spread adds nothing.
                float fa = field[a], fb = field[b], fc = field[c];
                if (fa + fb + fc == 0f)
                {
                    continue;
                }

                _scratch[a] += fb + fc;
                _scratch[b] += fa + fc;
                _scratch[c] += fa + fb;
            }

            for (int i = 0; i < n; i++)
            {
                if (_weight[i] > 0f)
                {
                    field[i] = (0.5f * field[i]) + (0.5f * _scratch[i] / _weight[i]);
                }
            }
        }
    }

    private void Shape(ReadOnlySpan<Vector3> home, ReadOnlySpan<Vector3> now, ReadOnlySpan<Vector3> normals, uint seed)
    {
        int n = VertexCount;
        var seedShift = new Vector3(Hash((int)seed, 17, 3), Hash((int)seed, 5, 41), Hash((int)seed, 83, 7)) * 97f;

        // The ridges run across the crush's main axis, the same for the whole body: a pattern that
        // followed each vertex's own push would swirl into rings wherever the push turns. Their
        // spacing, phase and, on a sheet that faces the push, their angle come from that axis and
        // the seed, so a hit from another angle or another car folds another way.
        Vector3 main = MainAxis(home, now);
        Vector3 key = (main * 2.3f) + seedShift;
        var turn = new Vector3(Noise(key) - 0.5f, Noise(key + new Vector3(3.7f, 0f, 0f)) - 0.5f, Noise(key + new Vector3(0f, 6.1f, 0f)) - 0.5f);
        float wave = ShortestWave + ((LongestWave - ShortestWave) * Noise(key + new Vector3(0f, 0f, 8.3f)));
        float shift = Noise(key + new Vector3(5.3f, 1.7f, 9.1f)) * 4f;
        for (int i = 0; i < n; i++)
        {
            float moved = _moved[i];
            if (!(moved > StillDepth))
            {
                _offsets[i] = Vector3.Zero;
                _folds[i] = 0f;
                _phases[i] = 0f;
                continue;
            }

            Vector3 push = (now[i] - home[i]) / moved;
            Vector3 normal = normals.IsEmpty ? Vector3.UnitY : normals[i];

            // How much of this vertex's push lies in its sheet: a sheet pushed along itself
            // ridges and buckles, one pushed face on mostly dents.
            float inSheet = Math.Clamp((push - (normal * Vector3.Dot(normal, push))).Length() * 2.5f, 0f, 1f);
            Vector3 along = main - (normal * Vector3.Dot(normal, main));
            float facing = Math.Clamp(along.Length() * 2.5f, 0f, 1f);
            if (facing < 1f)
            {
                Vector3 across = Vector3.Cross(normal, turn);
                along = (along * facing) + (across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) * (1f - facing) : Vector3.Zero);
            }

            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitZ;

            // A sheet crushed face on crinkles every which way; one folded along the push keeps straighter ridges.
            float wobble = (Noise((home[i] * (1.6f + (1.0f * (1f - inSheet)))) + key) - 0.5f) * (0.5f + (0.6f * (1f - inSheet)));
            float phase = (Vector3.Dot(home[i], along) / wave) + wobble + shift;
            _phases[i] = phase;

            // Pinned vertices and those on a sharp edge of the built shape stay where they are.
            float keep = _pinned[i] ? 0f : 1f;
            if (!normals.IsEmpty && _weight[i] > 0f)
            {
                Vector3 around = _neighbourNormal[i];
                float agree = around.LengthSquared() > 1e-12f ? Vector3.Dot(Vector3.Normalize(around), normal) : 1f;
                keep *= 1f - Smooth01(0.9f, 0.75f, agree);
            }

            // What a span loses in length comes back as height: a sheet shortened by a share c
            // over one wave rises by a quarter wave times sqrt(1 - (1 - c)^2), never more than it moved.
            float lost = Math.Clamp(_strain[i], 0f, 0.8f);
            float rise = MathF.Sqrt(1f - ((1f - lost) * (1f - lost)));
            // A sheet pushed along itself ridges and buckles; one pushed in face on mostly dents.
            float ridge = MathF.Min(0.25f * wave * rise, 0.5f * moved) * Triangle(phase) * (0.35f + (0.65f * inSheet));

            // Crinkles a hand's width across between the ridges, so a folded sheet breaks into facets.
            float crinkle = (Noise((home[i] * 5f) + key) - 0.5f) * MathF.Min(0.02f * rise, 0.2f * moved);
            float up = Smooth01(0.55f, 0.9f, normal.Y);
            float buckle = MathF.Min(BuckleHeight * rise * up, 0.6f * moved) * inSheet * inSheet;
            _offsets[i] = normal * ((ridge + crinkle + buckle) * keep);
        }
    }

    // The axis the body was mostly pushed along (either way), weighed by how far each vertex
    // moved: the leading direction of the pushes' spread, so a car hit at both ends still gets one
    // axis instead of the near-nothing their mean would be.
    private Vector3 MainAxis(ReadOnlySpan<Vector3> home, ReadOnlySpan<Vector3> now)
    {
        float xx = 0f, xy = 0f, xz = 0f, yy = 0f, yz = 0f, zz = 0f;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < VertexCount; i++)
        {
            if (!(_moved[i] > StillDepth))
            {
                continue;
            }

            // The push itself weighs in by its length: a deep push counts more than a shallow one.
            Vector3 d = now[i] - home[i];
            xx += d.X * d.X;
            xy += d.X * d.Y;
            xz += d.X * d.Z;
            yy += d.Y * d.Y;
            yz += d.Y * d.Z;
            zz += d.Z * d.Z;
            sum += d;
        }

        Vector3 axis = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Vector3.Normalize(new Vector3(0.3f, 0.2f, 1f));
        for (int k = 0; k < 12; k++)
        {
            var next = new Vector3(
                (xx * axis.X) + (xy * axis.Y) + (xz * axis.Z),
                (xy * axis.X) + (yy * axis.Y) + (yz * axis.Z),
                (xz * axis.X) + (yz * axis.Y) + (zz * axis.Z));
            if (!(next.LengthSquared() > 1e-20f))
            {
                break;
            }

            axis = Vector3.Normalize(next);
        }

        return axis;
    }

    /// <summary>A wave with sharp crests: 1 at whole numbers, -1 at halves, straight in between.</summary>
    public static float Triangle(float phase)
    {
        float f = phase - MathF.Floor(phase);
        return (MathF.Abs(f - 0.5f) * 4f) - 1f;
    }

    // 0 at edge0, 1 at edge1, smooth in between (either order).
    private static float Smooth01(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Smooth value noise in [0, 1) over space, the same on every machine.</summary>
    public static float Noise(Vector3 p)
    {
        float fx = MathF.Floor(p.X), fy = MathF.Floor(p.Y), fz = MathF.Floor(p.Z);
        int x = (int)fx, y = (int)fy, z = (int)fz;
        float tx = Fade(p.X - fx), ty = Fade(p.Y - fy), tz = Fade(p.Z - fz);
        float x00 = Lerp(Hash(x, y, z), Hash(x + 1, y, z), tx);
        float x10 = Lerp(Hash(x, y + 1, z), Hash(x + 1, y + 1, z), tx);
        float x01 = Lerp(Hash(x, y, z + 1), Hash(x + 1, y, z + 1), tx);
        float x11 = Lerp(Hash(x, y + 1, z + 1), Hash(x + 1, y + 1, z + 1), tx);
        return Lerp(Lerp(x00, x10, ty), Lerp(x01, x11, ty), tz);
    }

    private static float Fade(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Hash(int x, int y, int z)
    {
        uint h = unchecked(((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)z * 0xCB1AB31Fu));
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
