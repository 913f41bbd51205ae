using System.Runtime.InteropServices;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The few C library calls the game's file handling needs and .NET does not offer: opening without
/// following a link, asking an open file what it is, and an advisory lock that dies with the process.
/// Linux only; <see cref="Available"/> is false elsewhere and callers fall back to managed checks.
/// </summary>
internal static partial class LibC
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int NoSuchFile = 2;
    public const int NoDevice = 6;
    public const int WouldBlock = 11;
    public const int AccessDenied = 13;
    public const int NotPermitted = 1;
    public const int IsFolder = 21;
    public const int TooManyLinks = 40;
    public const int NotImplemented = 38;

    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasic = 0x7ff;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int StatxSize = 256;

    private static volatile bool _missing = !OperatingSystem.IsLinux();

    /// <summary>True where these calls can be made (Linux with glibc).</summary>
    public static bool Available => !_missing;

    /// <summary>Open's flag that refuses a symbolic link as the last part of the path (its value differs between processor families).</summary>
    public static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>What an entry of the file system is, as far as the game cares.</summary>
    public enum EntryKind
    {
        Missing,
        File,
        Folder,
        Link,
        Other,
    }

    /// <summary>The kind, the number of names (hard links) and the size of an entry.</summary>
    public readonly record struct Entry(EntryKind Kind, long Links, long Size);

    /// <summary>The entry at <paramref name="path"/> itself (a link is reported as a link, not followed); null when it cannot be asked.</summary>
    public static unsafe Entry? Inspect(string path)
    {
        if (!Available)
        {
            return null;
        }

        byte* buffer = stackalloc byte[StatxSize];
        int rc;
        try
        {
            rc = SysStatx(AtCurrentFolder, path, AtNoFollow, StatxBasic, buffer);
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            return null;
        }

        if (rc == 0)
        {
            return Read(buffer);
        }

        int errno = Marshal.GetLastPInvokeError();
        return errno is NoSuchFile or 20 /* a file where a folder was expected */ ? new Entry(EntryKind.Missing, 0, 0) : null;
    }

    /// <summary>What the open file <paramref name="fd"/> is; null when it cannot be asked.</summary>
    public static unsafe Entry? Inspect(int fd)
    {
        if (!Available)
        {
            return null;
        }

        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            return SysStatx(fd, "", AtEmptyPath, StatxBasic, buffer) == 0 ? Read(buffer) : null;
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            return null;
        }
    }

    /// <summary>open(2): the descriptor, or -1 with the error number in <paramref name="errno"/>.</summary>
    public static int Open(string path, int flags, int mode, out int errno)
    {
        try
        {
            int fd = SysOpen(path, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd;
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            errno = NotImplemented;
            return -1;
        }
    }

    /// <summary>Takes an exclusive advisory lock on <paramref name="fd"/> without waiting; false with the error number when it is held elsewhere (<see cref="WouldBlock"/>) or cannot be had.</summary>
    public static bool TryLock(int fd, out int errno)
    {
        try
        {
            bool ok = SysFlock(fd, LockExclusive | LockNonBlocking) == 0;
            errno = ok ? 0 : Marshal.GetLastPInvokeError();
            return ok;
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            errno = NotImplemented;
            return false;
        }
    }

    public static void Close(int fd) => _ = SysClose(fd);

    public static int Fsync(int fd) => SysFsync(fd);

    /// <summary>The C library's sentence for an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private static unsafe Entry Read(byte* buffer)
    {
        uint links = *(uint*)(buffer + 16);
        ushort mode = *(ushort*)(buffer + 28);
        long size = *(long*)(buffer + 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Folder,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Other,
        };
        return new Entry(kind, links, size);
    }

    private static bool IsMissingLibrary(Exception e)
    {
        if (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _missing = true;
            return true;
        }

        return false;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SysStatx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int SysFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int SysClose(int fd);
}
