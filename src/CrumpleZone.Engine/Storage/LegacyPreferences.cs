using System.Diagnostics.CodeAnalysis;
using System.Security;
using System.Text.Json;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// Reads the <c>prefs.json</c> that earlier versions of the game wrote, for the one-time import:
/// <c>{"version":1,"values":{"Money":{"type":"int","value":100},...}}</c>, where <c>type</c> is
/// <c>int</c>, <c>float</c> (a number, or "NaN", "Infinity", "-Infinity") or <c>string</c>.
/// A UTF-8 byte-order mark in front is accepted.
/// </summary>
internal static class LegacyPreferences
{
    /// <summary>What reading a file gave: the values, and the entries that were refused with why.</summary>
    internal sealed record Contents(Dictionary<string, object> Values, IReadOnlyList<string> Refused);

    /// <summary>
    /// Reads and checks a file. A file that is not such JSON as a whole fails with the reason; an
    /// entry whose type or value is wrong (an int out of range, a float beyond the float range, ...)
    /// is left out and named in <see cref="Contents.Refused"/>. <paramref name="denied"/> is true when the
    /// failure is that the file may not be read at all.
    /// </summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out Contents? contents, [NotNullWhen(false)] out string? reason, out bool denied)
    {
        contents = null;
        denied = false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or SecurityException)
        {
            reason = e.Message;
            denied = true;
            return false;
        }
        catch (IOException e)
        {
            reason = e.Message;
            return false;
        }

        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }

        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = 16 });
            using var document = JsonDocument.ParseValue(ref reader);
            if (reader.BytesConsumed != text.Length && !IsWhiteSpace(text[(int)reader.BytesConsumed..]))
            {
                reason = "there is text after the JSON object";
                return false;
            }

            reason = Parse(document.RootElement, out contents);
            return reason is null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            reason = text.Length == 0 ? "the file is empty" : e.Message;
            contents = null;
            return false;
        }
    }

    private static bool IsWhiteSpace(ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    private static string? Parse(JsonElement root, out Contents? contents)
    {
        contents = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the file is not a JSON object";
        }

        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
        {
            return "no format version";
        }

        if (!version.TryGetInt32(out int v) || v != 1)
        {
            return $"unsupported format version {version.GetRawText()} (this game reads version 1)";
        }

        if (!root.TryGetProperty("values", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "no \"values\" object";
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var refused = new List<string>();
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            if (Entry(entry.Value, out object? value, out string? why))
            {
                values[entry.Name] = value;
            }
            else
            {
                refused.Add($"\"{entry.Name}\": {why}");
            }
        }

        contents = new Contents(values, refused);
        return null;
    }

    private static bool Entry(JsonElement e, [NotNullWhen(true)] out object? value, [NotNullWhen(false)] out string? why)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out JsonElement raw))
        {
            why = "not {\"type\":...,\"value\":...}";
            return false;
        }

        value = type.GetString() switch
        {
            "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i) => i,
            "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f) && float.IsFinite(f) => f,
            "float" when raw.ValueKind == JsonValueKind.String => raw.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            },
            "string" when raw.ValueKind == JsonValueKind.String => raw.GetString(),
            _ => null,
        };
        why = value is null ? $"a bad {type.GetString()} value {Cut(raw.GetRawText())}" : null;
        return value is not null;
    }

    private static string Cut(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
