/*
 * Times frames by hand, one car count after another, and prints one line of figures per measured
 * run. Run reads the options, then takes one of two paths: the kit-car set-up in ten consecutive
 * blocks, or the crash course with sorted per-frame times, allocations and damage counts. Both
 * paths start a PhysicsStopwatch only after their set-up has run its warm-up frames, so its
 * running totals cover measured frames. Those totals are divided by the frame count to give
 * physics time per frame.
 */
using System.Diagnostics;
using System.Globalization;
using CrumpleZone.Engine.Core;
using CrumpleZone.Game.Gameplay;

namespace CrumpleZone.Benchmarks.Scenes;

/// <summary>
/// Stopwatch frame times of the crash course at several sizes in one process, with the physics
/// step timed apart from the rest of the frame: <c>crash-frames [--frames N] [--cars 20,40]</c>.
/// With <c>--kit</c> it runs the kit-car frame benchmark's set-up instead, in ten blocks of N
/// frames, to show how its cost moves as the circling cars wander.
/// </summary>
internal static class CrashFrameTimes
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 600;
        string sizes = "20,40";
        // The bound leaves room for a value after each option, so an option that comes last is
        // ignored and its default stays.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--cars")
            {
                sizes = args[i + 1];
            }
        }

        if (args.Contains("--kit"))
        {
            foreach (var part in sizes.Split(','))
            {
                // No benchmark runner is involved here, so set-up, frames and clean-up are called
                // by hand in that order. Setup throws if any car is too slow, which ends the run.
                var kit = new VehicleKit.KitCarsFrameBenchmark { Cars = int.Parse(part, CultureInfo.InvariantCulture) };
                kit.Setup();
                var kitPhysics = PhysicsStopwatch.Start();
                for (int block = 0; block < 10; block++)
                {
                    // The stopwatch adds up over all ten blocks, so each block subtracts its
                    // starting total. The step count is printed as it stands and keeps growing
                    // from block to block.
                    double before = kitPhysics.Milliseconds;
                    long start = Stopwatch.GetTimestamp();
                    for (int i = 0; i < frames; i++)
                    {
                        kit.Frame();
                    }

                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{part} kit cars, block {block}: mean {ms / frames:0.000} ms, physics {(kitPhysics.Milliseconds - before) / frames:0.000} ms, {kitPhysics.Steps} steps, {Speeds(kit.Loop)}"));
                }

                kit.Cleanup();
            }

            return 0;
        }

        foreach (var part in sizes.Split(','))
        {
            int cars = int.Parse(part, CultureInfo.InvariantCulture);
            using var loop = CrashScene.Start(cars, out var course);
            using var damage = new DamageCounter(loop);
            var physics = PhysicsStopwatch.Start();
            // Crashes from the warm-up are already in the course's count and are subtracted when
            // printing.
            int crashesBefore = course.Crashes;
            var times = new double[frames];
            long allocated = 0;
            for (int i = 0; i < frames; i++)
            {
                // Counts this thread's allocations only; the counter is read outside the timed
                // span.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                loop.Frame(Dt);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                damage.EndFrame();
            }

            double total = times.Sum();
            // Sorting turns indexes into ranks: with 600 frames the median is times[300] and p95
            // is times[570].
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cars} cars: median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, mean {total / frames:0.000} ms, physics {physics.Milliseconds / frames:0.000} ms a frame, {allocated / (double)frames:0} B a frame, {course.Crashes - crashesBefore} crashes, {loop.AllObjects().Count} objects; {damage.Report()}"));
        }

        return 0;
    }

    private static string Speeds(GameLoop loop)
    {
        var cars = loop.FindAll<CrumpleZone.Game.VehicleKit.Zelvo_CarController>();
        float slow = float.MaxValue, fast = 0f, low = float.MaxValue, far = 0f;
        foreach (var car in cars)
        {
            low = MathF.Min(low, car.Transform.Position.Y);
            far = MathF.Max(far, car.Transform.Position.Length());
            // A car without a rigid body counts as standing still, which pulls the slowest speed
            // to 0.
            float v = car.Rigid?.Velocity.Length() ?? 0f;
            slow = MathF.Min(slow, v);
            fast = MathF.Max(fast, v);
        }

        return string.Create(CultureInfo.InvariantCulture, $"{cars.Count} cars at {slow:0.0} to {fast:0.0} m/s, lowest y {low:0.0}, farthest {far:0} m");
    }

    /// <summary>
    /// Times the physics world's step from outside: the last physics-step hook of the frame notes
    /// the time, and a routine waiting for the step notes it again after the world has run.
    /// </summary>
    private sealed class PhysicsStopwatch : Component
    {
        /// <summary>
        /// One shared instance, so that waiting does not add a new object per step to the
        /// allocation figures.
        /// </summary>
        private static readonly WaitPhysicsStep Step = new();
        private long _start;

        public double Milliseconds { get; private set; }

        public int Steps { get; private set; }

        public static PhysicsStopwatch Start()
        {
            var watch = new SceneObject("Physics Stopwatch").AddComponent<PhysicsStopwatch>();
            watch.StartRoutine(watch.Watch());
            return watch;
        }

        protected internal override void OnPhysicsStep() => _start = Stopwatch.GetTimestamp();

        private System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                // Resumes once per physics step, so a frame with two steps adds two intervals,
                // each measured from the latest _start.
                yield return Step;
                Milliseconds += Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
                Steps++;
            }
        }
    }
}
