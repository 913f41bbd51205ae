using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CrumpleZone.Engine.Storage;

/// <summary>
/// Plain records to compact JSON and back, over public fields (and public properties), with
/// member names written exactly as declared in C# (no camelCase policy: the game's records
/// already use names like <c>meshVerts</c>), in declaration order.
/// </summary>
/// <remarks>
/// <para><see cref="Vector2"/>, <see cref="Vector3"/> and <see cref="Quaternion"/> are written as
/// <c>{"x":..,"y":..}</c>, <c>{"x":..,"y":..,"z":..}</c> and <c>{"x":..,"y":..,"z":..,"w":..}</c>;
/// on reading, members are matched by name, a missing member reads as 0 and unknown members are skipped.</para>
/// <para>Floats are written in shortest round-trip form and read back bit for bit (-0 included).
/// NaN and the infinities are written as the strings <c>"NaN"</c>, <c>"Infinity"</c> and
/// <c>"-Infinity"</c> and read back, so a NaN never breaks a save (every NaN reads back as
/// <see cref="float.NaN"/>: its sign and payload are not kept). A number beyond the float range
/// (<c>1e39</c>) is refused as invalid rather than read as infinity.</para>
/// <para>Formatting floats is slow (tens of milliseconds for megabytes of vertices): keep this off
/// per-frame paths.</para>
/// </remarks>
public static class Json
{
    private static readonly JsonSerializerOptions CachedOptions = CreateOptions();

    /// <summary>The cached, read-only serializer options behind <see cref="ToJson"/> and <see cref="FromJson{T}"/>.</summary>
    public static JsonSerializerOptions Options => CachedOptions;

    /// <summary>Writes <paramref name="value"/> as compact JSON (<c>null</c> gives <c>"null"</c>).</summary>
    /// <exception cref="JsonFormatException">The value's type cannot be written as JSON (for example a reference cycle).</exception>
    public static string ToJson(object? value)
    {
        if (value is null)
        {
            return "null";
        }

        Type type = value.GetType();
        try
        {
            return JsonSerializer.Serialize(value, type, CachedOptions);
        }
        catch (Exception e) when (IsSerializerFailure(e))
        {
            throw new JsonFormatException($"Cannot write {TypeName(type)} as JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/> from JSON. Null, empty or whitespace-only text gives
    /// <c>default</c> (null for classes), as does the literal <c>null</c> for a class.
    /// </summary>
    /// <exception cref="JsonFormatException">
    /// The text is not valid JSON for <typeparamref name="T"/>: a syntax error, a value of the wrong
    /// type, or anything after the value other than white space.
    /// </exception>
    public static T? FromJson<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, CachedOptions);
        }
        catch (Exception e) when (IsSerializerFailure(e))
        {
            string where = e is JsonException { Path: { } path } && !e.Message.Contains(path, StringComparison.Ordinal) ? $" (at {path})" : "";
            throw new JsonFormatException($"Invalid JSON for {TypeName(typeof(T))}: {e.Message}{where}", e);
        }
    }

    /// <summary>
    /// Like <see cref="FromJson{T}"/> but reports failure instead of throwing: returns false with
    /// <paramref name="value"/> = default and <paramref name="error"/> saying what is wrong.
    /// </summary>
    public static bool TryFromJson<T>(string? text, out T? value, [NotNullWhen(false)] out string? error)
    {
        try
        {
            value = FromJson<T>(text);
            error = null;
            return true;
        }
        catch (JsonFormatException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static bool IsSerializerFailure(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException;

    private static string TypeName(Type type) => type.FullName ?? type.Name;

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
        };
        options.Converters.Add(new SingleJsonConverter());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
