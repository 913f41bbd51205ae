using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The dent over spans, eight vertices at a time and one at a time, against the plain reference:
/// runs of random dents over one body must leave every vertex with exactly the reference's bits,
/// including where the lanes must hand a block to the one-vertex code (NaN, infinities, overflow)
/// and where the settings are not ordinary numbers.
/// </summary>
public sealed class DentKernelTests
{
    public enum Body
    {
        Ordinary,
        NoLimit,
        TinyLimit,
        ShorterHomes,
        LongerHomes,
        NoHomes,
        NonFiniteHomes,
        NonFiniteVertices,
        HugeAndTinyCoordinates,
        OnTheRim,
        OddSettings,
    }

    public static TheoryData<Body, int, int> Cases()
    {
        var data = new TheoryData<Body, int, int>();
        int seed = 1;
        foreach (var body in Enum.GetValues<Body>())
        {
            // 203 leaves a remainder after the blocks of eight, 16 is just enough for the lanes.
            data.Add(body, seed++, 203);
            data.Add(body, seed++, 16);
        }

        data.Add(Body.Ordinary, seed++, 7);
        data.Add(Body.Ordinary, seed, 1000);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_of_dents_match_the_reference_to_the_bit(Body body, int seed, int count)
    {
        var random = new Random(seed);
        var verts = RandomBody(random, count, body);
        var undamaged = Homes(random, verts, body);
        var lanes = verts.ToArray();
        var oneByOne = verts.ToArray();
        var expected = verts.ToArray();

        for (int dent = 0; dent < 40; dent++)
        {
            Vector3 contact = expected[random.Next(count)] + (DentReference.RandomVector(random) * 0.3f);
            Vector3 step = DentReference.RandomVector(random) * 0.1f;
            float radius = 0.2f + random.NextSingle();
            float impulse = 0.5f + (9.5f * random.NextSingle());
            float limit = body switch
            {
                Body.NoLimit => dent % 2 == 0 ? 0f : -1f,
                Body.TinyLimit => 1e-6f,
                _ => 0.05f + (0.4f * random.NextSingle()),
            };

            if (body == Body.OddSettings)
            {
                (contact, step, radius, impulse, limit) = OddSettings(random, contact, step, radius, impulse, limit);
            }

            if (body == Body.OnTheRim)
            {
                contact = undamaged[random.Next(count)];
                radius = random.Next(2) == 0 ? 0.25f : 0.5f;
            }
            else if (body == Body.HugeAndTinyCoordinates && dent % 3 == 0)
            {
                contact = Vector3.Zero;
            }

            // Ranges that start and end off the blocks of eight, and now and then the whole body.
            int from = random.Next(4) == 0 ? 0 : random.Next(count);
            int to = random.Next(4) == 0 ? count : random.Next(from, count + 1);
            var settings = new Dent(contact, step, radius, impulse, limit);

            DentReference.Dent(expected, undamaged, from, to, contact, step, radius, impulse, limit);
            DentKernel.Apply(lanes, undamaged, from, to, settings);
            DentKernel.ApplyOneByOne(oneByOne, undamaged, from, to, settings);

            DentReference.AssertSameBits(expected, lanes, $"dent {dent}, eight at a time");
            DentReference.AssertSameBits(expected, oneByOne, $"dent {dent}, one at a time");
        }
    }

    [Fact]
    public void A_vertex_at_the_contact_moves_by_the_whole_step_and_one_on_the_rim_stays()
    {
        var contact = new Vector3(0f, 0.5f, 2f);
        var verts = new Vector3[24];
        for (int j = 0; j < verts.Length; j++)
        {
            verts[j] = j % 2 == 0 ? contact : contact + new Vector3(0.5f, 0f, 0f);
        }

        var step = new Vector3(0f, 0f, -0.1f);
        DentKernel.Apply(verts, [], 0, verts.Length, new Dent(contact, step, 0.5f, 4f, 0f));

        Assert.Equal(contact + (step * 4f), verts[0]);
        Assert.Equal(contact + new Vector3(0.5f, 0f, 0f), verts[1]);
    }

    [Fact]
    public void A_vertex_held_at_the_limit_lies_on_the_sphere_around_its_undamaged_place()
    {
        var contact = new Vector3(0f, 0.5f, 2f);
        var verts = Enumerable.Repeat(contact, 16).ToArray();
        var undamaged = verts.ToArray();

        DentKernel.Apply(verts, undamaged, 0, verts.Length, new Dent(contact, new Vector3(0f, 0f, -1f), 0.75f, 10f, 0.5f));

        Assert.All(verts, v => Assert.Equal(0.5f, Vector3.Distance(v, contact), 5));
    }

    // A NaN whose bits differ from the one arithmetic makes, so a result that mixes the two
    // shows which operand came first.
    private static readonly float OddNaN = BitConverter.Int32BitsToSingle(0x7FC12345);

    private static Vector3[] RandomBody(Random random, int count, Body body)
    {
        var verts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Every seventh vertex repeats an earlier one, as seams of a real body do.
            verts[i] = i % 7 == 6
                ? verts[random.Next(i)]
                : new Vector3(-0.8f + (1.6f * random.NextSingle()), random.NextSingle(), 1.8f + (0.4f * random.NextSingle()));
        }

        if (body == Body.NonFiniteVertices)
        {
            verts[random.Next(count)] = new Vector3(float.NaN, 0.5f, 2f);
            verts[random.Next(count)] = new Vector3(0f, OddNaN, 2f);
            verts[random.Next(count)] = new Vector3(0f, float.PositiveInfinity, 2f);
            verts[random.Next(count)] = new Vector3(0f, 0.5f, float.NegativeInfinity);
        }
        else if (body == Body.HugeAndTinyCoordinates)
        {
            // Squares that overflow to infinity, and vertices a subnormal distance from the origin,
            // where every third dent lands.
            verts[random.Next(count)] = new Vector3(3e19f, 0.5f, 2f);
            verts[random.Next(count)] = new Vector3(-2e38f, 0f, 0f);
            verts[random.Next(count)] = new Vector3(1e-40f, -1e-42f, 0f);
            verts[random.Next(count)] = Vector3.Zero;
        }

        return verts;
    }

