using BenchmarkDotNet.Running;

namespace CrumpleZone.Benchmarks;

/// <summary>Runs the suites of this assembly chosen on the command line (for example --filter '*HookDispatch*').</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
