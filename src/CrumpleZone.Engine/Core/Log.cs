using System.Collections.Concurrent;
using System.Text;

namespace CrumpleZone.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing; standard output.</summary>
    Info,
    /// <summary>Something was skipped or looks wrong, and the game carries on; standard error.</summary>
    Warning,
    /// <summary>Something failed; standard error. Tests treat an unexpected error line as a fault.</summary>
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
    private static readonly Lock Gate = new();
    private static readonly List<LogEntry> Memory = new();
    private static StreamWriter? _file;

    /// <summary>Writes lines to standard output as well (on by default; tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Most lines kept in memory before the oldest are dropped.</summary>
    public static int MemoryCapacity { get; set; } = 20_000;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>
    /// Logs a line at <see cref="LogLevel.Info"/>; <paramref name="context"/> (an object, or a string) is
    /// named at the end of the line.
    /// </summary>
    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    /// <summary>
    /// Logs a line at <see cref="LogLevel.Warning"/>; <paramref name="context"/> is named at the end of the
    /// line.
    /// </summary>
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    /// <summary>
    /// Logs a line at <see cref="LogLevel.Error"/>; <paramref name="context"/> is named at the end of the
    /// line.
    /// </summary>
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>
    /// Logs a line at any level, to memory, the console (when enabled) and the file (when open), under one
    /// lock; <see cref="Logged"/> is raised after the lock is let go, on the calling thread.
    /// </summary>
    public static void Write(LogLevel level, string text, object? context)
    {
        var entry = new LogEntry(level, text, ContextName(context), DateTime.Now);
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

    /// <summary>Appends every later line to <c>crumplezone.log</c> in <paramref name="dataFolder"/>.</summary>
    public static void OpenFile(string dataFolder)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(dataFolder);
            var stream = new FileStream(Path.Combine(dataFolder, "crumplezone.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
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

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        string s => s,
        _ => context.ToString(),
    };
}
