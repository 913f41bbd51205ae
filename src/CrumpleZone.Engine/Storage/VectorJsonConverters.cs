using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CrumpleZone.Engine.Storage;

/// <summary>Reads and writes the float members of the vector converters, named literals included.</summary>
internal static class JsonFloat
{
    /// <summary>Writes a float in shortest round-trip form; NaN and the infinities as "NaN", "Infinity", "-Infinity".</summary>
    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            writer.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>Writes a bare float value (no member name).</summary>
    public static void WriteValue(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>Reads a number, or one of the strings "NaN", "Infinity", "-Infinity".</summary>
    public static float Read(ref Utf8JsonReader reader, string what)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A number past the float range would read as infinity: refused, not rounded.
                if (reader.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    return f;
                }

                throw new JsonException($"{what} is not a float in range.");
            case JsonTokenType.String:
                if (reader.ValueTextEquals("NaN"))
                {
                    return float.NaN;
                }

                if (reader.ValueTextEquals("Infinity"))
                {
                    return float.PositiveInfinity;
                }

                if (reader.ValueTextEquals("-Infinity"))
                {
                    return float.NegativeInfinity;
                }

                throw new JsonException($"{what} must be a number, found the string \"{reader.GetString()}\".");
            default:
                throw new JsonException($"{what} must be a number, found {Describe(reader.TokenType)}.");
        }
    }

    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// Base for the vector converters: an object of up to four float members matched by name
/// (missing members read as 0, unknown members are skipped).
/// </summary>
internal abstract class FloatStructJsonConverter<T> : JsonConverter<T>
    where T : struct
{
    private readonly string[] _names;

    protected FloatStructJsonConverter(params string[] names) => _names = names;

    protected abstract T Create(ReadOnlySpan<float> c);

    protected abstract void Components(in T value, Span<float> c);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string typeName = typeof(T).Name;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A {typeName} must be an object like {{\"x\":0,...}}, found {JsonFloat.Describe(reader.TokenType)}.");
        }

        Span<float> c = stackalloc float[4];
        c.Clear(); // in case the module skips locals init
        while (true)
        {
            if (!reader.Read())
            {
                throw new JsonException($"Unexpected end of the text inside a {typeName}.");
            }

            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return Create(c[.._names.Length]);
            }

            // The reader only yields property names here: the text has already been validated as JSON.
            int index = -1;
            for (int i = 0; i < _names.Length; i++)
            {
                if (reader.ValueTextEquals(_names[i]))
                {
                    index = i;
                    break;
                }
            }

            string member = index >= 0 ? _names[index] : reader.GetString() ?? "";
            if (!reader.Read())
            {
                throw new JsonException($"Unexpected end of the text inside a {typeName}.");
            }

            if (index >= 0)
            {
                c[index] = JsonFloat.Read(ref reader, $"{typeName}.{member}");
            }
            else
            {
                reader.Skip();
            }
        }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[4];
        Components(value, c);
        writer.WriteStartObject();
        for (int i = 0; i < _names.Length; i++)
        {
            JsonFloat.Write(writer, _names[i], c[i]);
        }

        writer.WriteEndObject();
    }
}

/// <summary>A float field: a number in the float range, or "NaN", "Infinity", "-Infinity" (a number beyond the range is refused, never read as infinity).</summary>
internal sealed class SingleJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => JsonFloat.Read(ref reader, "A float");

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => JsonFloat.WriteValue(writer, value);
}

/// <summary><see cref="Vector2"/> as {"x","y"}.</summary>
internal sealed class Vector2JsonConverter : FloatStructJsonConverter<Vector2>
{
    public Vector2JsonConverter()
        : base("x", "y")
    {
    }

    protected override Vector2 Create(ReadOnlySpan<float> c) => new(c[0], c[1]);

    protected override void Components(in Vector2 value, Span<float> c)
    {
        c[0] = value.X;
        c[1] = value.Y;
    }
}

/// <summary><see cref="Vector3"/> as {"x","y","z"}.</summary>
internal sealed class Vector3JsonConverter : FloatStructJsonConverter<Vector3>
{
    public Vector3JsonConverter()
        : base("x", "y", "z")
    {
    }

    protected override Vector3 Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2]);

    protected override void Components(in Vector3 value, Span<float> c)
    {
        c[0] = value.X;
        c[1] = value.Y;
        c[2] = value.Z;
    }
}

/// <summary><see cref="Quaternion"/> as {"x","y","z","w"} (no "isIdentity").</summary>
internal sealed class QuaternionJsonConverter : FloatStructJsonConverter<Quaternion>
{
    public QuaternionJsonConverter()
        : base("x", "y", "z", "w")
    {
    }

    protected override Quaternion Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);

    protected override void Components(in Quaternion value, Span<float> c)
    {
        c[0] = value.X;
        c[1] = value.Y;
        c[2] = value.Z;
        c[3] = value.W;
    }
}
