#pragma warning disable CS1591
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security;
using System.Text.Json;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The player's durable key-value state (money, unlocks, settings): typed int, float and string
/// values kept in memory and written to <c>prefs.json</c> in the store's folder.
/// </summary>
/// <remarks>
/// <para><b>Use.</b> The game reads and writes <see cref="Shared"/>; the program sets it to
/// <see cref="Open"/>(data folder) at start. Setting a value only marks the store dirty; the game
/// loop calls <see cref="FlushIfDue"/> at the end of every frame (a durable write at most every
/// <see cref="MinimumFlushInterval"/> seconds, about 1 ms each) and <see cref="Save"/> on quit.
/// Until <see cref="Shared"/> is set it is an in-memory store that never writes, so headless runs
/// and tests never touch the player's files. Getting a key that holds another type returns the
/// default. Keys are any non-null strings (unicode, slashes, "..", empty): they are JSON member
/// names, never paths. Safe to use from any thread.</para>
/// <para><b>File format</b> (UTF-8 JSON, keys sorted ordinally, compact):
/// <code>{"version":1,"values":{"Money":{"type":"int","value":100},"Volume":{"type":"float","value":0.8},"Name":{"type":"string","value":"Ada"}}}</code>
/// <c>version</c> is <see cref="FormatVersion"/>; <c>type</c> is <c>int</c> (a JSON integer in
/// Int32 range), <c>float</c> (a JSON number in shortest round-trip form, or one of the strings
/// <c>"NaN"</c>, <c>"Infinity"</c>, <c>"-Infinity"</c>) or <c>string</c> (a JSON string).
/// Any other shape, type or version makes the whole file unreadable.</para>
/// <para><b>Durability.</b> A save writes <c>prefs.json.tmp</c>, fsyncs it, renames it over
/// <c>prefs.json</c> keeping the previous file as <c>prefs.json.bak</c>, and fsyncs the folder
/// (<see cref="DurableFile"/>): once <see cref="Save"/> returns, the values survive a kill or a
/// power cut. On open, a stale <c>prefs.json.tmp</c> is removed; a <c>prefs.json</c> that cannot be
/// read is moved aside as <c>prefs.json.corrupt-YYYYMMDD-HHMMSS</c> (logged as an error naming it)
/// and <c>prefs.json.bak</c> is tried (a bad backup is moved aside as
/// <c>prefs.json.bak.corrupt-...</c>); with neither, the store starts empty. A bad file is never
/// overwritten: if it cannot be moved aside, saving is refused until it can be. A failed save
/// (disk full, read-only) logs one error, keeps the values in memory and the store dirty.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The name of the store's file in its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The format version written to and accepted from the file.</summary>
    public const int FormatVersion = 1;

    private const string LogContext = "PreferenceStore";
    private const int MaxKeepAsideAttempts = 1000;

    private static PreferenceStore? _shared;

    private readonly Lock _gate = new();
    private readonly Lock _saveGate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _unsettledBadFiles = new();
    private long _changes;
    private long _savedChanges;
    private bool _failing;
    private double _lastFlushTime = double.NegativeInfinity;
    private string? _lastSaveError;

    private PreferenceStore(string? folder)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>
    /// The store the game uses. Until the program sets it, it is a lazily made
    /// <see cref="InMemory"/> store; setting null goes back to that.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Shared
    {
        get
        {
            PreferenceStore? current = Volatile.Read(ref _shared);
            if (current is not null)
            {
                return current;
            }

            Interlocked.CompareExchange(ref _shared, InMemory(), null);
            return Volatile.Read(ref _shared)!;
        }

        set => Volatile.Write(ref _shared, value);
    }

    /// <summary>The folder holding <c>prefs.json</c>, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The full path of <c>prefs.json</c>, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True for a store that never touches the disk.</summary>
    public bool IsInMemory => FilePath is null;

    /// <summary>The file the values were loaded from (<c>prefs.json</c> or <c>prefs.json.bak</c>), or null when the store started empty.</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>Least time in seconds between two writes by <see cref="FlushIfDue"/> (default 0.5).</summary>
    public double MinimumFlushInterval { get; set; } = 0.5;

    /// <summary>True when values changed since the last successful save.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _changes != _savedChanges;
            }
        }
    }

    /// <summary>Why the last save failed, or null when it succeeded.</summary>
    public string? LastSaveError
    {
        get
        {
            lock (_gate)
            {
                return _lastSaveError;
            }
        }
    }

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    /// <summary>A sorted copy of the keys.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            string[] keys;
            lock (_gate)
            {
                keys = _values.Keys.ToArray();
            }

            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>A store that keeps its values in memory only: <see cref="Save"/> writes nothing.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created if missing), loading
    /// <c>prefs.json</c>, else <c>prefs.json.bak</c>, else starting empty; unreadable files are
    /// moved aside, never lost. Does not set <see cref="Shared"/>.
    /// </summary>
    public static PreferenceStore Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var store = new PreferenceStore(full);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
        }
    }

    /// <summary>Stores an int (replacing a value of any type); marks the store dirty if it changed.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float (replacing a value of any type); marks the store dirty if it changed bit-wise.</summary>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a string (replacing a value of any type); marks the store dirty if it changed.</summary>
    /// <exception cref="ArgumentException">The key or the value is not valid UTF-16 (a lone surrogate) and could not be saved.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireValidText(value, nameof(value));
        Set(key, value);
    }

    /// <summary>True when the store holds <paramref name="key"/> (of any type).</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _changes++;
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _changes++;
            }
        }
    }

    /// <summary>
    /// Called by the game loop at the end of every frame with the real time in seconds: saves when
    /// the store is dirty and at least <see cref="MinimumFlushInterval"/> seconds have passed since
    /// the last write it made (or the clock went backwards).
    /// </summary>
    public void FlushIfDue(double realTimeSeconds)
    {
        lock (_gate)
        {
            if (_changes == _savedChanges)
            {
                return;
            }

            double since = realTimeSeconds - _lastFlushTime;
            if (since >= 0 && since < MinimumFlushInterval)
            {
                return;
            }

            _lastFlushTime = realTimeSeconds;
        }

        Save();
    }

    /// <summary>
    /// Writes every value durably now (even when not dirty). On failure logs one error (not again
    /// until a save succeeds), sets <see cref="LastSaveError"/> and keeps the values, dirty.
    /// An in-memory store only marks itself clean.
    /// </summary>
    public void Save()
    {
        if (FilePath is null)
        {
            lock (_gate)
            {
                _savedChanges = _changes;
            }

            return;
        }

        lock (_saveGate)
        {
            byte[] content;
            long changes;
            lock (_gate)
            {
                content = Serialize();
                changes = _changes;
            }

            string? error = SettleBadFiles();
            if (error is null)
            {
                try
                {
                    DurableFile.Write(FilePath, content);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
                {
                    error = e.Message;
                }
            }

            bool logFailure;
            bool recovered;
            lock (_gate)
            {
                logFailure = error is not null && !_failing;
                recovered = error is null && _failing;
                _failing = error is not null;
                _lastSaveError = error;
                if (error is null && changes > _savedChanges)
                {
                    _savedChanges = changes;
                }
            }

            if (logFailure)
            {
                Log.Error($"Could not save preferences to '{FilePath}': {error} The values are kept in memory and will be saved again.", LogContext);
            }
            else if (recovered)
            {
                Log.Info($"Preferences saved to '{FilePath}' again.", LogContext);
            }
        }
    }

    /// <inheritdoc />
    public override string ToString() => FilePath is null ? "PreferenceStore (in memory)" : $"PreferenceStore ({FilePath})";

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireValidText(key, nameof(key));
        lock (_gate)
        {
            if (_values.TryGetValue(key, out object? old) && SameValue(old, value))
            {
                return;
            }

            _values[key] = value;
            _changes++;
        }
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    private static void RequireValidText(string text, string paramName)
    {
        if (!IsValidUtf16(text))
        {
            throw new ArgumentException("The text holds a lone surrogate (invalid UTF-16) and could not be saved.", paramName);
        }
    }

    private static bool IsValidUtf16(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    private byte[] Serialize()
    {
        string[] keys = _values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + (keys.Length * 48));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (string key in keys)
            {
                writer.WriteStartObject(key);
                switch (_values[key])
                {
                    case int i:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", i);
                        break;
                    case float f:
                        writer.WriteString("type", "float");
                        JsonFloat.Write(writer, "value", f);
                        break;
                    case string s:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", s);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        string backup = DurableFile.BackupPath(path);
        if (DurableFile.TryDelete(DurableFile.TempPath(path)))
        {
            Log.Info($"Removed '{DurableFile.TempPath(path)}', an unfinished save.", LogContext);
        }

        if (File.Exists(path))
        {
            if (TryRead(path, out var values, out string? reason))
            {
                Adopt(values, path, dirty: false);
                return;
            }

            KeepAside(path, reason, logFailure: true);
        }

        if (File.Exists(backup))
        {
            if (TryRead(backup, out var values, out string? reason))
            {
                // Dirty, so that the next flush writes prefs.json again from the backup's values.
                Adopt(values, backup, dirty: true);
                Log.Warning($"Preferences restored from the backup '{backup}'.", LogContext);
                return;
            }

            KeepAside(backup, reason, logFailure: true);
        }
    }

    private void Adopt(Dictionary<string, object> values, string source, bool dirty)
    {
        lock (_gate)
        {
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }

            LoadedFrom = source;
            if (dirty)
            {
                _changes++;
            }
        }
    }

    /// <summary>Moves the bad files that could not be moved aside at open; returns why saving must wait, or null.</summary>
    private string? SettleBadFiles()
    {
        string[] pending;
        lock (_gate)
        {
            if (_unsettledBadFiles.Count == 0)
            {
                return null;
            }

            pending = _unsettledBadFiles.ToArray();
        }

        foreach (string file in pending)
        {
            if (File.Exists(file) && !KeepAside(file, "it was unreadable when the preferences were opened", logFailure: false))
            {
                return $"the unreadable file '{file}' could not be moved aside, and saving would overwrite it.";
            }

            lock (_gate)
            {
                _unsettledBadFiles.Remove(file);
            }
        }

        return null;
    }

    /// <summary>Renames a bad file to a unique <c>name.corrupt-YYYYMMDD-HHMMSS[-n]</c> beside it.</summary>
    private bool KeepAside(string file, string reason, bool logFailure)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{file}.corrupt-{stamp}";
        Exception? failure = null;
        for (int n = 1; n <= MaxKeepAsideAttempts; n++)
        {
            string aside = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(file, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue; // taken between the check and the move
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
                break;
            }

            DurableFile.SyncDirectory(Path.GetDirectoryName(aside)!);
            Log.Error($"Preferences file '{file}' could not be read ({reason}); moved it aside as '{aside}'.", LogContext);
            return true;
        }

        lock (_gate)
        {
            if (!_unsettledBadFiles.Contains(file))
            {
                _unsettledBadFiles.Add(file);
            }
        }

        if (logFailure)
        {
            Log.Error(
                $"Preferences file '{file}' could not be read ({reason}) nor moved aside ({failure?.Message ?? "no free name"}); " +
                "it is left in place and preferences will not be saved until it can be moved.",
                LogContext);
        }

        return false;
    }

    /// <summary>Reads and validates a preferences file; on failure says why.</summary>
    internal static bool TryRead(string path, [NotNullWhen(true)] out Dictionary<string, object>? values, [NotNullWhen(false)] out string? reason)
    {
        values = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            reason = e.Message;
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            reason = Parse(document.RootElement, out values);
            return reason is null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            reason = bytes.Length == 0 ? "the file is empty" : e.Message;
            values = null;
            return false;
        }
    }

    private static string? Parse(JsonElement root, out Dictionary<string, object>? values)
    {
        values = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the file is not a JSON object";
        }

        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
        {
            return "no format version";
        }

        if (!version.TryGetInt32(out int v) || v != FormatVersion)
        {
            return $"unsupported format version {version.GetRawText()} (this game reads version {FormatVersion})";
        }

        if (!root.TryGetProperty("values", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "no \"values\" object";
        }

        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            JsonElement e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("value", out JsonElement value))
            {
                return $"the entry \"{entry.Name}\" is not {{\"type\":...,\"value\":...}}";
            }

            object? parsed = type.GetString() switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => i,
                "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) => f,
                "float" when value.ValueKind == JsonValueKind.String => value.GetString() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => null,
                },
                "string" when value.ValueKind == JsonValueKind.String => value.GetString(),
                _ => null,
            };
            if (parsed is null)
            {
                return $"the entry \"{entry.Name}\" has a bad {type.GetString()} value {value.GetRawText()}";
            }

            result[entry.Name] = parsed;
        }

        values = result;
        return null;
    }
}
