/*
 * Checks NearestVertexSearch from two sides: the search itself and the distance bound that lets it
 * stop early. Two theories share the seeds and sizes from Cases, build vertices with RandomBody
 * and query points with Point, and compare the result with DentReference. The remaining tests
 * cover NearEnoughSquared, first by placing vertices at the edge of the promised distance under
 * random transforms, then with inputs for which no promise may be given. Randomness comes from
 * seeded generators, so a failing case can be run again as it was.
 */
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The nearest-vertex search over spans against the plain reference scan, and the promise behind
/// its early answer: a vertex within the near-enough distance in local space is within the radius
/// of the contact in world space, however the mesh is placed.
/// </summary>
public sealed class NearestVertexSearchTests
{
    /// <summary>
    /// The kind steers both RandomBody, which shapes the vertices, and Point, which must pick query
    /// points of a matching size.
    /// </summary>
    public enum Body
    {
        Random,

        // Mirrored pairs about the point: equal distances at different places, so only the
        // first of equals is right.
        MirroredTies,
        NonFinite,
        Huge,
        /// <summary>
        /// Coordinates near 1e-21 have squares near 1e-42, below the smallest normal float of about
        /// 1.2e-38, so precision is lost in the squared distances.
        /// </summary>
        Subnormal,
    }

