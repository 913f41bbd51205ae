using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Benchmarks.Storage;

/// <summary>
/// What a save costs the frame: setting a 20 MB string value and handing it to the store's writer
/// at the end of the frame, beside the same set on an in-memory store (a dictionary write, the
/// least any store can do). The commit itself runs on the writer thread and is waited for outside
/// the measured call.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class PreferenceSaveMainThreadBenchmark
{
    private const int ValueChars = 20 * 1024 * 1024;

    private string _folder = "";
    private PreferenceStore _store = null!;
    private PreferenceStore _memory = null!;
    private string[] _values = [];
    private int _round;
    private double _clock;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "cz-bench-store-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(_folder);
        _store.MinimumFlushInterval = 0;
        _memory = PreferenceStore.InMemory();
        _values = [new string('a', ValueChars), new string('b', ValueChars)];
    }

    [IterationCleanup]
    public void WaitForTheWriter()
    {
        _store.WhenWritten().Wait();
        _round++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "in-memory store: set 20 MB")]
    public void InMemorySet()
    {
        _memory.SetString("Big", _values[_round & 1]);
        _memory.FlushIfDue(_clock += 1);
    }

    [Benchmark(Description = "database store: set 20 MB + end-of-frame hand-off")]
    public void DatabaseSetAndHandOff()
    {
        _store.SetString("Big", _values[_round & 1]);
        _store.FlushIfDue(_clock += 1);
    }
}

/// <summary>
/// A durable commit of one damage record of about 3 MB (the JSON text of a 2 x 20,000-vertex car
/// shell): the store's set + save, waited for until its commit is on disk, beside writing the same
/// UTF-8 bytes with File.WriteAllBytes and flushing them to disk. Each save starts 50 ms after the
/// last, as F5 presses do, so the store's fold of its log after a commit is not counted in the next.
/// </summary>
// Warm-up is long on purpose: the first dozen commits of a process ran two to three times slower
// (code still being compiled up, new files growing), and a session's saves are the warm ones.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 20, iterationCount: 30, invocationCount: 1)]
public class DurableCommitBenchmark
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private string[] _records = [];
    private byte[] _bytes = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "cz-bench-commit-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(_folder);
        _records = [Record(0f), Record(0.01f)];
        _bytes = Encoding.UTF8.GetBytes(_records[0]);
        Console.WriteLine($"// damage record: {_records[0].Length:N0} characters, {_bytes.Length:N0} bytes");
    }

    /// <summary>Saves a player makes are seconds apart: the store's fold of its log after a commit (and the disk) settle before the next one.</summary>
    [IterationCleanup]
    public void Next()
    {
        _round++;
        Thread.Sleep(50);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "File.WriteAllBytes + flush to disk")]
    public void WriteAllBytesAndFlush()
    {
        string path = Path.Combine(_folder, "record.json");
        File.WriteAllBytes(path, _bytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    [Benchmark(Description = "store: set + durable commit")]
    public bool StoreCommit()
    {
        _store.SetString("Car_DamageData", _records[_round & 1]);
        return _store.SaveAsync().GetAwaiter().GetResult();
    }

    private static string Record(float dent)
    {
        const int vertices = 20_000;
        var original = new Vector3[vertices];
        var damaged = new Vector3[vertices];
        var random = new Random(7);
        for (int i = 0; i < vertices; i++)
        {
            original[i] = new Vector3((random.NextSingle() * 1.8f) - 0.9f, random.NextSingle() * 1.4f, (random.NextSingle() * 4.4f) - 2.2f);
            damaged[i] = original[i] + new Vector3(0f, 0f, -dent * random.NextSingle());
        }

        var record = new Zelvo_Damage.DamageData
        {
            originalMeshData = [new Zelvo_Damage.OriginalMeshVerts { meshVerts = original }, new Zelvo_Damage.OriginalMeshVerts { meshVerts = original[..10_000] }],
            damagedMeshData = [new Zelvo_Damage.OriginalMeshVerts { meshVerts = damaged }, new Zelvo_Damage.OriginalMeshVerts { meshVerts = damaged[..10_000] }],
            originalWheelData = [new Zelvo_Damage.OriginalWheelPos(), new Zelvo_Damage.OriginalWheelPos()],
            damagedWheelData = [new Zelvo_Damage.OriginalWheelPos(), new Zelvo_Damage.OriginalWheelPos()],
            lightData = [false, true],
        };
        return Json.ToJson(record);
    }
}
