/*
 * Checks what Log keeps of a long line, which targets it refuses to open as its file, and what
 * happens when writing fails. Log is static, so its entries and its open file are state shared
 * between tests. The file tests place something under Log.FileName in a temporary folder, call
 * OpenFile, log a line and then look at the file. A refusal must throw and also leave later Info
 * calls without a file to write to.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Tests.Storage;

namespace CrumpleZone.Engine.Tests.Core;

/// <summary>
/// xunit does not run tests of one collection in parallel, which keeps tests that open or close the
/// one static log file from disturbing each other.
/// </summary>
[Collection("Log file")]
public sealed class LogTests
{
    [Fact]
    public void A_long_line_is_cut_with_its_full_length_noted()
    {
        string marker = Guid.NewGuid().ToString("N");
        Log.Info(marker + new string('x', 5_000_000));

        // The random marker picks out this test's entry, since other tests may have added lines to
        // the same list.
        var entry = Log.Entries.Last(e => e.Text.StartsWith(marker, StringComparison.Ordinal));
        // The 64 spare characters leave room for the note appended after the cut. With the
        // 32-character marker, that note must give a full length of 5000032.
        Assert.True(entry.Text.Length < Log.MaxTextLength + 64, $"{entry.Text.Length} characters kept");
        Assert.EndsWith($"[cut: {5_000_000 + marker.Length} characters in all]", entry.Text, StringComparison.Ordinal);
        Assert.Equal("short", Log.Cut("short"));
    }

    [Fact]
    public void The_log_file_is_not_opened_through_a_symbolic_link()
    {
        using var temp = new TempFolder();
        string target = temp.File("target.txt");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(temp.File(Log.FileName), target);

        var e = Assert.Throws<IOException>(() => Log.OpenFile(temp.Path));
        // Logging after the refusal shows that no handle to the target was kept.
        Log.Info("not into the target");
        Log.CloseFile();

        Assert.Contains("symbolic link", e.Message, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(target));
    }

    [Fact]
    public void The_log_file_appends()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(Log.FileName), "earlier\n");

        Log.OpenFile(temp.Path);
        Log.Info("later line");
        // The file is closed before it is read, so the line is on disk and the file is free to
        // open.
        Log.CloseFile();

        string text = File.ReadAllText(temp.File(Log.FileName));
        Assert.StartsWith("earlier\n", text, StringComparison.Ordinal);
        Assert.Contains("later line", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_file_is_not_written_through_a_second_name(bool fifo)
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("target.txt");
        File.WriteAllText(target, "keep");
        string log = temp.File(Log.FileName);
        // Either creates a named pipe at the log's path or makes that path a hard link to the
        // target. The exit code is checked so that a failed setup is not taken for a refusal.
        var tool = System.Diagnostics.Process.Start(fifo ? "mkfifo" : "ln", fifo ? [log] : [target, log])!;
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);

        var e = Assert.Throws<IOException>(() => Log.OpenFile(temp.Path));
        Log.Info("not into the target");

        Assert.Contains(fifo ? "is not a regular file" : "has another name elsewhere (a hard link)", e.Message, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.False(Log.WritesFile);
    }

    [Fact]
    public void A_log_file_that_cannot_take_another_line_is_closed_and_the_game_goes_on()
    {
        // The system's always-full device: every write fails as on a full disk.
        PlayerNotice.Clear();
        Log.UseFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");

        Log.Info("the disk is full");
        Log.Info("and the game goes on");

        Assert.False(Log.WritesFile);
        // Two lines are logged but there is one warning: the first failure closes the file, so the
        // second line goes to memory only.
        Assert.Equal(1, Log.Count("The log file '/dev/full' cannot take another line (No space left on device", LogLevel.Warning));
        Assert.True(Log.Contains("and the game goes on", LogLevel.Info));
        Assert.Contains("cannot take another line", PlayerNotice.Current.Text, StringComparison.Ordinal);
        // The notice is static too, so it is cleared here to keep it out of later tests.
        PlayerNotice.Clear();
    }
}
