using BenchmarkDotNet.Attributes;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Benchmarks.Core;

/// <summary>
/// What one frame of the loop costs over calling the same update hook on the same components
/// by hand: the filtering, the error guard and every empty phase around the updates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class HookDispatchBenchmark
{
    private const int ComponentCount = 10_000;

    private GameLoop _loop = null!;
    private Component[] _components = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _loop = new GameLoop();
        // Held as the base type, as the loop holds them, so the baseline makes a real virtual call.
        _components = new Component[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
        {
            _components[i] = new SceneObject("ticker").AddComponent<Ticker>();
        }

        // Past the start-up hooks, so every measured frame is a steady one.
        _loop.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var components = _components;
        for (int i = 0; i < components.Length; i++)
        {
            components[i].OnUpdate();
        }
    }

    [Benchmark]
    public void LoopFrame() => _loop.Frame(1f / 60f);
}
