using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace CrumpleZone.Engine.Storage;

/// <summary>Why <see cref="SafeFile.TryRead"/> read nothing.</summary>
public enum FileRefusal
{
    /// <summary>The file was read.</summary>
    None,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A symbolic link is there, and links are not followed.</summary>
    Link,

    /// <summary>A folder is there.</summary>
    Folder,

    /// <summary>Something that is not a regular file is there (a pipe, a device, a socket).</summary>
    NotRegular,

    /// <summary>The file is larger than the limit the caller set.</summary>
    TooLarge,

    /// <summary>The system refused to open or read it (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>
/// The game's own files, handled so that nothing it writes lands outside its data folder and
/// nothing it reads can hang or swamp it: no symbolic link is followed, a file that has a second
/// name (a hard link) is not written in place, a temporary file is always made fresh beside its
/// target (never opened when something is already at its name), and only regular files are read,
/// up to a size checked before the first byte is read.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Why the game may not write the entry at <paramref name="path"/> in place, as the end of a
    /// sentence ("is a symbolic link"), or null when nothing is there or it is a plain file.
    /// </summary>
    public static string? WhyNotPlainFile(string path)
    {
        if (LibC.Inspect(path) is { } entry)
        {
            return entry.Kind switch
            {
                LibC.EntryKind.Missing => null,
                LibC.EntryKind.Link => "is a symbolic link",
                LibC.EntryKind.Folder => "is a folder, not a file",
                LibC.EntryKind.Other => "is not a regular file",
                _ => entry.Links > 1 ? "has another name elsewhere (a hard link)" : null,
            };
        }

        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return "is a symbolic link";
        }

