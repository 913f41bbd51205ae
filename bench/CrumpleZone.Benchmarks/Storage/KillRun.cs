/*
 * Tests crash durability with two processes that share a store folder and talk only through the
 * child's standard output. Run starts one child per round through Start, judges the "loaded" line
 * against the highest save number it has read so far, kills the child and carries that number into
 * the next round. Child builds the same car each time with BuildCar, decodes the loaded dents back
 * into a number, then saves upwards from the number it was given. Frames and Until drive the game
 * loop by hand, since loading and saving finish over several frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Benchmarks.Storage;

/// <summary>
/// The kill run: a child process saves a car's damage over and over through the game's own save
/// (the worker form, "Damage Saved For" after the durable commit) and prints "saved i" when the
/// log reports save i; the parent kills it with SIGKILL at a random moment, and the next child
/// first opens the store and loads the damage, which must come back readable and no older than
/// the last reported save. Every save dents two vertices by an amount that spells i, so the
/// loaded shape tells which save it is.
/// Run: <c>dotnet run -c Release --project bench/CrumpleZone.Benchmarks -- kill-run 500</c>.
/// </summary>
public static class KillRun
{
    private const string SaveName = "Kill";
    private const float Step = 0.001f;
    /// <summary>
    /// Base of the two-digit code for a save number: vertex 0 holds i % 400 and vertex 1 holds i /
    /// 400 % 400, so numbers are distinct up to 159,999. The deepest dent is 400 steps, 0.4 units.
    /// </summary>
    private const int Spell = 400;

    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        bool verbose = args.Length > 1 && args[1] == "verbose";
        string folder = Path.Combine(Path.GetTempPath(), "cz-kill-run-" + Guid.NewGuid().ToString("N"));
        var random = new Random(20261224);
        var clock = Stopwatch.StartNew();
        // Save numbers start at 0, so -1 means nothing reported yet; it equals what a child prints
        // when the store holds no damage.
        int reported = -1, unreadable = 0, missing = 0, killsAfterASave = 0;
        // Runs kills + 1 children: the extra one only loads, to check the store left by the final
        // kill.
        for (int kill = 0; kill <= kills; kill++)
        {
            bool last = kill == kills;
            using var child = Start("kill-child", folder, (reported + 1).ToString(CultureInfo.InvariantCulture), last ? "load-only" : "save");
            int loaded = int.MinValue;
            int saved = reported;
            string? failure = null;
            var ready = new ManualResetEventSlim();
            // Runs on another thread as lines arrive, so it is attached before reading begins.
            // Data is null when the stream ends, hence the empty string.
            child.OutputDataReceived += (_, e) =>
            {
                string line = e.Data ?? "";
                if (line.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    loaded = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                    ready.Set();
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    saved = Math.Max(saved, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                }
                else if (line.StartsWith("unreadable", StringComparison.Ordinal))
                {
                    failure = line;
                    ready.Set();
                }
            };
            child.BeginOutputReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(60)))
            {
                failure = "the child never loaded";
            }

            // A failed round is counted here only; loaded may still be int.MinValue then and would
            // otherwise count as a missing save too.
            if (failure is not null || Directory.GetFiles(folder, "*corrupt*").Length > 0)
            {
                unreadable++;
                Console.WriteLine($"kill {kill}: unreadable store: {failure ?? "a corrupt file was set aside"}");
            }
            else if (loaded < reported)
            {
                missing++;
                Console.WriteLine($"kill {kill}: loaded save {loaded}, but save {reported} had been reported");
            }

            if (verbose)
            {
                Console.WriteLine($"kill {kill}: loaded save {loaded}, last reported {reported}");
            }

            if (!last)
            {
                // Waits 0 to 399 ms, so the kill can land before, during or after a save. The
                // fixed seed repeats the delays, not the exact point reached.
                Thread.Sleep(random.Next(0, 400));
                child.Kill();
            }

            // Without a timeout this also waits until the redirected output has been read to its
            // end, so saved is final before it is compared and carried over.
            child.WaitForExit();
            if (saved > reported)
            {
                killsAfterASave++;
            }

            reported = saved;
        }

        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s: {reported + 1} saves reported ({killsAfterASave} kills came after at least one), {unreadable} unreadable stores, {missing} reported saves missing");
        Directory.Delete(folder, recursive: true);
        return unreadable == 0 && missing == 0 ? 0 : 1;
    }

    /// <summary>The child: open, load what is saved (printing which save it is), then save and report until killed.</summary>
    public static int Child(string[] args)
    {
        // Arguments are the store folder, the first save number to write, and "save" or another
        // word for loading only. The parent goes by the printed lines and doesn't read the exit
        // codes.
        string folder = args[0];
        int first = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool save = args[2] == "save";
        Log.ConsoleEnabled = false;
        var store = PreferenceStore.Open(folder);
        if (store.SavingDisabledReason is { } why)
        {
            Console.WriteLine("unreadable " + why);
            return 3;
        }

        PreferenceStore.Shared = store;
        using var loop = new GameLoop();
        var (damage, original) = BuildCar();
        Frames(loop, 2);

        int loaded = -1;
        if (store.HasKey(SaveName + "_DamageData"))
        {
            damage.Load();
            int errors = Log.Count("", LogLevel.Error);
            Until(loop, () => Log.Contains("Damage data loaded") || Log.Count("", LogLevel.Error) > errors);
            if (!Log.Contains("Damage data loaded"))
            {
                Console.WriteLine("unreadable " + Log.Entries.Last(e => e.Level == LogLevel.Error).Text);
                return 4;
            }

            var dented = damage.damagedMeshData![0].meshVerts;
            // Reverses the dents made below. Save 1234 dents vertex 0 by 35 steps and vertex 1 by
            // 4, giving low 34 and high 3, and 3 * 400 + 34 = 1234. Rounding absorbs float error.
            // An undented shape gives -401, which is below any reported number.
            int low = (int)MathF.Round((original[0].Z - dented[0].Z) / Step) - 1;
            int high = (int)MathF.Round((original[1].Z - dented[1].Z) / Step) - 1;
            loaded = (high * Spell) + low;
        }

        Console.WriteLine("loaded " + loaded.ToString(CultureInfo.InvariantCulture));
        for (int i = first; save; i++)
        {
            var verts = damage.damagedMeshData![0].meshVerts;
            // Dents are taken from the original position, so they don't add up and the shape
            // depends on i alone. The + 1 keeps digit 0 visible as a dent.
            verts[0] = original[0] - new Vector3(0f, 0f, Step * ((i % Spell) + 1));
            verts[1] = original[1] - new Vector3(0f, 0f, Step * ((i / Spell % Spell) + 1));
            // Counted before Save, so the wait ends on a new report and not on one left by an
            // earlier pass.
            int reports = Log.Count("Damage Saved For");
            damage.Save();
            Until(loop, () => Log.Count("Damage Saved For") > reports || Log.Contains("couldn't be saved"));
            Console.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }

    private static (Zelvo_Damage Damage, Vector3[] Original) BuildCar()
    {
        var root = new SceneObject("KillCar");
        root.AddComponent<Zelvo_CarController>();
        var damageObject = new SceneObject("Damage");
        damageObject.Transform.SetParent(root.Transform, false);
        var damage = damageObject.AddComponent<Zelvo_Damage>();
        damage.saveName = SaveName;

        var verts = new Vector3[20_000];
        for (int i = 0; i < verts.Length; i++)
        {
            // Lays the vertices out in rows of 142. The sine term ripples Z between 1.95 and 2.05,
            // so the sheet isn't flat.
            verts[i] = new Vector3(-1f + (2f * (i % 142) / 142f), 1.2f * (i / 142) / 142f, 2f + (0.05f * MathF.Sin(i)));
        }

        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().SharedMesh = new Mesh("Body") { Vertices = verts };
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0.8f, 0f, 1.2f);
        wheel.AddComponent<WheelCollider>();
        wheel.AddComponent<Zelvo_WheelCollider>();
        // The clone keeps the undented positions apart from the array given to the mesh; dents are
        // written and decoded against it.
        return (damage, (Vector3[])verts.Clone());
    }

    private static void Frames(GameLoop loop, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Set again before each frame, so a change made during one frame doesn't carry into
            // the next.
            Zelvo_SceneManager.Instance.mutlithreadingSupported = true;
            loop.RunFrames(1);
        }
    }

    private static void Until(GameLoop loop, Func<bool> done)
    {
        // Tests before the first frame, so a condition already met costs none. The 1 ms sleep
        // leaves other threads time to work between frames.
        while (!done())
        {
            Frames(loop, 1);
            Thread.Sleep(1);
        }
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // When the host is dotnet itself, it needs the assembly path as its first argument; the
        // program's own executable takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
        {
            info.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        }

        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
    }
}
