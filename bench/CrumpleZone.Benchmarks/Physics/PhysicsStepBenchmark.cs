/*
 * Times one 0.02 s step of the same cars, props and ground on two sides. Setup builds the engine's
 * scene and the bare library world, then steps both until they have settled. RawStep pushes each
 * car through RawWheels before stepping its world, while EngineStep runs a whole loop frame.
 * CarPosition, PropPosition and WheelMounts serve both sides, so the two layouts stay equal; a
 * change to a size or mass has to be made in both set-up methods.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Benchmarks.Physics;

/// <summary>
/// One 50 Hz step of 50 four-wheeled cars and 200 props on a mesh ground, all kept awake:
/// through the engine's loop and components, against the same bodies and wheel rays driven on
/// the physics library directly.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBenchmark
{
    private const int Cars = 50;
    private const int Props = 200;
    private const float Dt = 0.02f;
    private const float GroundSize = 120f;
    private const int GroundCells = 60;

    private GameLoop _loop = null!;
    private World _raw = null!;
    private RigidBody[] _rawCars = null!;
    /// <summary>
    /// The car whose wheels are casting at the moment; RawWheels sets it and the ray filter reads
    /// it.
    /// </summary>
    private RigidBody? _rayIgnore;
    private DynamicTree.RayCastFilterPre _rawRayFilter = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        SetupEngine();
        SetupRaw();
        // A hundred steps are two simulated seconds, in which the bodies drop from their starting
        // heights before anything is measured.
        for (int i = 0; i < 100; i++)
        {
            EngineStep();
            RawStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawStep()
    {
        // The wheel impulses go in before the step, so that this step already moves the cars with
        // them.
        for (int c = 0; c < _rawCars.Length; c++)
        {
            RawWheels(_rawCars[c]);
        }

        _raw.Step(Dt, false);
    }

    [Benchmark]
    public void EngineStep() => _loop.Frame(Dt);

    private void SetupEngine()
    {
        _loop = new GameLoop();
        var ground = new SceneObject("ground");
        // Moves the terrain's corner to -60, -60, so that it covers the same square as the raw
        // ground.
        ground.Transform.Position = new Vector3(-GroundSize / 2f, 0f, -GroundSize / 2f);
        // 61 samples a side enclose 60 cells, each 2 units wide.
        var data = new TerrainData { HeightmapResolution = GroundCells + 1, Size = new Vector3(GroundSize, 1f, GroundSize) };
        ground.AddComponent<Terrain>().TerrainData = data;
        ground.AddComponent<TerrainCollider>();

        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject("car");
            car.Transform.Position = CarPosition(i);
            var shell = car.AddComponent<BoxCollider>();
            shell.Size = new Vector3(1.7f, 0.6f, 4.2f);
            shell.Center = new Vector3(0f, 0.3f, 0f);
            var body = car.AddComponent<PhysicsBody>();
            body.Mass = 1400f;
            foreach (var mount in WheelMounts)
            {
                var w = new SceneObject("wheel");
                w.Transform.SetParent(car.Transform, false);
                w.Transform.LocalPosition = mount;
                w.AddComponent<WheelCollider>().SuspensionDistance = 0.25f;
            }
        }

        for (int i = 0; i < Props; i++)
        {
            var prop = new SceneObject("prop");
            prop.Transform.Position = PropPosition(i);
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            prop.AddComponent<PhysicsBody>().Mass = 20f;
        }

        // A frame of zero length brings the scene up without advancing simulated time.
        _loop.RunFrames(1, 0f);
        PhysicsWorld.For(_loop).AllowSleeping = false;
    }

    private void SetupRaw()
    {
        _raw = new World { SubstepCount = 2, AllowDeactivation = false };
        var vertices = new List<JVector>();
        var indices = new List<int>();
        for (int z = 0; z <= GroundCells; z++)
        {
            for (int x = 0; x <= GroundCells; x++)
            {
                // The grid is centred on the origin: x = 0 gives -60, x = 30 gives 0 and x = 60
                // gives 60.
                vertices.Add(new JVector((x * GroundSize / GroundCells) - (GroundSize / 2f), 0f, (z * GroundSize / GroundCells) - (GroundSize / 2f)));
            }
        }

        for (int z = 0; z < GroundCells; z++)
        {
            for (int x = 0; x < GroundCells; x++)
            {
                // Each row holds 61 vertices, so b lies one row further along Z than a. Cell 0, 0
                // becomes the triangles 0, 61, 62 and 0, 62, 1, both wound so that their normals
                // point up.
                int a = (z * (GroundCells + 1)) + x, b = a + GroundCells + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        var ground = _raw.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(vertices.ToArray(), indices.ToArray(), true)), MassInertiaUpdateMode.Preserve);

        _rawCars = new RigidBody[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var car = _raw.CreateRigidBody();
            car.AddShape(new TransformedShape(new BoxShape(1.7f, 0.6f, 4.2f), new JVector(0f, 0.3f, 0f)));
            // Set after the shape, because adding a shape works the mass out anew from its volume.
            car.SetMassInertia(1400f);
            car.Position = CarPosition(i);
            car.Damping = (0f, 0f);
            _rawCars[i] = car;
        }

        for (int i = 0; i < Props; i++)
        {
            var prop = _raw.CreateRigidBody();
            prop.AddShape(new BoxShape(0.5f));
            prop.SetMassInertia(20f);
            prop.Position = PropPosition(i);
            prop.Damping = (0f, 0f);
        }

        // Lets a ray hit everything but the shapes of the car that casts it. The delegate is made
        // once and reads the field, so no closure is allocated per ray.
        _rawRayFilter = proxy => proxy is not RigidBodyShape s || s.RigidBody != _rayIgnore;
    }

    /// <summary>The minimum a ray wheel does: a ray, a spring-damper push and a sideways grip push.</summary>
    private void RawWheels(RigidBody car)
    {
        _rayIgnore = car;
        JQuaternion q = car.Orientation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, (Quaternion)q);
        Vector3 side = Vector3.Transform(Vector3.UnitX, (Quaternion)q);
        foreach (var mount in WheelMounts)
        {
            Vector3 origin = (Vector3)car.Position + Vector3.Transform(mount, (Quaternion)q);
            // The direction has unit length, so lambda is the distance to the hit. A miss within
            // 0.6 means the wheel is in the air and pushes nothing.
            if (!_raw.DynamicTree.RayCast(origin, -up, 0.6f, _rawRayFilter, null, out _, out _, out float lambda))
            {
                continue;
            }

            Vector3 point = origin - (up * lambda);
            Vector3 v = (Vector3)car.Velocity + Vector3.Cross(car.AngularVelocity, point - (Vector3)car.Position);
            float compression = 0.6f - lambda;
            // At lambda 0.5 the compression is 0.1 and a resting car gets 3500; rising at 0.5
            // takes off 2250 and leaves 1250. The floor of zero keeps the spring from pulling the
            // car down.
            float load = MathF.Max(0f, (35000f * compression) - (4500f * Vector3.Dot(v, up)));
            // The force that would stop a quarter of the car's mass sliding sideways within one
            // step, limited by the load: a slide of 0.1 asks for 1750. The load must not be
            // negative here, or Clamp would throw.
            float grip = Math.Clamp(-Vector3.Dot(v, side) * 350f / Dt, -load, load);
            JVector impulse = ((up * load) + (side * grip)) * Dt;
            JVector at = point;
            car.ApplyImpulse(impulse, at, false);
        }
    }

    private static readonly Vector3[] WheelMounts =
    [
        new(-0.75f, 0f, 1.3f), new(0.75f, 0f, 1.3f), new(-0.75f, 0f, -1.3f), new(0.75f, 0f, -1.3f),
    ];

    /// <summary>
    /// Ten cars to a row, 10 units apart: car 0 stands at -45, -45 and car 49 at 45, -5.
    /// </summary>
    private static Vector3 CarPosition(int i) => new(((i % 10) * 10f) - 45f, 0.6f, ((i / 10) * 10f) - 45f);

    /// <summary>
    /// Twenty props to a row; odd rows start one unit higher, so prop 20 begins at height 1.5.
    /// </summary>
    private static Vector3 PropPosition(int i) => new(((i % 20) * 5f) - 47f, 0.5f + ((i / 20) % 2), ((i / 20) * 10f) - 40f);
}
