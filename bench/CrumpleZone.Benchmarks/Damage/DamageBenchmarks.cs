using System.Numerics;
using System.Runtime.CompilerServices;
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
/// the collision intake (the nearest-vertex test against the mesh as it stands plus the dent
/// loop) and the immediate deformation pass. Each call of the dent and the intake hits the next
/// of <see cref="DamageRig.HitCount"/> points round the body, so every call moves vertices, the
/// nearest-vertex test cannot lean on the vertex that answered last time, and the body fills up
/// with dents the way a crashing car does. The main thread's share of the worker pass is in
/// <see cref="DamagePassShareBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private DamageRig _rig = null!;
    private Vector3[] _target = null!;
    private int _next;

    /// <summary>
    /// The flat sheet puts about 30 % of its vertices inside the dent (a worst case); the car body
    /// is one of the game's own shells, about 20,000 vertices, hit round its sides, nose and tail.
    /// </summary>
    [Params("flat sheet", "car body")]
    public string Body { get; set; } = "flat sheet";

    [GlobalSetup]
    public void Setup()
    {
        _rig = DamageRig.Build(Body);
        _target = new Vector3[_rig.Source.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true, Description = "Array.Copy of the body's vertices")]
    public void CopyVertices() => Array.Copy(_rig.Source, _target, _rig.Source.Length);

    [Benchmark(Description = "SetVertices (the engine's mesh write)")]
    public void MeshWrite() => _rig.Mesh.SetVertices(_rig.Source);

    [Benchmark(Description = "DamageMesh")]
    public void DamageMesh()
    {
        _rig.Aim(_next++);
        _rig.Damage.DamageMesh(4f);
    }

    [Benchmark(Description = "OnCollision (whole intake)")]
    public void Intake() => _rig.Damage.OnCollision(_rig.Hits[_next++ % DamageRig.HitCount]);

    [Benchmark(Description = "CheckDamageRaw")]
    public void CheckDamageRaw()
    {
        _rig.Damage.deformingNow = true;
        _rig.Damage.deformed = false;
        _rig.Damage.CheckDamageRaw();
    }
}

/// <summary>
/// One car in an empty loop with one deformable body (a flat sheet or one of the game's shells)
/// and the points round it that the damage benchmarks hit in turn.
/// </summary>
internal sealed class DamageRig : IDisposable
{
    public const int HitCount = 16;
    private const int SheetVertices = 20_000;

    private DamageRig(GameLoop loop, Zelvo_Damage damage, Mesh mesh, Vector3[] points)
    {
        Loop = loop;
        Damage = damage;
        Mesh = mesh;
        Points = points;
        Hits = points.Select(p => new Collision
        {
            Layer = 0,
            Impulse = new Vector3(0f, 0f, -40000f),
            Contacts = [new ContactPoint(p, -Vector3.UnitZ, null, null, 0f)],
        }).ToArray();
    }

    public GameLoop Loop { get; }

    public Zelvo_Damage Damage { get; }

    /// <summary>The car's own body mesh.</summary>
    public Mesh Mesh { get; }

    /// <summary>The points hit in turn, in world space (the car stands at the origin).</summary>
    public Vector3[] Points { get; }

    /// <summary>One collision at each of <see cref="Points"/>.</summary>
    public Collision[] Hits { get; }

    /// <summary>The stored damaged vertices of the body.</summary>
    public Vector3[] Source => Damage.damagedMeshData![0].meshVerts;

    public static DamageRig Build(string body)
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        var loop = new GameLoop();
        var root = new SceneObject("BenchCar");
        root.AddComponent<Zelvo_CarController>();
        var damageObject = new SceneObject("Damage");
        damageObject.Transform.SetParent(root.Transform, false);
        var damage = damageObject.AddComponent<Zelvo_Damage>();

        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(root.Transform, false);
        var filter = bodyObject.AddComponent<MeshFilter>();
        filter.SharedMesh = body == "car body"
            ? BodyMeshGenerator.Build(new BodyProfile { stations = 178, ringSamples = 112 }, "Body")
            : Sheet();

        Zelvo_SceneManager.Instance.mutlithreadingSupported = false;
        loop.RunFrames(1);
        var mesh = filter.Mesh;
        var points = body == "car body" ? RoundTheBody(mesh.Vertices) : AcrossTheSheet();
        return new DamageRig(loop, damage, mesh, points);
    }

    /// <summary>Makes point <paramref name="k"/> (of the round, in turn) the contact the next dent is made at.</summary>
    public void Aim(int k) => ContactOf(Damage) = new ContactPoint(Points[k % HitCount], -Vector3.UnitZ, null, null, 0f);

    public void Dispose() => Loop.Dispose();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "contactPoint")]
    private static extern ref ContactPoint ContactOf(Zelvo_Damage damage);

    private static Mesh Sheet()
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(SheetVertices));
        var verts = new Vector3[SheetVertices];
        for (int i = 0; i < SheetVertices; i++)
        {
            verts[i] = new Vector3(-2f + (4f * (i % side) / side), 1.5f * (i / side) / side, 2f + (0.05f * MathF.Sin(i)));
        }

        return new Mesh("Body") { Vertices = verts };
    }

    /// <summary>A four by four grid over the sheet.</summary>
    private static Vector3[] AcrossTheSheet()
    {
        var points = new Vector3[HitCount];
        for (int k = 0; k < HitCount; k++)
        {
            points[k] = new Vector3(-1.5f + (k % 4), 0.2f + (0.37f * (k / 4)), 2f);
        }

        return points;
    }

    /// <summary>
    /// Sixteen directions round the body at bumper height, each to the outermost vertex that way:
    /// nose, tail, sides and the corners between.
    /// </summary>
    private static Vector3[] RoundTheBody(Vector3[] verts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verts)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Vector3 centre = (min + max) / 2f;
        float band = min.Y + (0.4f * (max.Y - min.Y));
        float halfBand = 0.08f * (max.Y - min.Y);
        var points = new Vector3[HitCount];
        for (int k = 0; k < HitCount; k++)
        {
            float angle = k * MathF.Tau / HitCount;
            var way = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            float best = float.MinValue;
            foreach (var v in verts)
            {
                float along = Vector2.Dot(new Vector2(v.X - centre.X, v.Z - centre.Z), way);
                if (MathF.Abs(v.Y - band) <= halfBand && along > best)
                {
                    best = along;
                    points[k] = v;
                }
            }
        }

        return points;
    }
}
