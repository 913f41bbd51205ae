/*
 * Checks which directory DataFolder.Resolve picks, and that it exists afterwards: an explicit
 * override, XDG_DATA_HOME on Linux, or .local/share under HOME. The environment is passed in as a
 * lookup function and the platform as a flag, so the Linux cases do not depend on the machine's
 * real variables.
 */
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Fact]
    public void Override_is_used_and_created()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");

        string folder = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Linux_uses_xdg_data_home()
    {
        using var temp = new TempFolder();
        string xdg = Path.Combine(temp.Path, "xdg");

        string folder = DataFolder.Resolve(null, name => name == "XDG_DATA_HOME" ? xdg : null, isLinux: true);

        Assert.Equal(Path.Combine(xdg, "CrumpleZone"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/path")]
    public void Linux_falls_back_to_local_share_under_home(string? xdg)
    {
        using var temp = new TempFolder();
        string home = Path.Combine(temp.Path, "home");

        // The blank override counts as none. A relative XDG value is passed over like a missing
        // one, as it would otherwise depend on the working directory.
        string folder = DataFolder.Resolve("  ", name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null }, isLinux: true);

        Assert.Equal(Path.Combine(home, ".local", "share", "CrumpleZone"), folder);
        Assert.True(Directory.Exists(folder));
    }
}
