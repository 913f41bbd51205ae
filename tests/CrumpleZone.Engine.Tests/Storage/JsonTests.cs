/*
 * Pins down the JSON text that the storage layer writes and accepts. The small public classes
 * serve as sample shapes, and the tests send them through Json.ToJson, Json.FromJson and
 * Json.TryFromJson, comparing exact text one way and exact values the other. Floats are compared
 * by their bits, because ordinary equality hides the sign of zero and fails on NaN. The remaining
 * tests fix the rules for absent text, malformed text, error messages and the shared options
 * object.
 */
using System.Numerics;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Engine.Tests.Storage;

public sealed class JsonTests
{
    public sealed class FloatBox
    {
        public float value;
    }

    /// <summary>
    /// The names are deliberately not in alphabetical order, so sorted output would differ from
    /// declaration order and fail the test.
    /// </summary>
    public sealed class Ordered
    {
        public int zeta;
        public string alpha = "";
        public float middle;
        public bool beta;
    }

    public sealed class WheelRecord
    {
        public string name = "";
        public Vector3 wheelPosition;
        public float radius;
    }

    /// <summary>
    /// Combines the shapes a saved record needs: a scalar, arrays of structs and of classes, single
    /// structs, and a nullable struct whose null must stay distinct from a zero vector.
    /// </summary>
    public sealed class DamageRecord
    {
        public int version;
        public Vector3[] meshVerts = [];
        public WheelRecord[] wheels = [];
        public Quaternion rotation;
        public Vector2 uv;
        public Vector3? impact;
    }

