using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Damage;

/// <summary>
/// The dent of a real crash on a real car: the saloon as the game builds it (its body shell and
/// every part and lamp mesh, with the design's own reach, strength and maximum damage), hit
/// head-on at the middle of its nose with the impulse of a 56 km/h barrier crash, beside a plain
/// copy of the shell's vertices. After the first hits most of the front half sits at its maximum
/// damage, the dearest case.
/// </summary>
[MemoryDiagnoser]
public class DesignDentBenchmarks
{
    private GameLoop _loop = null!;
    private Zelvo_Damage _damage = null!;
    private Collision _hit = null!;
    private Vector3[] _source = null!;
    private Vector3[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        PreferenceStore.Shared = PreferenceStore.InMemory();
        _loop = new GameLoop();
        var car = Zelvo_CarSpawner.SpawnVehicle(Saloon.Create(), Vector3.Zero, Quaternion.Identity, false, false, false)!;
        Zelvo_SceneManager.Instance.mutlithreadingSupported = false;
        _loop.RunFrames(2);
        _damage = car.Damage!;
        var shell = Zelvo_GetBounds.GetBiggestMesh(car.Transform)!;
        var box = shell.SharedMesh!.Bounds;
        Vector3 contact = car.Transform.TransformPoint(new Vector3(box.Center.X, box.Min.Y + (0.5f * box.Size.Y), box.Max.Z));
        _hit = new Collision
        {
            Layer = 0,
            Impulse = new Vector3(0f, 0f, -25000f),
            Contacts = [new ContactPoint(contact, -Vector3.UnitZ, null, null, 0f)],
        };
        for (int i = 0; i < 4; i++)
        {
            _damage.OnCollision(_hit);
        }

        _source = _damage.damagedMeshData![Array.IndexOf(_damage.meshFilters, shell)].meshVerts;
        _target = new Vector3[_source.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true, Description = "Array.Copy of the shell's vertices")]
    public void CopyVertices() => Array.Copy(_source, _target, _source.Length);

    [Benchmark(Description = "OnCollision (whole intake, every mesh of the car)")]
    public void Intake() => _damage.OnCollision(_hit);
}
