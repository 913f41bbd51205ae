using System.Text;
using CrumpleZone.Engine.Storage;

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
public static class Log
{
    /// <summary>Longest text a line keeps; the rest is cut off and the full length noted, so untrusted text cannot swell the log.</summary>
    public const int MaxTextLength = 8192;

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "crumplezone.log";

    private static readonly Lock Gate = new();
    private static readonly List<LogEntry> Memory = new();
    private static StreamWriter? _file;
    private static string? _filePath;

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

    /// <summary>
    /// Logs a line at <paramref name="level"/>: text and context are cut to <see cref="MaxTextLength"/>
    /// first. Never throws for the log's own sake: a log file that cannot take another line (a full
    /// disk) is closed, which is said once on the console and on screen, and the game goes on.
    /// </summary>
    public static void Write(LogLevel level, string text, object? context)
    {
        var entry = new LogEntry(level, Cut(text), ContextName(context) is { } name ? Cut(name) : null, DateTime.Now);
        string? lost = null;
        lock (Gate)
        {
            if (Memory.Count >= MemoryCapacity)
            {
                Memory.RemoveRange(0, MemoryCapacity / 4);
            }

            Memory.Add(entry);
            if (ConsoleEnabled)
            {
                ToConsole(entry);
            }

            if (_file is not null)
            {
                lost = ToFileLocked(entry);
            }
        }

        Logged?.Invoke(entry);
        if (lost is not null)
        {
            Warning(lost);
            PlayerNotice.Post(lost);
        }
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
    /// is opened without following a symbolic link and refused when it has another name (a hard
    /// link), so a link planted in its place cannot send the log elsewhere.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened or created, or it is a link or not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void OpenFile(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        UseFile(SafeFile.OpenAppend(path), path);
    }

    /// <summary>Sends every later line to <paramref name="stream"/> (the log file; tests hand in a stream of their own).</summary>
    internal static void UseFile(Stream stream, string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _filePath = path;
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    /// <summary>True while lines also go to a log file.</summary>
    public static bool WritesFile
    {
        get
        {
            lock (Gate)
            {
                return _file is not null;
            }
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

    /// <summary>Writes the line to the file; on failure closes the file and returns the sentence that says so.</summary>
    private static string? ToFileLocked(LogEntry entry)
    {
        try
        {
            _file!.WriteLine(entry.ToString());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string path = _filePath ?? FileName;
            CloseFileLocked();
            return $"The log file '{path}' cannot take another line ({e.Message}): from now on the log goes to the console only.";
        }
    }

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was buffered is lost with the disk that refused it; the handle is closed either way.
        }
    }

    private static void ToConsole(LogEntry entry)
    {
        try
        {
            (entry.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(entry.ToString());
        }
        catch (IOException)
        {
            // A console that went away (a closed pipe) must not end the game.
        }
    }

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        string s => s,
        _ => context.ToString(),
    };
}