    /// <summary>
    /// Can point to itself, which gives the writer an object graph without an end.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
    }

    /// <summary>
    /// Values at which formatting or parsing tends to lose bits: both zeros, fractions without an
    /// exact binary form, subnormals such as 1e-40f, the smallest normal float, the extremes and
    /// their neighbours, and the three values that JSON numbers cannot express. 0x3F7FFFFF is the
    /// largest float below 1, so rounding one digit too early would turn it into 1.
    /// </summary>
    public static TheoryData<float> Floats() => new(
        0f,
        -0f,
        1f,
        -1f,
        1f / 3f,
        -2f / 3f,
        0.1f,
        0.3f,
        float.Epsilon,
        -float.Epsilon,
        1e-40f,
        1.17549435E-38f,
        float.MaxValue,
        float.MinValue,
        1e38f,
        16777216f,
        123456.789f,
        3.14159274f,
        BitConverter.Int32BitsToSingle(0x3F7FFFFF),
        BitConverter.Int32BitsToSingle(0x00000001),
        BitConverter.Int32BitsToSingle(0x7F7FFFFE),
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity);

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit(float value)
    {
        string text = Json.ToJson(new FloatBox { value = value });
        FloatBox? back = Json.FromJson<FloatBox>(text);

        Assert.NotNull(back);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.value));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit_inside_vectors_and_arrays(float value)
    {
        // Negation puts the opposite sign through the same path, so the 0f case also covers -0f.
        // Negating NaN can change its sign bit, which is why the results go through Bits here and
        // are not compared directly.
        var v = new Vector3(value, -value, 1f / 3f);
        var q = new Quaternion(value, 0.5f, -value, value);
        var w = new Vector2(-value, value);

        Vector3 v2 = Json.FromJson<Vector3>(Json.ToJson(v));
        Quaternion q2 = Json.FromJson<Quaternion>(Json.ToJson(q));
        Vector2 w2 = Json.FromJson<Vector2>(Json.ToJson(w));
        float[]? a2 = Json.FromJson<float[]>(Json.ToJson(new[] { value, value }));

        Assert.Equal(Bits(v.X, v.Y, v.Z), Bits(v2.X, v2.Y, v2.Z));
        Assert.Equal(Bits(q.X, q.Y, q.Z, q.W), Bits(q2.X, q2.Y, q2.Z, q2.W));
        Assert.Equal(Bits(w.X, w.Y), Bits(w2.X, w2.Y));
        Assert.NotNull(a2);
        Assert.Equal(Bits(value, value), Bits(a2));
    }

    /// <summary>
    /// The text has just enough digits to get the same float back: a third needs 0.33333334, while
    /// 0.1f needs only 0.1 although its stored value is not exactly that. Negative zero keeps its
    /// minus, and NaN and the infinities become quoted strings because JSON has no number for them.
    /// </summary>
    [Theory]
    [InlineData(0f, "{\"value\":0}")]
    [InlineData(-0f, "{\"value\":-0}")]
    [InlineData(0.1f, "{\"value\":0.1}")]
    [InlineData(1f / 3f, "{\"value\":0.33333334}")]
    [InlineData(float.Epsilon, "{\"value\":1E-45}")]
    [InlineData(float.MaxValue, "{\"value\":3.4028235E+38}")]
    [InlineData(float.NaN, "{\"value\":\"NaN\"}")]
    [InlineData(float.PositiveInfinity, "{\"value\":\"Infinity\"}")]
    [InlineData(float.NegativeInfinity, "{\"value\":\"-Infinity\"}")]
    public void Float_is_written_in_shortest_round_trip_form(float value, string expected)
    {
        Assert.Equal(expected, Json.ToJson(new FloatBox { value = value }));
    }

    [Fact]
    public void Vectors_and_quaternions_have_exact_member_form()
    {
        Assert.Equal("{\"x\":1,\"y\":-2.5,\"z\":0}", Json.ToJson(new Vector3(1f, -2.5f, 0f)));
        Assert.Equal("{\"x\":0.5,\"y\":3}", Json.ToJson(new Vector2(0.5f, 3f)));
        Assert.Equal("{\"x\":0,\"y\":0,\"z\":0,\"w\":1}", Json.ToJson(Quaternion.Identity));
        Assert.Equal("{\"x\":0.25,\"y\":-0.5,\"z\":0.75,\"w\":-1}", Json.ToJson(new Quaternion(0.25f, -0.5f, 0.75f, -1f)));
        Assert.Equal("{\"x\":\"NaN\",\"y\":\"Infinity\",\"z\":\"-Infinity\"}", Json.ToJson(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity)));
    }

    [Fact]
    public void Vectors_read_members_by_name_missing_as_zero_unknown_skipped()
    {
        // Members may come in any order, and the absent y becomes 0.
        Assert.Equal(new Vector3(1f, 0f, 3f), Json.FromJson<Vector3>("{\"z\":3,\"x\":1}"));
        // The unknown member holds a nested object and array. It must be skipped as a whole, or
        // the y behind it would be misread or lost.
        Assert.Equal(new Vector3(1f, 2f, 0f), Json.FromJson<Vector3>("{\"x\":1,\"extra\":{\"a\":[1,{\"b\":2}]},\"y\":2,\"isIdentity\":true}"));
        Assert.Equal(new Quaternion(0f, 0f, 0f, 1f), Json.FromJson<Quaternion>("{\"w\":1}"));
        Assert.Equal(new Quaternion(1f, 2f, 3f, 4f), Json.FromJson<Quaternion>("{\"w\":4,\"z\":3,\"y\":2,\"x\":1,\"isIdentity\":false}"));
        Assert.Equal(Vector2.Zero, Json.FromJson<Vector2>("{}"));
        // Assert.Equal goes through Equals, for which NaN matches NaN, unlike the == operator.
        Assert.Equal(new Vector2(0f, float.NaN), Json.FromJson<Vector2>("{\"y\":\"NaN\"}"));
    }

    [Fact]
    public void Members_are_written_with_their_csharp_names_in_declaration_order()
    {
        var value = new Ordered { zeta = 1, alpha = "a", middle = 2.5f, beta = true };

        Assert.Equal("{\"zeta\":1,\"alpha\":\"a\",\"middle\":2.5,\"beta\":true}", Json.ToJson(value));
    }

    [Fact]
    public void Nested_arrays_of_records_have_exact_text_and_round_trip()
    {
        // The second vertex carries negative zero, a rounded third and the smallest subnormal, so
        // precision lost inside nested arrays shows up both in the text and in the bit comparison
        // below.
        var record = new DamageRecord
        {
            version = 3,
            meshVerts = [new Vector3(1f, 2f, 3f), new Vector3(-0f, 1f / 3f, float.Epsilon)],
            wheels =
            [
                new WheelRecord { name = "frontLeft", wheelPosition = new Vector3(-0.8f, 0.3f, 1.4f), radius = 0.35f },
                new WheelRecord { name = "rearRight", wheelPosition = new Vector3(0.8f, 0.3f, -1.3f), radius = 0.4f },
            ],
            rotation = Quaternion.Identity,
            uv = new Vector2(0.5f, 0.25f),
            impact = null,
        };

        string text = Json.ToJson(record);

        Assert.Equal(
            "{\"version\":3,\"meshVerts\":[{\"x\":1,\"y\":2,\"z\":3},{\"x\":-0,\"y\":0.33333334,\"z\":1E-45}]," +
            "\"wheels\":[{\"name\":\"frontLeft\",\"wheelPosition\":{\"x\":-0.8,\"y\":0.3,\"z\":1.4},\"radius\":0.35}," +
            "{\"name\":\"rearRight\",\"wheelPosition\":{\"x\":0.8,\"y\":0.3,\"z\":-1.3},\"radius\":0.4}]," +
            "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"uv\":{\"x\":0.5,\"y\":0.25},\"impact\":null}",
            text);

        DamageRecord? back = Json.FromJson<DamageRecord>(text);
        Assert.NotNull(back);
        Assert.Equal(3, back.version);
        Assert.Equal(record.meshVerts.Length, back.meshVerts.Length);
        for (int i = 0; i < record.meshVerts.Length; i++)
        {
            // Vector equality would accept 0 in place of -0, so the vertices are compared by bits.
            Vector3 a = record.meshVerts[i], b = back.meshVerts[i];
            Assert.Equal(Bits(a.X, a.Y, a.Z), Bits(b.X, b.Y, b.Z));
        }

        Assert.Equal(2, back.wheels.Length);
        Assert.Equal("frontLeft", back.wheels[0].name);
        Assert.Equal(record.wheels[0].wheelPosition, back.wheels[0].wheelPosition);
        Assert.Equal(0.35f, back.wheels[0].radius);
        Assert.Equal("rearRight", back.wheels[1].name);
        Assert.Equal(record.wheels[1].wheelPosition, back.wheels[1].wheelPosition);
        Assert.Equal(Quaternion.Identity, back.rotation);
        Assert.Equal(new Vector2(0.5f, 0.25f), back.uv);
        Assert.Null(back.impact);

        // And the text is stable: writing what was read gives the same text.
        Assert.Equal(text, Json.ToJson(back));
    }

    [Fact]
    public void Nullable_vector_reads_null_and_a_value()
    {
        Assert.Null(Json.FromJson<DamageRecord>("{\"impact\":null}")!.impact);
        Assert.Equal(new Vector3(1f, 2f, 3f), Json.FromJson<DamageRecord>("{\"impact\":{\"x\":1,\"y\":2,\"z\":3}}")!.impact);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\r\n\t ")]
    [InlineData("null")]
    [InlineData("  null  ")]
    public void Empty_or_null_text_gives_null(string? text)
    {
        Assert.Null(Json.FromJson<DamageRecord>(text));
        // Absent text counts as success with a null value. Callers must therefore tell failure by
        // the return value or the error, not by a null result.
        Assert.True(Json.TryFromJson<DamageRecord>(text, out var value, out string? error));
        Assert.Null(value);
        Assert.Null(error);
    }

    [Fact]
    public void Empty_text_gives_default_for_value_types()
    {
        // A value type has no null, so the same empty input yields its default: 0 for int and the
        // zero vector for Vector3.
        Assert.Equal(0, Json.FromJson<int>(""));
        Assert.Equal(Vector3.Zero, Json.FromJson<Vector3>(null));
    }

    [Fact]
    public void Null_writes_null()
    {
        Assert.Equal("null", Json.ToJson(null));
    }

    /// <summary>
    /// The cases run from broken syntax, through extra content after a complete object and a root
    /// of the wrong kind, to members of the wrong type and numbers out of range. 99999999999 does
    /// not fit an int, and 1e39 lies above the float maximum of about 3.4e38; it must be rejected
    /// and not quietly become infinity. A null is refused for a plain vector or its component,
    /// although the nullable impact accepts one.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"version\":1")]
    [InlineData("{\"version\":}")]
    [InlineData("{version:1}")]
    [InlineData("{'version':1}")]
    [InlineData("{\"version\":1,}")]
    [InlineData("{\"version\":1 /* comment */}")]
    [InlineData("{\"version\":1} trailing")]
    [InlineData("{\"version\":1}{}")]
    [InlineData("{\"version\":1}]")]
    [InlineData("nul")]
    [InlineData("garbage")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"version\":\"one\"}")]
    [InlineData("{\"version\":1.5}")]
    [InlineData("{\"version\":99999999999}")]
    [InlineData("{\"version\":true}")]
    [InlineData("{\"meshVerts\":{\"x\":1}}")]
    [InlineData("{\"meshVerts\":[1,2]}")]
    [InlineData("{\"meshVerts\":[null]}")]
    [InlineData("{\"meshVerts\":[{\"x\":\"oops\"}]}")]
    [InlineData("{\"meshVerts\":[{\"x\":[1]}]}")]
    [InlineData("{\"meshVerts\":[{\"x\":null}]}")]
    [InlineData("{\"rotation\":\"identity\"}")]
    [InlineData("{\"wheels\":[{\"name\":5}]}")]
    [InlineData("{\"wheels\":[{\"radius\":\"big\"}]}")]
    [InlineData("{\"wheels\":[{\"radius\":1e39}]}")]
    [InlineData("{\"wheels\":[{\"radius\":-3.5e38}]}")]
    [InlineData("{\"meshVerts\":[{\"x\":1e39}]}")]
    [InlineData("{\"uv\":{\"y\":1e999}}")]
    [InlineData("{\"rotation\":{\"w\":-1e40}}")]
    public void Invalid_text_throws_JsonFormatException(string text)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<DamageRecord>(text));
        Assert.Contains(nameof(DamageRecord), e.Message, StringComparison.Ordinal);
        // The type name alone has 12 characters, so this demands that the message says something
        // more.
        Assert.True(e.Message.Length > 30, e.Message);

        Assert.False(Json.TryFromJson<DamageRecord>(text, out var value, out string? error));
        Assert.Null(value);
        // Both entry points must report the same failure in the same words, so a caller may log
        // either.
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Error_message_says_where()
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<DamageRecord>("{\"wheels\":[{\"name\":\"a\"},{\"radius\":\"big\"}]}"));
        // The path counts from zero, so the faulty second wheel is wheels[1]; the first one is
        // valid and must not be blamed.
        Assert.Contains("$.wheels[1].radius", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_a_cycle_throws_JsonFormatException()
    {
        var node = new Node();
        // The node is its own successor, so a writer that simply followed the references would not
        // finish. The failure has to arrive as JsonFormatException naming the type, like the
        // reading errors.
        node.next = node;

        var e = Assert.Throws<JsonFormatException>(() => Json.ToJson(node));
        Assert.Contains(nameof(Node), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_are_cached_and_read_only()
    {
        // One instance serves all reads of the property, and it is locked, so a caller cannot
        // change the format for everybody else.
        Assert.Same(Json.Options, Json.Options);
        Assert.True(Json.Options.IsReadOnly);
    }

    /// <summary>The bits of each float; every NaN counts as float.NaN (its sign and payload cannot survive the "NaN" literal).</summary>
    private static int[] Bits(params float[] values) =>
        values.Select(v => BitConverter.SingleToInt32Bits(float.IsNaN(v) ? float.NaN : v)).ToArray();
}
