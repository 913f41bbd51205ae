namespace CrumpleZone.Engine.Storage;

/// <summary>
/// Helpers for files that must survive a kill or a power cut: fsyncing a folder so that renames
/// and creations in it are on disk, the name an earlier version's files kept their backup under,
/// and a delete that never throws. Replacing a file durably is <see cref="SafeFile.Replace"/>.
/// </summary>
public static class DurableFile
{
    /// <summary>The name earlier versions of the game kept the previous content of <paramref name="path"/> under.</summary>
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>
    /// fsyncs a directory so renames and creations in it survive a power cut. Returns false (and
    /// does nothing) where libc is absent (Windows) or the call fails.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        int fd = LibC.Open(directory, LibC.ReadOnly | LibC.CloseOnExec, 0, out _);
        if (fd < 0)
        {
            return false;
        }

        int rc = LibC.Fsync(fd);
        LibC.Close(fd);
        return rc == 0;
    }

    /// <summary>Deletes a file, ignoring every failure (missing file, a directory in the way, permissions).</summary>
    internal static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return false;
    }
}