    public static TheoryData<Body, int, int> Cases()
    {
        var data = new TheoryData<Body, int, int>();
        int seed = 1;
        foreach (var body in Enum.GetValues<Body>())
        {
            // 15, 16 and 17 lie on both sides of a power of two, and 203 leaves a remainder when
            // split into groups of 4, 8 or 16, so leftover vertices are searched as well.
            foreach (int count in new[] { 1, 15, 16, 17, 203, 2000 })
            {
                data.Add(body, seed++, count);
            }
        }

        // The empty body is tried with Random only; the NonFinite branch of RandomBody spoils at
        // least one vertex and would index into an empty array.
        data.Add(Body.Random, seed, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Without_an_early_answer_the_search_finds_the_reference_nearest_vertex(Body body, int seed, int count)
    {
        var random = new Random(seed);
        var verts = RandomBody(random, count, body);

        for (int trial = 0; trial < 20; trial++)
        {
            Vector3 local = Point(random, verts, body, trial);
            // The upper bound is exclusive, so this gives -1 to count + 1. The search must cope
            // with a witness that is out of range at either end.
            int witness = random.Next(-1, count + 2);

            // No squared distance is at most -1, so the search must run to the end.
            bool early = NearestVertexSearch.NearEnough(verts, local, -1f, ref witness, out Vector3 nearest);

            Vector3 expected = DentReference.Nearest(verts, local);
            Assert.False(early);
            Assert.True(DentReference.SameBits(expected, nearest), $"trial {trial}: expected {expected}, got {nearest}");
            Assert.True(DentReference.SameBits(expected, NearestVertexSearch.Nearest(verts, local)), $"trial {trial}, plain scan");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_early_yes_has_a_near_enough_vertex_behind_it_and_a_no_brings_the_reference_nearest_vertex(Body body, int seed, int count)
    {
        var random = new Random(seed);
        var verts = RandomBody(random, count, body);
        // The witness is carried from trial to trial, so each search starts with the hint the
        // previous ones left behind.
        int witness = -1;
        int answered = 0;

        for (int trial = 0; trial < 20; trial++)
        {
            Vector3 local = Point(random, verts, body, trial);
            // A quarter of the trials accept only a squared distance of 0; the others accept up to
            // 0.05, a distance of about 0.22.
            float accept = random.Next(4) == 0 ? 0f : 0.05f * random.NextSingle();
            int before = witness;

            bool early = NearestVertexSearch.NearEnough(verts, local, accept, ref witness, out Vector3 nearest);

            if (early)
            {
                // After an early yes the claim rests on the witness index, so the distance is
                // worked out again from that vertex; nearest is not checked here.
                Assert.True(Vector3.DistanceSquared(verts[witness], local) <= accept, $"trial {trial}: the witness is not near enough");
            }
            else
            {
                // A search that ran to the end must leave the hint untouched.
                Assert.Equal(before, witness);
                Assert.True(DentReference.SameBits(DentReference.Nearest(verts, local), nearest), $"trial {trial}");
            }

            answered += early ? 1 : 0;
        }

        // The random points land near a vertex often enough that some searches must stop early.
        if (count >= VertexLanes.Minimum && body == Body.Random)
        {
            Assert.True(answered > 0, "no search stopped early");
        }
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 40f)]
    [InlineData(3, 4000f)]
    [InlineData(4, 90000f)]
    public void A_vertex_within_the_near_enough_distance_passes_the_world_test(int seed, float distanceFromOrigin)
    {
        var random = new Random(seed);
        int promised = 0;
        for (int trial = 0; trial < 300; trial++)
        {
            var scale = new Vector3(0.3f + (2f * random.NextSingle()), 0.3f + (2f * random.NextSingle()), 0.3f + (2f * random.NextSingle()));
            // Half the trials scale evenly and half by a different factor on each axis, between
            // 0.3 and 2.3, where one local distance can map to several world distances.
            if (trial % 2 == 0)
            {
                scale = new Vector3(scale.X);
            }

            var rotation = Quaternion.Normalize(new Quaternion(DentReference.RandomVector(random), random.NextSingle()));
            var place = DentReference.RandomVector(random) * distanceFromOrigin;
            var w = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(place);
            Matrix4x4.Invert(w, out var inverse);

            float radius = 0.1f + (2f * random.NextSingle());
            Vector3 contact = place + (DentReference.RandomVector(random) * 3f);
            Vector3 local = Vector3.Transform(contact, inverse);
            if (trial % 3 == 1)
            {
                // The bound holds for any local point, not only the contact taken into local space.
                local += DentReference.RandomVector(random) * 0.2f;
            }

            float acceptSquared = NearestVertexSearch.NearEnoughSquared(w, local, contact, radius);
            // Written as a negated comparison so that NaN counts as no promise just like a
            // negative number; acceptSquared < 0 would let NaN through.
            if (!(acceptSquared >= 0f))
            {
                continue;
            }

            promised++;
            float reach = MathF.Sqrt(acceptSquared);
            for (int k = 0; k < 20; k++)
            {
                // As far out as the local test lets a vertex be, in a random direction.
                Vector3 direction = Vector3.Normalize(DentReference.RandomVector(random) + new Vector3(1e-3f));
                Vector3 v = local + (direction * reach);
                // Rounding can put v slightly outside the accepted distance. Pulling it in by a
                // millionth at a time keeps it at the edge but inside, so the world test is only
                // asked about vertices the local test would accept.
                for (float shrink = 1f; Vector3.DistanceSquared(v, local) > acceptSquared; shrink *= 0.999999f)
                {
                    v = local + (direction * reach * shrink);
                }

                float world = Vector3.Distance(Vector3.Transform(v, w), contact);
                Assert.True(world <= radius, $"trial {trial}: {world} from the contact, radius {radius}");
            }
        }

        // Near the origin nearly every trial gets a promise; far out the rounding eats more of it.
        Assert.True(promised > 150, $"only {promised} promises");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Nothing_is_promised_for_a_radius_that_is_not_an_ordinary_positive_number(float radius)
    {
        Assert.False(NearestVertexSearch.NearEnoughSquared(Matrix4x4.Identity, Vector3.Zero, Vector3.Zero, radius) >= 0f);
    }

    [Fact]
    public void Nothing_is_promised_for_a_flattened_transform()
    {
        // A zero scale sends each vertex to the origin, which here is the contact itself. The
        // world distance would be 0, yet a transform without an inverse must still bring no
        // promise.
        Assert.False(NearestVertexSearch.NearEnoughSquared(Matrix4x4.CreateScale(0f), Vector3.One, Vector3.Zero, 1f) >= 0f);
    }

    private static Vector3[] RandomBody(Random random, int count, Body body)
    {
        var verts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Indexes 6, 13, 20 and so on repeat an earlier vertex, which gives exact duplicates
            // at different places in the array. The index is at least 6 there, so there is always
            // something to copy.
            verts[i] = i % 7 == 6
                ? verts[random.Next(i)]
                : new Vector3(-0.8f + (1.6f * random.NextSingle()), random.NextSingle(), 1.8f + (0.4f * random.NextSingle()));
        }

        switch (body)
        {
            case Body.MirroredTies:
                // Whole-numbered quarters mirror exactly about the origin.
                for (int i = 0; i + 1 < count; i += 2)
                {
                    // Gives coordinates from -2 to 2 in steps of 0.25. With an odd count the last
                    // vertex has no partner and keeps its random value.
                    var v = new Vector3(random.Next(-8, 9), random.Next(-8, 9), random.Next(-8, 9)) * 0.25f;
                    verts[i] = v;
                    verts[i + 1] = -v;
                }

                break;
            case Body.NonFinite:
                for (int k = 0; k < Math.Max(1, count / 10); k++)
                {
                    // Cycles through NaN, plus and minus infinity. A count of 15 gets just one
                    // NaN, while 203 gets twenty writes, some of which may hit the same vertex.
                    float odd = k % 3 == 0 ? float.NaN : (k % 3 == 1 ? float.PositiveInfinity : float.NegativeInfinity);
                    verts[random.Next(count)] = new Vector3(verts[0].X, odd, verts[0].Z);
                }

                break;
            case Body.Huge:
                // Squares overflow to infinity for every vertex but a few.
                for (int i = 0; i < count; i++)
                {
                    verts[i] = i % 50 == 3 ? verts[i] * 1e15f : verts[i] * 3e19f;
                }

                break;
            case Body.Subnormal:
                for (int i = 0; i < count; i++)
                {
                    verts[i] *= 1e-21f;
                }

                break;
        }

        return verts;
    }

    private static Vector3 Point(Random random, Vector3[] verts, Body body, int trial)
    {
        // The mirrored pairs tie only when seen from the origin, and an empty body has no vertex
        // to start from.
        if (body == Body.MirroredTies || verts.Length == 0)
        {
            return Vector3.Zero;
        }

        if (body == Body.NonFinite && trial == 0)
        {
            return new Vector3(float.NaN, 0f, 0f);
        }

        float scale = body switch
        {
            Body.Huge => 3e19f,
            Body.Subnormal => 1e-21f,
            _ => 1f,
        };
        Vector3 near = verts[random.Next(verts.Length)];
        // Even trials query close to a finite vertex, so an early answer is likely; odd trials, or
        // a non-finite pick, query anywhere in a wider region. Both are scaled to the size of the
        // body.
        return VertexLanes.IsFinite(near) && trial % 2 == 0 ? near + (DentReference.RandomVector(random) * 0.1f * scale) : DentReference.RandomVector(random) * 2f * scale;
    }
}