        return Directory.Exists(path) ? "is a folder, not a file" : null;
    }

    /// <summary>
    /// Makes <paramref name="path"/> a folder if nothing is there; null when it is (or now is) a
    /// real folder, else why not, as the end of a sentence ("is a symbolic link").
    /// </summary>
    public static string? EnsureFolder(string path)
    {
        var info = new DirectoryInfo(path);
        if (info.LinkTarget is not null)
        {
            return "is a symbolic link";
        }

        if (File.Exists(path))
        {
            return "is a file, not a folder";
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be made ({e.Message})";
        }

        // Made by someone else between the look and the making: look again.
        return new DirectoryInfo(path).LinkTarget is not null ? "is a symbolic link" : null;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it if missing, without following a
    /// symbolic link, and refuses anything but a plain file with one name.
    /// </summary>
    /// <exception cref="IOException">A link, a hard link, something that is not a regular file, or the system refused.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static FileStream OpenAppend(string path)
    {
        if (!LibC.Available)
        {
            if (WhyNotPlainFile(path) is { } why)
            {
                throw new IOException($"'{path}' {why}; it is not written");
            }

            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        // Non-blocking, so a pipe put in the file's place cannot hold the game up.
        int fd = LibC.Open(path, LibC.WriteOnly | LibC.Create | LibC.Append | LibC.NonBlocking | LibC.NoFollow | LibC.CloseOnExec, 420 /* 0644 */, out int errno);
        if (fd < 0)
        {
            throw errno switch
            {
                LibC.TooManyLinks => new IOException($"'{path}' is a symbolic link; it is not written through"),
                LibC.NoDevice => new IOException($"'{path}' is not a regular file; it is not written"),
                LibC.AccessDenied or LibC.NotPermitted => new UnauthorizedAccessException($"'{path}' may not be written ({LibC.Describe(errno)})"),
                _ => new IOException($"'{path}' cannot be opened ({LibC.Describe(errno)})"),
            };
        }

        string? refusal = LibC.Inspect(fd) switch
        {
            null => null,
            { Kind: not LibC.EntryKind.File } => "is not a regular file",
            { Links: > 1 } => "has another name elsewhere (a hard link)",
            _ => null,
        };
        if (refusal is not null)
        {
            LibC.Close(fd);
            throw new IOException($"'{path}' {refusal}; it is not written");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Durably replaces <paramref name="path"/> with <paramref name="content"/>: the bytes go to a
    /// temporary file made fresh beside it (fsynced), which is then renamed over it in one step
    /// (a link at <paramref name="path"/> is replaced, never written through), and the folder is
    /// fsynced. A kill at any moment leaves the old content or the new one.
    /// </summary>
    /// <exception cref="IOException">The disk refused (full, read-only, a folder in the way); the target is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string temporary = WriteTemporary(full, content);
        try
        {
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            DurableFile.TryDelete(temporary);
            throw;
        }

        DurableFile.SyncDirectory(Path.GetDirectoryName(full)!);
    }

    /// <summary>
    /// Writes <paramref name="content"/> to a new file beside <paramref name="target"/> under a name
    /// of its own (<c>name.RANDOM.tmp</c>), flushed to disk, and returns that file's full path.
    /// The file is created exclusively, so nothing already at that name (a planted link) is opened.
    /// </summary>
    public static string WriteTemporary(string target, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(target);
        string folder = Path.GetDirectoryName(full)!;
        for (int attempt = 0; ; attempt++)
        {
            string temporary = Path.Combine(folder, $"{Path.GetFileName(full)}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp");
            FileStream stream;
            try
            {
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
            }
            catch (IOException) when (attempt < 8 && (File.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null))
            {
                continue;
            }

            try
            {
                using (stream)
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                DurableFile.TryDelete(temporary);
                throw;
            }

            return temporary;
        }
    }

    /// <summary>
    /// Reads the whole of <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes, checked before reading; a pipe or a device is never read
    /// from (so it cannot hang or swamp the game), nor a symbolic link unless
    /// <paramref name="followLinks"/>. On refusal <paramref name="reason"/> says why, as the end of a
    /// sentence ("is not a regular file").
    /// </summary>
    public static FileRefusal TryRead(string path, long maxBytes, bool followLinks, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        FileStream stream;
        try
        {
            var opened = Open(path, followLinks, out reason);
            if (opened.Refusal != FileRefusal.None)
            {
                return opened.Refusal;
            }

            stream = opened.Stream!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read ({e.Message})";
            return FileRefusal.Unreadable;
        }

        using (stream)
        {
            try
            {
                if (stream.Length > maxBytes)
                {
                    reason = $"is larger than {Size(maxBytes)}";
                    return FileRefusal.TooLarge;
                }

                // The file may grow while it is read: never more than one byte past the limit.
                var buffer = new byte[(int)Math.Min(stream.Length + 1, maxBytes + 1)];
                int total = 0;
                int read;
                while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
                {
                    total += read;
                }

                if (total > maxBytes)
                {
                    reason = $"is larger than {Size(maxBytes)}";
                    return FileRefusal.TooLarge;
                }

                bytes = total == buffer.Length ? buffer : buffer[..total];
                return FileRefusal.None;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = $"cannot be read ({e.Message})";
                return FileRefusal.Unreadable;
            }
        }
    }

    private static (FileRefusal Refusal, FileStream? Stream) Open(string path, bool followLinks, out string reason)
    {
        reason = "";
        if (!LibC.Available)
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null)
            {
                reason = "is a symbolic link";
                return (FileRefusal.Link, null);
            }

            if (Directory.Exists(path))
            {
                reason = "is a folder, not a file";
                return (FileRefusal.Folder, null);
            }

            if (!info.Exists)
            {
                reason = "does not exist";
                return (FileRefusal.Missing, null);
            }

            return (FileRefusal.None, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        }

        // Non-blocking: opening a pipe with no writer would otherwise wait for one.
        int flags = LibC.ReadOnly | LibC.NonBlocking | LibC.CloseOnExec | (followLinks ? 0 : LibC.NoFollow);
        int fd = LibC.Open(path, flags, 0, out int errno);
        if (fd < 0)
        {
            (FileRefusal refusal, reason) = errno switch
            {
                LibC.NoSuchFile => (FileRefusal.Missing, "does not exist"),
                LibC.TooManyLinks => (FileRefusal.Link, "is a symbolic link"),
                LibC.NoDevice => (FileRefusal.NotRegular, "is not a regular file"),
                _ => (FileRefusal.Unreadable, $"cannot be read ({LibC.Describe(errno)})"),
            };
            return (refusal, null);
        }

        var entry = LibC.Inspect(fd);
        if (entry is { Kind: not LibC.EntryKind.File })
        {
            LibC.Close(fd);
            bool folder = entry.Value.Kind == LibC.EntryKind.Folder;
            reason = folder ? "is a folder, not a file" : "is not a regular file";
            return (folder ? FileRefusal.Folder : FileRefusal.NotRegular, null);
        }

        return (FileRefusal.None, new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0));
    }

    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : $"{bytes} bytes";
}
