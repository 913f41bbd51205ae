using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Damage;

/// <summary>
/// The damage hot paths on one 20,000-vertex body beside a plain copy of the same vertex array:
/// the collision intake (one nearest-vertex scan over a fresh vertex read plus the dent loop), the
/// immediate deformation pass, and the main-thread side of the worker pass (everything it does
/// per mesh outside its worker task).
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private const int VertexCount = 20_000;

    private GameLoop _loop = null!;
    private Zelvo_Damage _damage = null!;
    private Mesh _mesh = null!;
    private Collision _hit = null!;
    private Vector3[] _source = null!;
    private Vector3[] _target = null!;

    /// <summary>
    /// The flat sheet puts about 30 % of its vertices inside the dent (a worst case); the car body
    /// is one of the game's own shells, about 20,000 vertices, hit head-on at its nose.
    /// </summary>
    [Params("flat sheet", "car body")]
    public string Body { get; set; } = "flat sheet";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        _loop = new GameLoop();
        var root = new SceneObject("BenchCar");
        root.AddComponent<Zelvo_CarController>();
        var damageObject = new SceneObject("Damage");
        damageObject.Transform.SetParent(root.Transform, false);
        _damage = damageObject.AddComponent<Zelvo_Damage>();

        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var filter = body.AddComponent<MeshFilter>();
        Vector3 contact = new(0f, 0.75f, 2f);
        if (Body == "car body")
        {
            var shell = BodyMeshGenerator.Build(new BodyProfile { stations = 178, ringSamples = 112 }, "Body");
            var box = shell.Bounds;
            contact = new Vector3(box.Center.X, box.Min.Y + (0.4f * box.Size.Y), box.Max.Z);
            filter.SharedMesh = shell;
        }
        else
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(VertexCount));
            var verts = new Vector3[VertexCount];
            for (int i = 0; i < VertexCount; i++)
            {
                verts[i] = new Vector3(-2f + (4f * (i % side) / side), 1.5f * (i / side) / side, 2f + (0.05f * MathF.Sin(i)));
            }

            filter.SharedMesh = new Mesh("Body") { Vertices = verts };
        }

        Zelvo_SceneManager.Instance.mutlithreadingSupported = false;
        _loop.RunFrames(1);
        _mesh = filter.Mesh;

        _hit = new Collision
        {
            Layer = 0,
            Impulse = new Vector3(0f, 0f, -40000f),
            Contacts = [new ContactPoint(contact, -Vector3.UnitZ, null, null, 0f)],
        };
        _damage.maximumDamage = 0f;
        _damage.OnCollision(_hit);
        _damage.maximumDamage = 0.5f;
        _source = _damage.damagedMeshData![0].meshVerts;
        _target = new Vector3[_source.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true, Description = "Array.Copy of the body's vertices")]
    public void CopyVertices() => Array.Copy(_source, _target, _source.Length);

    [Benchmark(Description = "SetVertices (the engine's mesh write)")]
    public void MeshWrite() => _mesh.SetVertices(_source);

    [Benchmark(Description = "DamageMesh")]
    public void DamageMesh() => _damage.DamageMesh(4f);

    [Benchmark(Description = "OnCollision (whole intake)")]
    public void Intake() => _damage.OnCollision(_hit);

    [Benchmark(Description = "CheckDamageRaw")]
    public void CheckDamageRaw()
    {
        _damage.deformingNow = true;
        _damage.deformed = false;
        _damage.CheckDamageRaw();
    }

    [Benchmark(Description = "CheckDamage, main-thread share per mesh")]
    public void CheckDamageMainThreadShare()
    {
        // The worker pass does this much on the main thread per mesh: rent the pass's copy, hand
        // the worker's result to the mesh, give the copy back. The vertex copying itself runs on
        // the worker task and is not counted here.
        var copy = System.Buffers.ArrayPool<Vector3>.Shared.Rent(_source.Length);
        _mesh.SetVertices(copy.AsSpan(0, _source.Length));
        System.Buffers.ArrayPool<Vector3>.Shared.Return(copy);
    }
}
