using System.Globalization;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Soak;

/// <summary>
/// A long headless crash run on the proving ground: a <see cref="CrashCourse"/> of road cars
/// crashes for a number of simulated minutes with a repair of every car at a fixed interval, and
/// the run notes, each simulated minute, the managed heap, the working set and the loose bodies.
/// At the end it checks every stored body vertex of every car: finite, and no farther from its
/// undamaged place than the car's <c>maximumDamage</c>. Every line goes to the log and to
/// <see cref="Report"/>.
/// </summary>
public sealed class CrashSoak
{
    private const float Dt = 1f / 60f;

    /// <summary>Cars on the course (20 by default).</summary>
    public int cars = 20;

    /// <summary>Seconds of simulated time between repairs of every car (30 by default).</summary>
    public float repairEverySeconds = 30f;

    /// <summary>Where each line of the report goes as well as the log (the program prints them).</summary>
    public Action<string> Report = _ => { };

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Every collision a car of the course began.</summary>
    public long Collisions { get; private set; }

    /// <summary>Repairs of every car so far.</summary>
    public int Repairs { get; private set; }

    /// <summary>Errors logged during the run.</summary>
    public int Errors { get; private set; }

    /// <summary>Stored vertices that were not finite or were past <c>maximumDamage</c> from their undamaged place.</summary>
    public long BadVertices { get; private set; }

    /// <summary>Stored body vertices checked at the end.</summary>
    public long CheckedVertices { get; private set; }

    /// <summary>One entry per simulated minute, in order.</summary>
    public readonly List<MinuteFigures> minutes = new();

    // How far each stored vertex of one mesh has moved, reused mesh after mesh.
    private float[] _moved = [];

    /// <summary>One simulated minute's figures.</summary>
    public readonly record struct MinuteFigures(int Minute, long HeapBytes, long WorkingSetBytes, int LooseBodies);

    /// <summary>
    /// Runs the soak on <paramref name="loop"/> for <paramref name="simulatedMinutes"/>; the caller
    /// owns the loop, its preference store and its log. True when nothing went wrong: no errors
    /// logged and every vertex in bounds.
    /// </summary>
    public bool Run(GameLoop loop, float simulatedMinutes)
    {
        void OnCollision(Zelvo_CarController car, Collision collision) => Collisions++;
        void OnLogged(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                Errors++;
            }
        }

        Log.Logged += OnLogged;
        Zelvo_Events.OnZelvoCollision += OnCollision;
        try
        {
            loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
            loop.RunFrames(2, Dt);
            var course = new SceneObject("Crash Course").AddComponent<CrashCourse>().Populate(cars);
            Line($"soak: {course.cars.Count} cars crashing on the proving ground for {simulatedMinutes.ToString("0.##", CultureInfo.InvariantCulture)} simulated minutes, a repair every {repairEverySeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");

            long total = (long)MathF.Round(simulatedMinutes * 60f / Dt);
            long perMinute = (long)MathF.Round(60f / Dt);
            long perRepair = Math.Max(1L, (long)MathF.Round(repairEverySeconds / Dt));
            for (long frame = 1; frame <= total && !loop.QuitRequested; frame++)
            {
                loop.Frame(Dt);
                Frames++;
                if (frame % perRepair == 0)
                {
                    course.RepairAll();
                    Repairs++;
                }

                if (frame % perMinute == 0 || frame == total)
                {
                    Minute(loop, (int)((frame + perMinute - 1) / perMinute));
                }
            }

            CheckVertices(course);
            Line(string.Create(CultureInfo.InvariantCulture,
                $"soak done: {Frames} frames, {Collisions} collisions ({course.Crashes} hard), {Repairs} repairs, {CheckedVertices} vertices checked, {BadVertices} out of bounds or not finite, {LooseBodies(loop)} loose bodies, {Errors} errors"));
            return Errors == 0 && BadVertices == 0;
        }
        finally
        {
            Zelvo_Events.OnZelvoCollision -= OnCollision;
            Log.Logged -= OnLogged;
        }
    }

    private void Minute(GameLoop loop, int minute)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long workingSet = Environment.WorkingSet;
        int loose = LooseBodies(loop);
        minutes.Add(new MinuteFigures(minute, heap, workingSet, loose));
        Line(string.Create(CultureInfo.InvariantCulture,
            $"soak minute {minute}: managed heap {heap / 1048576.0:0.0} MB, working set {workingSet / 1048576.0:0.0} MB, loose bodies {loose}, {Frames} frames, {Collisions} collisions"));
    }

    /// <summary>Torn-off wheels still lying about and body parts fallen off their cars.</summary>
    public static int LooseBodies(GameLoop loop)
    {
        int fallen = 0;
        foreach (var part in loop.FindAll<Zelvo_DetachablePart>())
        {
            if (part.detached)
            {
                fallen++;
            }
        }

        return fallen + LooseDebris.Instance.Count;
    }

    private void CheckVertices(CrashCourse course)
    {
        foreach (var car in course.cars)
        {
            var damage = car.Damage;
            if (damage?.originalMeshData is not { } undamaged || damage.damagedMeshData is not { } damaged)
            {
                continue;
            }

            // The limit is kept in float arithmetic: allow its rounding.
            float limit = damage.maximumDamage > 0f ? (damage.maximumDamage * 1.0001f) + 1e-5f : float.PositiveInfinity;
            for (int m = 0; m < undamaged.Length && m < damaged.Length; m++)
            {
                var home = undamaged[m]?.meshVerts ?? [];
                var now = damaged[m]?.meshVerts ?? [];
                int count = Math.Min(home.Length, now.Length);
                if (_moved.Length < count)
                {
                    _moved = new float[count];
                }

                VertexDisplacement.Measure(home, now, _moved.AsSpan(0, count));
                for (int v = 0; v < count; v++)
                {
                    CheckedVertices++;
                    var p = now[v];
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || _moved[v] > limit)
                    {
                        BadVertices++;
                    }
                }
            }
        }
    }

    private void Line(string text)
    {
        Log.Info(text);
        Report(text);
    }
}
