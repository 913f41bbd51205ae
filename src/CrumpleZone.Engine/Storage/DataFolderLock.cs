using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <c>crumplezone.lock</c> in the
/// folder, held by the operating system for as long as the process lives (a kill releases it, so
/// a stale file never locks anyone out), with the holder's process id written inside so that a
/// second copy can say who holds it. Two copies on one folder would each keep their own money
/// and undo each other's purchases.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "crumplezone.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    /// <summary>The full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when another process holds it, with
    /// <paramref name="holder"/> naming it ("process 1234", or "another process" when the file does
    /// not say); null with <paramref name="holder"/> null when no lock can be had here at all (a
    /// read-only folder, a link in the lock file's place), <paramref name="problem"/> saying why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? holder, out string? problem)
    {
        holder = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        if (!LibC.Available)
        {
            return TryTakeManaged(path, out holder, out problem);
        }

        int fd = LibC.Open(path, LibC.ReadWrite | LibC.Create | LibC.NoFollow | LibC.NonBlocking | LibC.CloseOnExec, 420 /* 0644 */, out int errno);
        if (fd < 0)
        {
            problem = errno == LibC.TooManyLinks
                ? $"'{path}' is a symbolic link"
                : $"'{path}' cannot be opened ({LibC.Describe(errno)})";
            return null;
        }

        if (LibC.Inspect(fd) is { Kind: not LibC.EntryKind.File })
        {
            LibC.Close(fd);
            problem = $"'{path}' is not a regular file";
            return null;
        }

        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0);
        if (!LibC.TryLock(fd, out errno))
        {
            if (errno == LibC.WouldBlock)
            {
                holder = Holder(stream);
            }
            else
            {
                problem = $"'{path}' cannot be locked ({LibC.Describe(errno)})";
            }

            stream.Dispose();
            return null;
        }

        // The lock is held even when the process id cannot be written (a full disk): a second
        // copy then names no process.
        Stamp(stream);
        return new DataFolderLock(stream, path);
    }

    /// <summary>Lets the folder go (the process's end does the same).</summary>
    public void Dispose() => _stream.Dispose();

    private static DataFolderLock? TryTakeManaged(string path, out string? holder, out string? problem)
    {
        holder = null;
        problem = null;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            Stamp(stream);
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = "another process";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be opened ({e.Message})";
            return null;
        }
    }

    private static void Stamp(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
        }
    }

    private static string Holder(FileStream stream)
    {
        try
        {
            var buffer = new byte[32];
            int n = stream.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
                ? $"process {pid.ToString(CultureInfo.InvariantCulture)}"
                : "another process";
        }
        catch (IOException)
        {
            return "another process";
        }
    }
}
