/*
 * Checks how the static log shortens an oversized line and how its file is opened, appended to and
 * closed. The log is shared by the whole process, so the class joins the "Log file" collection,
 * whose members xUnit does not run in parallel with each other. The file tests work in a temporary
 * folder and close the log before they read the result.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Tests.Storage;

namespace CrumpleZone.Engine.Tests.Core;

[Collection("Log file")]
public sealed class LogTests
{
    [Fact]
    public void A_long_line_is_cut_with_its_full_length_noted()
    {
        string marker = Guid.NewGuid().ToString("N");
        // The random marker picks this entry out of whatever else the shared log holds; its 32
        // characters bring the full length to 5,000,032.
        Log.Info(marker + new string('x', 5_000_000));

        var entry = Log.Entries.Last(e => e.Text.StartsWith(marker, StringComparison.Ordinal));
        // The 64 spare characters leave room for the cut note, which is 32 characters long here.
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
        // Writing after the refused open shows that the target is not reached later either.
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
        Log.CloseFile();

        string text = File.ReadAllText(temp.File(Log.FileName));
        Assert.StartsWith("earlier\n", text, StringComparison.Ordinal);
        Assert.Contains("later line", text, StringComparison.Ordinal);
    }
}
