using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The run index skips runs of vertices a dent cannot reach; the result must be the reference
/// dent of every vertex, to the bit, through dents with and without a maximum, a copy of the
/// stored array swapped in, a repair written in place, and a body far from the origin. Where the
/// index cannot promise anything it must step aside and still give the same result.
/// </summary>
public sealed class DentRunIndexTests
{
    public enum Body
    {
        // Sorted along x, so whole runs lie out of a dent's reach.
        Sorted,
        SortedFarOut,
        ShorterHomes,
        NonFiniteHomes,
        PastTheCoordinateLimit,
        Unsorted,

        // Stored vertices start half a metre from home along x, so a dent reaches vertices whose
        // runs lie farther off than its radius.
        Strayed,
    }

    public static TheoryData<Body, int, int, bool> Cases => new()
    {
        { Body.Sorted, 1, 1000, true },
        { Body.Sorted, 2, 600, true },
        { Body.Sorted, 3, 65, true },
        { Body.SortedFarOut, 4, 1000, true },
        { Body.ShorterHomes, 5, 700, true },
        { Body.Unsorted, 6, 500, true },
        { Body.NonFiniteHomes, 7, 600, false },
        { Body.PastTheCoordinateLimit, 8, 600, false },
        { Body.Sorted, 9, 63, false },
        { Body.Strayed, 10, 1000, true },
        { Body.Strayed, 11, 1000, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dents_through_the_index_match_the_reference_dent_of_every_vertex(Body body, int seed, int count, bool indexUsed)
    {
        var random = new Random(seed);
        Vector3 offset = body switch
        {
            Body.SortedFarOut => new Vector3(4000f, 12f, -2500f),
            Body.PastTheCoordinateLimit => new Vector3(2e6f, 0f, 0f),
            _ => Vector3.Zero,
        };
        var verts = new Vector3[count];
        for (int j = 0; j < count; j++)
        {
            verts[j] = offset + new Vector3(-2f + (4f * random.NextSingle()), random.NextSingle(), 1.8f + (0.4f * random.NextSingle()));
        }

        if (body != Body.Unsorted)
        {
            Array.Sort(verts, (a, b) => a.X.CompareTo(b.X));
        }

        var undamaged = body == Body.ShorterHomes ? verts[..(count / 2)] : verts.ToArray();
        if (body == Body.NonFiniteHomes)
        {
            undamaged[count / 3] = new Vector3(float.NaN, 0f, 2f);
        }

        if (body == Body.Strayed)
        {
            for (int j = 0; j < count; j++)
            {
                verts[j] += new Vector3(0.5f, 0f, 0f);
            }
        }

        var index = new DentRunIndex(undamaged);
        var stored = verts.ToArray();
        var expected = verts.ToArray();
        for (int dent = 0; dent < 60; dent++)
        {
            var before = stored;
            if (dent == 25)
            {
                // A copy swapped in for a stored array a worker task still reads.
                stored = (Vector3[])stored.Clone();
            }
            else if (dent == 40)
            {
                // An immediate repair writes the stored array in place.
                for (int j = 0; j < undamaged.Length; j++)
                {
                    stored[j] += undamaged[j] - stored[j];
                    expected[j] += undamaged[j] - expected[j];
                }
            }

            Vector3 contact = expected[random.Next(count)] + (DentReference.RandomVector(random) * 0.2f);
            Vector3 step = DentReference.RandomVector(random) * 0.1f;
            float radius = 0.2f + (0.6f * random.NextSingle());
            float impulse = 0.5f + (9.5f * random.NextSingle());
            float limit = dent < 15 ? 0f : 0.3f;

            DentReference.Dent(expected, undamaged, 0, count, contact, step, radius, impulse, limit);
            index.Apply(before, stored, new Dent(contact, step, radius, impulse, limit));

            DentReference.AssertSameBits(expected, stored, $"dent {dent}");
            Assert.Equal(indexUsed, ReferenceEquals(index.MeasuredFor, stored));
            if (indexUsed)
            {
                for (int j = 0; j < Math.Min(count, undamaged.Length); j++)
                {
                    Assert.True(Vector3.Distance(stored[j], undamaged[j]) <= index.Stray, $"dent {dent}, vertex {j} strays past the bound");
                }
            }
        }
    }

    [Fact]
    public void After_a_dent_with_an_infinite_step_the_index_stops_vouching_for_the_array_and_dents_stay_exact()
    {
        var verts = Enumerable.Range(0, 256).Select(j => new Vector3(j * 0.01f, 0f, 2f)).ToArray();
        var undamaged = verts.ToArray();
        var expected = verts.ToArray();
        var index = new DentRunIndex(undamaged);

        index.Apply(verts, verts, new Dent(new Vector3(0.5f, 0f, 2f), new Vector3(0f, 0f, -0.1f), 0.3f, 5f, 0f));
        DentReference.Dent(expected, undamaged, 0, 256, new Vector3(0.5f, 0f, 2f), new Vector3(0f, 0f, -0.1f), 0.3f, 5f, 0f);
        Assert.Same(verts, index.MeasuredFor);

        index.Apply(verts, verts, new Dent(new Vector3(1f, 0f, 2f), new Vector3(0f, 0f, float.PositiveInfinity), 0.3f, 5f, 0f));
        DentReference.Dent(expected, undamaged, 0, 256, new Vector3(1f, 0f, 2f), new Vector3(0f, 0f, float.PositiveInfinity), 0.3f, 5f, 0f);
        Assert.Null(index.MeasuredFor);
        DentReference.AssertSameBits(expected, verts, "after the infinite step");

        index.Apply(verts, verts, new Dent(new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, -0.1f), 0.3f, 5f, 0.5f));
        DentReference.Dent(expected, undamaged, 0, 256, new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, -0.1f), 0.3f, 5f, 0.5f);
        Assert.Null(index.MeasuredFor);
        DentReference.AssertSameBits(expected, verts, "the dent after");
    }
}
