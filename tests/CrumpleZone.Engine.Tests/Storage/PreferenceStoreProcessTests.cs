/*
 * Tests the preference store with a separate writer program, so that saved data really crosses a
 * process boundary and a kill really interrupts a write. Each test gives the child a mode and its
 * arguments, waits for it to end, then checks what it printed or opens the same temporary folder
 * and checks what is left there. In the kill loop, the child's printed lines are the record of
 * which saves had returned, and the store must hold at least those. Writer starts the children and
 * ChildRun gathers the output of one of them from the background reader threads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CrumpleZone.Engine.Storage;
using Xunit.Abstractions;

namespace CrumpleZone.Engine.Tests.Storage;

/// <summary>The store across real processes: persistence, and SIGKILL at random moments while saving.</summary>
public sealed class PreferenceStoreProcessTests
{
    private const int Kills = 60;
    private readonly ITestOutputHelper _output;

    public PreferenceStoreProcessTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Values_persist_across_two_processes()
    {
        using var temp = new TempFolder();
        var store = PreferenceStore.Open(temp.Path);
        store.SetInt("fromParent", 41);
        // The save has to be finished before the child starts, because the child reads this value
        // from the same folder.
        store.Save();

        using Process child = Writer.Start("roundtrip", temp.Path);
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        string stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "the child did not exit");
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stdout} {child.StandardError.ReadToEnd()}");
        Assert.Equal("fromParent=41", stdout.Trim());

        using var reopened = PreferenceStore.Open(temp.Path);
        Assert.Equal(41, reopened.GetInt("fromParent"));
        Assert.Equal(42, reopened.GetInt("fromChild"));
        // Comparing bits demands the exact float back, with no tolerance.
        Assert.Equal(BitConverter.SingleToInt32Bits(1f / 3f), BitConverter.SingleToInt32Bits(reopened.GetFloat("childFloat")));
        // -0 and 0 are equal as floats, so only the bits show that the sign survived. The default
        // of 1 would give away a missing key.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(reopened.GetFloat("childNegativeZero", 1f)));
        Assert.Equal("Grüße/../ключ 😀", reopened.GetString("childString"));
    }

    [Fact]
    public void Store_survives_sigkill_at_random_moments_and_keeps_every_returned_save()
    {
        using var temp = new TempFolder();
        // The fixed seed repeats the same delays on each run, though where a kill lands in the
        // child's work still varies.
        var random = new Random(20240611);
        var clock = Stopwatch.StartNew();
        int lastSaved = -1; // highest i whose Save() returned, over all children
        int killsAfterASave = 0;
        int totalSaves = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var run = new ChildRun();
            // Each child carries on after the highest confirmed number: if save 41 had returned,
            // the next child starts at 42. One folder is used throughout, so damage from any kill
            // would show in later rounds.
            using (Process child = Writer.Start("loop", temp.Path, (lastSaved + 1).ToString(CultureInfo.InvariantCulture)))
            {
                child.OutputDataReceived += (_, e) => run.OnLine(e.Data);
                child.ErrorDataReceived += (_, e) => run.OnError(e.Data);
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();

                // Waiting for "ready" keeps the start-up time of the runtime out of the random
                // delay, which would otherwise often end before any save.
                Assert.True(run.Ready.Wait(TimeSpan.FromSeconds(30)), $"kill {kill}: the child never got ready. {run.Errors}");
                // The upper bound is exclusive, so the delay is 20 to 200 ms.
                Thread.Sleep(random.Next(20, 201));
                child.Kill(); // SIGKILL on Unix
                Assert.True(child.WaitForExit(30_000), $"kill {kill}: the child survived the kill");
                // The overload with a timeout can return before the output handlers have finished.
                // Without this second wait the last "saved" line could be missed and LastSaved
                // read too low.
                child.WaitForExit(); // drains the redirected output
                Assert.True(run.Errors.Length == 0, $"kill {kill}: the child reported: {run.Errors}");
            }

            int saved = run.LastSaved;
            // A child killed before its first confirmed save leaves -1. The totals then stay as
            // they are, but the store is still checked against the earlier saves.
            if (saved >= 0)
            {
                Assert.True(saved > lastSaved, $"kill {kill}: saved {saved} after {lastSaved}");
                totalSaves += saved - lastSaved;
                lastSaved = saved;
                killsAfterASave++;
            }

            // The store must load cleanly and hold every value whose save had returned.
            using PreferenceStore store = PreferenceStore.Open(temp.Path);
            Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
            Assert.Empty(Directory.GetFiles(temp.Path, "*foreign*"));
            Assert.Null(store.SavingDisabledReason);
            if (lastSaved >= 0)
            {
                Assert.Equal(temp.File("prefs.db"), store.LoadedFrom);
                // It may be higher than lastSaved, since a child can die after a save is on disk
                // but before its line is printed.
                Assert.True(store.GetInt("last", -1) >= lastSaved, $"kill {kill}: last={store.GetInt("last", -1)} < {lastSaved}");
                for (int i = 0; i <= lastSaved; i++)
                {
                    int got = store.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1);
                    Assert.True(got == i, $"kill {kill}: k{i} = {got}, but its save had returned (last saved {lastSaved})");
                }

                // The float and the string are compared with the stored "last", not with
                // lastSaved, because all three must come from the same save. If last is 7, they
                // must be 7 / 3 and "v7".
                int last = store.GetInt("last");
                Assert.Equal(BitConverter.SingleToInt32Bits(last / 3f), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
                Assert.Equal("v" + last.ToString(CultureInfo.InvariantCulture), store.GetString("s"));
            }
        }

        _output.WriteLine($"{Kills} kills ({killsAfterASave} after at least one save), {totalSaves} saves returned, {clock.Elapsed.TotalSeconds:F1} s");
        // Guards the test itself: if fewer than 30 of the 60 children got as far as a save, the
        // kills proved too little.
        Assert.True(killsAfterASave >= Kills / 2, $"only {killsAfterASave} of {Kills} children saved anything before the kill");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_process_killed_between_the_writes_of_a_batch_leaves_none_of_it(int row)
    {
        using var temp = new TempFolder();
        using (Process child = Writer.Start("batchcrash", temp.Path, row.ToString(CultureInfo.InvariantCulture)))
        {
            Assert.True(child.WaitForExit(30_000), "the child did not die");
            Assert.NotEqual(4, child.ExitCode);
        }

        using var store = PreferenceStore.Open(temp.Path);
        Assert.Empty(Directory.GetFiles(temp.Path, "*corrupt*"));
        // The outcome must be the same whichever row the child dies at: the old amount stands and
        // neither of the other keys exists.
        Assert.Equal(1000, store.GetInt("Money"));
        Assert.False(store.HasKey("Owned"));
        Assert.False(store.HasKey("Loadout"));
    }

    [Theory]
    [InlineData("off", false)]
    [InlineData("on", true)]
    public void With_the_programs_allocator_policy_a_large_block_freed_keeps_the_next_ones_off_the_heap(string policy, bool mapped)
    {
        // On other systems the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A fresh process each: the allocator's state is the process's own.
        using Process child = Writer.Start("heap", policy);
        string stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "the child did not exit");
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stdout} {child.StandardError.ReadToEnd()}");

        // Without the policy the 2 MB block is carved from the heap (where saves fragment it).
        long bytes = long.Parse(stdout.Trim()["mapped ".Length..], CultureInfo.InvariantCulture);
        // With the policy on, the child must report at least 2,097,152 more mapped bytes, the full
        // 2 MB block. With it off, exactly none.
        Assert.True(mapped ? bytes >= 2 * 1024 * 1024 : bytes == 0, $"policy {policy}: {bytes} bytes more mapped");
    }

    /// <summary>What one child printed: "ready", then "saved i" lines.</summary>
    private sealed class ChildRun
    {
        /// <summary>
        /// Guards both the number and the error text, which the output handlers write on background
        /// threads while the test reads them.
        /// </summary>
        private readonly Lock _gate = new();
        private readonly System.Text.StringBuilder _errors = new();
        private int _lastSaved = -1;

        public ManualResetEventSlim Ready { get; } = new();

        public int LastSaved
        {
            get
            {
                lock (_gate)
                {
                    return _lastSaved;
                }
            }
        }

        public string Errors
        {
            get
            {
                lock (_gate)
                {
                    return _errors.ToString();
                }
            }
        }

        public void OnLine(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null)
            {
                return;
            }

            if (line == "ready")
            {
                Ready.Set();
                return;
            }

            // Accepts plain digits only, without sign or spaces, so "saved 12" gives 12 and other
            // output is ignored.
            if (line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int i))
            {
                lock (_gate)
                {
                    // Keeps the highest number, so a line cut short by the kill, such as "saved
                    // 12" for "saved 123", cannot lower it.
                    _lastSaved = Math.Max(_lastSaved, i);
                }
            }
        }

        public void OnError(string? line)
        {
            // The end of the stream and blank lines are left out, because the test treats any
            // collected text as a failure.
            if (!string.IsNullOrEmpty(line))
            {
                lock (_gate)
                {
                    _errors.AppendLine(line);
                }
            }
        }
    }

    /// <summary>Starts the CrumpleZone.PrefsWriter child with the same dotnet host as the tests.</summary>
    private static class Writer
    {
        public static Process Start(params string[] args)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "CrumpleZone.PrefsWriter.dll");
            Assert.True(File.Exists(dll), $"{dll} is missing: the test project references tests/CrumpleZone.PrefsWriter so it is built and copied");
            // Redirecting the streams requires UseShellExecute to be false.
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // The host takes the dll first and passes the rest on to the program. ArgumentList
            // handles the quoting, so paths with spaces arrive whole.
            info.ArgumentList.Add(dll);
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }

            return Process.Start(info) ?? throw new InvalidOperationException("could not start the child");
        }

        /// <summary>
        /// Tries the host named by the environment, then the running process if it is dotnet
        /// itself, then the one belonging to the loaded runtime. If none of these fits, the bare
        /// name leaves the search to the PATH.
        /// </summary>
        private static string DotnetHost()
        {
            string exe = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "dotnet.exe" : "dotnet";
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }

            string? process = Environment.ProcessPath;
            if (process is not null && string.Equals(Path.GetFileName(process), exe, StringComparison.OrdinalIgnoreCase))
            {
                return process;
            }

            // <root>/shared/Microsoft.NETCore.App/<version>/ -> <root>/dotnet
            string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "";
            string candidate = Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", exe));
            return File.Exists(candidate) ? candidate : exe;
        }
    }
}
