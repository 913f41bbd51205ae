using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CrumpleZone.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record (to standard output).</summary>
    Info,

    /// <summary>Something was skipped or went back to a default (to standard error).</summary>
    Warning,

    /// <summary>Something failed (to standard error).</summary>
    Error,
}

/// <summary>One logged line: level, text and the name of the object it concerns.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, DateTime Time)
{
    /// <summary>The line as written to the console and the log file.</summary>
    public override string ToString()
    {
        string level = Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return Context is null
            ? $"{Time:HH:mm:ss.fff} {level} {Text}"
            : $"{Time:HH:mm:ss.fff} {level} {Text} [{Context}]";
    }
}

/// <summary>
/// The game's log: every line goes to the console (unless muted), to <c>crumplezone.log</c> in the
/// data folder once <see cref="OpenFile"/> has been called, and to an in-memory list that tests and
/// the script player read. Safe to call from any thread.
/// </summary>
public static partial class Log
{
    /// <summary>Longest text a line keeps; the rest is cut off and the full length noted, so untrusted text cannot swell the log.</summary>
    public const int MaxTextLength = 8192;

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "crumplezone.log";

    private static readonly Lock Gate = new();
    private static readonly List<LogEntry> Memory = new();
    private static StreamWriter? _file;

    /// <summary>Writes lines to standard output as well (on by default; tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Most lines kept in memory before the oldest are dropped.</summary>
    public static int MemoryCapacity { get; set; } = 20_000;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Logs an information line; <paramref name="context"/> (an object or its name) is shown after it in brackets.</summary>
    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    /// <summary>Logs a warning line; <paramref name="context"/> (an object or its name) is shown after it in brackets.</summary>
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    /// <summary>Logs an error line; <paramref name="context"/> (an object or its name) is shown after it in brackets.</summary>
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>Logs a line at <paramref name="level"/>: text and context are cut to <see cref="MaxTextLength"/> first.</summary>
    public static void Write(LogLevel level, string text, object? context)
    {
        var entry = new LogEntry(level, Cut(text), ContextName(context) is { } name ? Cut(name) : null, DateTime.Now);
        lock (Gate)
        {
            if (Memory.Count >= MemoryCapacity)
            {
                Memory.RemoveRange(0, MemoryCapacity / 4);
            }

            Memory.Add(entry);
            if (ConsoleEnabled)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(entry.ToString());
            }

            _file?.WriteLine(entry.ToString());
        }

        Logged?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (Gate)
            {
                return Memory.ToArray();
            }
        }
    }

    /// <summary>True when a kept line contains <paramref name="text"/>.</summary>
    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in Memory)
            {
                if ((level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many kept lines contain <paramref name="text"/>.</summary>
    public static int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (Gate)
        {
            foreach (var e in Memory)
            {
                if ((level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Forgets the lines kept in memory.</summary>
    public static void ClearMemory()
    {
        lock (Gate)
        {
            Memory.Clear();
        }
    }

    /// <summary>
    /// Appends every later line to <c>crumplezone.log</c> in <paramref name="dataFolder"/>. The file
    /// is opened without following a symbolic link, so a link planted in its place cannot send the
    /// log elsewhere.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened or created, or it is a symbolic link.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void OpenFile(string dataFolder)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(dataFolder);
            var stream = OpenForAppend(Path.Combine(dataFolder, FileName));
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>The text as a line keeps it: at most <see cref="MaxTextLength"/> characters, with the full length noted when cut.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MaxTextLength)
        {
            return text;
        }

        int keep = char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
        return $"{text.AsSpan(0, keep)}... [cut: {text.Length} characters in all]";
    }

    private static FileStream OpenForAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int wrOnly = 0x1, create = 0x40, append = 0x400, noFollow = 0x20000, closeOnExec = 0x80000;
            int fd = SysOpen(path, wrOnly | create | append | noFollow | closeOnExec, 420 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                const int eloop = 40, eaccess = 13, eperm = 1;
                throw errno switch
                {
                    eloop => new IOException($"'{path}' is a symbolic link; the log is not written through it"),
                    eaccess or eperm => new UnauthorizedAccessException($"'{path}' may not be written ({Marshal.GetPInvokeErrorMessage(errno)})"),
                    _ => new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
                };
            }

            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }

        if (File.Exists(path) && new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"'{path}' is a symbolic link; the log is not written through it");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags, int mode);

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        string s => s,
        _ => context.ToString(),
    };
}
