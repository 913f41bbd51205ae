using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// What the drawn copy of a dented body costs on the CPU each time the body's vertices change,
/// on one of the game's shells (about 20,000 vertices) crushed at its nose: the baseline is the
/// work the copy did before the folds (each vertex's push, the smooth normals of the dented shape
/// and each vertex's unevenness against its neighbours); against it, the fold map and the normals
/// of the folded shape the copy works out now. Run only when a body's vertices changed, never per
/// frame.
/// </summary>
[MemoryDiagnoser]
public class FoldMapBenchmark
{
    private Mesh _mesh = null!;
    private FoldMap _folds = null!;
    private Vector3[] _normals = null!;
    private Vector3[] _drawn = null!;
    private Vector3[] _neighbourSum = null!;
    private float[] _neighbourCount = null!;
    private float[] _moved = null!;
    private Vector2[] _damage = null!;

    [GlobalSetup]
    public void Setup()
    {
        var shell = BodyMeshGenerator.Build(new BodyProfile { stations = 178, ringSamples = 112 }, "Body");
        _mesh = Mesh.Copy(shell);
        var box = shell.Bounds;
        var v = _mesh.Vertices;

        // The nose pushed back up to 0.5 m, nothing a metre behind it.
        for (int i = 0; i < v.Length; i++)
        {
            float behind = box.Max.Z - v[i].Z;
            v[i].Z -= 0.5f * Math.Clamp(1f - behind, 0f, 1f);
        }

        _mesh.SetVertices(v);
        int n = _mesh.VertexCount;
        _folds = new FoldMap(n);
        _normals = new Vector3[n];
        _drawn = new Vector3[n];
        _neighbourSum = new Vector3[n];
        _neighbourCount = new float[n];
        _moved = new float[n];
        _damage = new Vector2[n];
    }

    [Benchmark(Baseline = true, Description = "push, normals and unevenness (before)")]
    public float PushAndNormals()
    {
        var now = _mesh.VerticesSpan;
        var home = _mesh.Origin!.VerticesSpan;
        int n = now.Length;
        float deepest = VertexDisplacement.Measure(home, now, _moved);
        Array.Clear(_normals);
        Array.Clear(_neighbourSum);
        Array.Clear(_neighbourCount);
        for (int s = 0; s < _mesh.SubMeshCount; s++)
        {
            var tris = _mesh.GetTrianglesSpan(s);
            SmoothNormals.Accumulate(now, tris, _normals);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                Vector3 da = now[a] - home[a], db = now[b] - home[b], dc = now[c] - home[c];
                _neighbourSum[a] += db + dc;
                _neighbourSum[b] += da + dc;
                _neighbourSum[c] += da + db;
                _neighbourCount[a] += 2f;
                _neighbourCount[b] += 2f;
                _neighbourCount[c] += 2f;
            }
        }

        SmoothNormals.Normalize(_normals, _mesh.NormalsSpan, Vector3.UnitY);
        for (int i = 0; i < n; i++)
        {
            float crease = _neighbourCount[i] > 0f ? Vector3.Distance(now[i] - home[i], _neighbourSum[i] / _neighbourCount[i]) : 0f;
            _damage[i] = new Vector2(_moved[i], crease);
        }

        return deepest;
    }

    [Benchmark(Description = "fold map and folded normals")]
    public float FoldsAndNormals()
    {
        float deepest = _folds.Compute(_mesh, 7u);
        var now = _mesh.VerticesSpan;
        var offsets = _folds.Offsets;
        for (int i = 0; i < now.Length; i++)
        {
            _drawn[i] = now[i] + offsets[i];
            _damage[i] = new Vector2(_folds.Moved[i], _folds.Folds[i]);
        }

        Array.Clear(_normals);
        for (int s = 0; s < _mesh.SubMeshCount; s++)
        {
            SmoothNormals.Accumulate(_drawn, _mesh.GetTrianglesSpan(s), _normals);
        }

        SmoothNormals.Normalize(_normals, _mesh.NormalsSpan, Vector3.UnitY);
        return deepest;
    }
}
