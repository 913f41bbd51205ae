using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>
/// A virtual X display of the test process's own, so that the README's plain test command runs
/// the tests that draw in this process wherever Xvfb is installed, as the tests that start the
/// program already do through xvfb-run. Started once, only when the process has no DISPLAY; it
/// ends with the test process (it waits on a pipe the process holds).
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lock Gate = new();
    private static Process? _server;
    private static bool _tried;
    private static IntPtr _keeper;

    /// <summary>
    /// Why a test that draws in this process cannot run here (after a virtual display was tried),
    /// or null when it can. The first display found is held open for the whole run: an X server
    /// (xvfb-run's too) resets itself each time its last client leaves and refuses connections
    /// meanwhile, and the tests open and close many windows and checks one after another.
    /// </summary>
    public static string? SkipReason()
    {
        _ = EnsureForThisProcess();
        lock (Gate)
        {
            if (_keeper == IntPtr.Zero && OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                try
                {
                    _keeper = XOpenDisplay(IntPtr.Zero);
                }
                catch (DllNotFoundException)
                {
                }
            }
        }

        return DesktopHost.CheckDisplay() is { } reason
            ? reason + " Install xvfb (apt-get install xvfb) for these tests to draw on a virtual display of their own."
            : null;
    }

    /// <summary>Makes sure DISPLAY names a display when none is set and Xvfb can give one; says what it did, or null.</summary>
    public static string? EnsureForThisProcess()
    {
        lock (Gate)
        {
            if (_tried || !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Find("Xvfb") is not { } xvfb)
            {
                _tried = true;
                return null;
            }

            _tried = true;
            var start = new ProcessStartInfo("sh")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };

            // Xvfb picks a free display and writes its number on fd 3 once it takes connections;
            // the shell kills it as soon as the pipe from this process closes.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"'{xvfb}' -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>&1 1>/dev/null 2>/dev/null & x=$!; read _; kill $x");
            var server = Process.Start(start);
            if (server is null)
            {
                return null;
            }

            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
            {
                server.Kill(entireProcessTree: true);
                return null;
            }

            _server = server;
            string display = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

            SetDisplay(display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $"started Xvfb on display {display} for the tests that draw in this process";
        }
    }

    private static void Stop()
    {
        try
        {
            _server?.StandardInput.Close();
            _server?.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? Find(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Sets (or, with null, removes) DISPLAY for this process: the window library reads the process's own environment, which .NET's copy does not change.</summary>
    public static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        _ = value is null ? UnsetEnv("DISPLAY") : SetEnv("DISPLAY", value, 1);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
