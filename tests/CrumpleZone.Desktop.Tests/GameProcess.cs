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

            // The game's own exit code goes out through stderr too: xvfb-run reports its own
            // status instead when it fails to clean up after the game has ended.
            start.ArgumentList.Add("sh");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("dotnet \"$@\"; code=$?; echo \"" + ExitMarker + "$code\" >&2; exit $code");
            start.ArgumentList.Add("sh");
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

        return Unwrapped(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts <c>dotnet CrumpleZone.dll args</c> and leaves it running; the caller ends it.</summary>
    public static Running Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return new Running(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Sends <paramref name="signal"/> (TERM, INT, HUP, ...) to a process, as a shell's kill does.</summary>
    public static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    private const string ExitMarker = "crumplezone-test-exit ";

    private static Result Unwrapped(int exitCode, string stdout, string stderr)
    {
        int at = stderr.LastIndexOf(ExitMarker, StringComparison.Ordinal);
        if (at < 0)
        {
            return new Result(exitCode, stdout, stderr);
        }

        int end = stderr.IndexOf('\n', at);
        string line = end < 0 ? stderr[at..] : stderr[at..end];
        int code = int.TryParse(line.AsSpan(ExitMarker.Length), out int game) ? game : exitCode;
        string rest = stderr.Remove(at, (end < 0 ? stderr.Length : end + 1) - at);
        return new Result(code, stdout, rest);
    }

    /// <summary>A game left running: its output as it comes, and the way to wait for its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _stdout = new();
        private readonly System.Text.StringBuilder _stderr = new();
        private readonly Lock _gate = new();

        public Running(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) => Add(_stdout, e.Data);
            _process.ErrorDataReceived += (_, e) => Add(_stderr, e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public string Stdout
        {
            get
            {
                lock (_gate)
                {
                    return _stdout.ToString();
                }
            }
        }

        /// <summary>Waits until the game has printed <paramref name="text"/> on stdout (or has ended); a guard of <see cref="Limit"/> against a hung game.</summary>
        public bool WaitFor(string text)
        {
            var clock = Stopwatch.StartNew();
            while (!Stdout.Contains(text, StringComparison.Ordinal))
            {
                if (_process.HasExited || clock.Elapsed > Limit)
                {
                    return false;
                }

                Thread.Sleep(20);
            }

            return true;
        }

        /// <summary>Waits for the end (within <see cref="Limit"/>, else the game is killed and this throws).</summary>
        public Result Exit()
        {
            if (!_process.WaitForExit(Limit))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not end within {Limit}");
            }

            _process.WaitForExit();
            lock (_gate)
            {
                return new Result(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        private void Add(System.Text.StringBuilder to, string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (_gate)
            {
                to.Append(line).Append('\n');
            }
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The lines written to stderr, without the trailing empty one.</summary>
        public string[] ErrorLines => Stderr.TrimEnd('\n', '\r').Split('\n', StringSplitOptions.None).Where(l => l.Length > 0).ToArray();

        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }
}
