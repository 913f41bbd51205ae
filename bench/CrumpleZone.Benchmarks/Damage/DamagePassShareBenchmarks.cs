using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace CrumpleZone.Benchmarks.Damage;

/// <summary>
/// What the worker-task deformation pass, <c>CheckDamage</c>, costs the main thread for one
/// 20,000-vertex body: the part up to its worker task (which copies the stored vertices on a
/// worker thread) and the part after it, where the continuation writes the mesh in a later frame.
/// Each part is one timed call of the real code, so every iteration is one call with the rest
/// of the pass done in the iteration's set-up and clean-up, the baseline included.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(200)]
public class DamagePassShareBenchmarks
{
    private DamageRig _rig = null!;
    private Vector3[] _target = null!;

    [Params("car body")]
    public string Body { get; set; } = "car body";

    [GlobalSetup]
    public void Setup()
    {
        _rig = DamageRig.Build(Body);
        _target = new Vector3[_rig.Source.Length];
        SynchronizationContext.SetSynchronizationContext(_rig.Loop.MainThread);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true, Description = "Array.Copy of the body's vertices")]
    public void CopyVertices() => Array.Copy(_rig.Source, _target, _rig.Source.Length);

    [IterationSetup(Target = nameof(StartPass))]
    public void BeforeStart()
    {
        Settle();
        Pending();
    }

    /// <summary>From the call to the worker task's start: the pass's bookkeeping, the rented copy, handing out the stored array.</summary>
    [Benchmark(Description = "CheckDamage, main thread up to its worker task")]
    public void StartPass() => _rig.Damage.CheckDamage();

    [IterationCleanup(Target = nameof(StartPass))]
    public void AfterStart() => Settle();

    [IterationSetup(Target = nameof(FinishPass))]
    public void BeforeFinish()
    {
        // A worker that wins the race with the await leaves nothing to resume; start again then.
        do
        {
            Settle();
            Pending();
            _rig.Damage.CheckDamage();
            var wait = new SpinWait();
            while (_rig.Loop.MainThread.Pending == 0 && _rig.Damage.PassesUnderWay)
            {
                wait.SpinOnce();
            }
        }
        while (_rig.Loop.MainThread.Pending == 0);
    }

    /// <summary>The continuation, as the next frame runs it: taking the array back, the mesh write, the wheels.</summary>
    [Benchmark(Description = "CheckDamage, main thread after it (the mesh write)")]
    public void FinishPass()
    {
        _rig.Loop.MainThread.BeginFrame();
        _rig.Loop.MainThread.RunPending(static e => throw e);
    }

    [IterationCleanup(Target = nameof(FinishPass))]
    public void AfterFinish() => Settle();

    private void Pending()
    {
        _rig.Damage.deformingNow = true;
        _rig.Damage.deformed = false;
    }

    /// <summary>Lets any pass under way finish, running its continuations as frames would.</summary>
    private void Settle()
    {
        var wait = new SpinWait();
        while (_rig.Damage.PassesUnderWay || _rig.Loop.MainThread.Pending > 0)
        {
            if (_rig.Loop.MainThread.Pending > 0)
            {
                _rig.Loop.MainThread.BeginFrame();
                _rig.Loop.MainThread.RunPending(static e => throw e);
            }
            else
            {
                wait.SpinOnce();
            }
        }
    }
}
