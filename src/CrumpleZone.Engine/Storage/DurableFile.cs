using System.Runtime.InteropServices;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// Replaces a file so that a kill or a power cut at any moment leaves either the old content or
/// the new one, never a mix: the new content goes to <c>path.tmp</c> (fsynced), is renamed over
/// <c>path</c> in one step with the previous file kept as <c>path.bak</c>, then the directory is
/// fsynced so the rename itself is on disk. About a millisecond per call: not for every frame.
/// </summary>
public static partial class DurableFile
{
    private const int ORdOnly = 0;
    private static volatile bool _libcMissing = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>The temporary file <see cref="Write"/> writes before renaming it into place.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>The previous content kept by <see cref="Write"/>.</summary>
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>
    /// Durably replaces <paramref name="path"/> with <paramref name="content"/>, keeping the previous
    /// file as <c>path.bak</c>. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the disk refuses (full, read-only, ...); the target is then untouched and the temporary file removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string tmp = TempPath(full);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(full))
            {
                File.Replace(tmp, full, BackupPath(full), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmp, full, overwrite: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }

        SyncDirectory(Path.GetDirectoryName(full)!);
    }

    /// <summary>
    /// fsyncs a directory so renames and creations in it survive a power cut. Returns false (and
    /// does nothing) where libc is absent (Windows) or the call fails.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (_libcMissing)
        {
            return false;
        }

        try
        {
            int fd = SysOpen(directory, ORdOnly);
            if (fd < 0)
            {
                return false;
            }

            int rc = SysFsync(fd);
            _ = SysClose(fd);
            return rc == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _libcMissing = true;
            return false;
        }
    }

    /// <summary>Deletes a file, ignoring every failure (missing file, a directory in the way, permissions).</summary>
    internal static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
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

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int SysClose(int fd);
}