    private static Vector3[] Homes(Random random, Vector3[] verts, Body body)
    {
        var homes = verts.ToArray();
        switch (body)
        {
            case Body.ShorterHomes:
                return homes[..(verts.Length / 2)];
            case Body.LongerHomes:
                return [.. homes, new Vector3(9f), new Vector3(-9f)];
            case Body.NoHomes:
                return [];
            case Body.NonFiniteHomes:
                homes[random.Next(homes.Length)] = new Vector3(float.PositiveInfinity, 0f, 2f);
                homes[random.Next(homes.Length)] = new Vector3(float.NaN, 0.5f, 2f);
                homes[random.Next(homes.Length)] = new Vector3(0f, 0.5f, OddNaN);
                homes[random.Next(homes.Length)] = new Vector3(0f, float.NegativeInfinity, float.NaN);
                return homes;
            case Body.OnTheRim:
                // Homes on a 0.25 lattice and dents of radius 0.5 put vertices exactly on the rim.
                for (int j = 0; j < homes.Length; j++)
                {
                    homes[j] = new Vector3(MathF.Round(homes[j].X * 4f) / 4f, MathF.Round(homes[j].Y * 4f) / 4f, 2f);
                    verts[j] = homes[j];
                }

                return homes;
            default:
                return homes;
        }
    }

    private static (Vector3 Contact, Vector3 Step, float Radius, float Impulse, float Limit) OddSettings(
        Random random, Vector3 contact, Vector3 step, float radius, float impulse, float limit)
    {
        float[] odd = [0f, -0.5f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, float.Epsilon];
        switch (random.Next(6))
        {
            case 0:
                radius = odd[random.Next(odd.Length)];
                break;
            case 1:
                impulse = odd[random.Next(odd.Length)];
                break;
            case 2:
                limit = odd[random.Next(odd.Length)];
                break;
            case 3:
                step = new Vector3(odd[random.Next(odd.Length)], step.Y, step.Z);
                break;
            case 4:
                contact = new Vector3(contact.X, odd[random.Next(odd.Length)], contact.Z);
                break;
        }

        return (contact, step, radius, impulse, limit);
    }
}
