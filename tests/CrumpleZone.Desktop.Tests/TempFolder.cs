/*
 * Gives a test its own folder under the system's temporary path, created on construction and
 * deleted with its contents on Dispose.
 */
namespace CrumpleZone.Desktop.Tests;

/// <summary>A fresh folder for one test's data and scripts, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Path and File are also members of this class and hide the System.IO types, hence the
        // full names.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crumplezone-tests-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Returns a path inside the folder and writes a file only if content is given; subfolders in
    /// the name are not created.
    /// </summary>
    public string File(string name, string? content = null)
    {
        string path = System.IO.Path.Combine(Path, name);
        if (content is not null)
        {
            System.IO.File.WriteAllText(path, content);
        }

        return path;
    }

    public void Dispose()
    {
        try
        {
            // An IOException, for example from a file still open, is swallowed so that cleanup
            // does not fail the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
