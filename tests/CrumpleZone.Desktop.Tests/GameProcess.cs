using System.Diagnostics;

namespace CrumpleZone.Desktop.Tests;

/// <summary>Runs the built program (CrumpleZone.dll next to the tests) as a separate process, as a player or a tool would.</summary>
internal static class GameProcess
{
    // A guard against a hung game, not a speed check: a healthy run takes a few seconds.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "CrumpleZone.dll");

    /// <summary>Runs <c>dotnet CrumpleZone.dll args</c>, or, with <paramref name="wrapper"/>, <c>wrapper... dotnet CrumpleZone.dll args</c>.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo
        {
            FileName = wrapper is null ? "dotnet" : wrapper[0],
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (string w in wrapper.Skip(1))
            {
                start.ArgumentList.Add(w);
            }

            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {Limit}: {string.Join(' ', args)}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The lines written to stderr, without the trailing empty one.</summary>
        public string[] ErrorLines => Stderr.TrimEnd('\n', '\r').Split('\n', StringSplitOptions.None).Where(l => l.Length > 0).ToArray();

        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }
}
