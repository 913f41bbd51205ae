using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The whole collision intake against the plain reference: random crashes on small random bodies
/// must leave every stored vertex with exactly the reference's bits. This pins down how the
/// component feeds the dent (the step through the vehicle's transform, the nearest-vertex test
/// against the mesh as it stands, the undamaged array of each mesh, one run index per mesh); the
/// dent, the search and the index over odd inputs have tests of their own. Bodies are big enough
/// for the eight-vertex lanes, have duplicate vertices (ties in the nearest-vertex search) and a
/// count that leaves a remainder, and sit under rotated, unevenly scaled parents.
/// </summary>
public sealed class DentReferenceTests : DamageTest
{
    public enum Home
    {
        Captured,
        Shorter,

        // Body sorted along x, so whole runs of vertices lie out of a dent's reach; the car stands
        // far from the origin under a uniform scale, the first crashes have no maximum damage and
        // the stored array is swapped for an equal copy once.
        Ordered,
    }

    public static TheoryData<int, int, float, float, Home> Bodies => new()
    {
        { 1, 45, 0.75f, 0.5f, Home.Captured },
        { 2, 45, 0.75f, 0f, Home.Captured },
        { 3, 203, 0.6f, 0.12f, Home.Captured },
        { 4, 203, 0.9f, -1f, Home.Captured },
        { 5, 11, 0.75f, 0.5f, Home.Captured },
        { 6, 77, 0.75f, 0.3f, Home.Shorter },
        { 8, 600, 0.3f, 0.2f, Home.Ordered },
        { 9, 1000, 0.5f, 0.05f, Home.Ordered },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Random_crashes_dent_every_vertex_exactly_like_the_reference(int seed, int vertexCount, float radius, float maximumDamage, Home home)
    {
        var random = new Random(seed);
        var rig = DamageRig.Build(d =>
        {
            d.deformationRadius = radius;
            d.maximumDamage = maximumDamage;
            d.wheelDamage = false;
            d.partDamage = false;
            d.lightDamage = false;
        });
        rig.Root.Transform.Position = new Vector3(3f, 0.2f, -1f);
        rig.Root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.05f, -0.1f);
        rig.Body.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);
        rig.Body.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.2f, 0f);
        var body = RandomBody(random, vertexCount);
        if (home == Home.Ordered)
        {
            rig.Root.Transform.Position = new Vector3(4000f, 12f, -2500f);
            rig.Body.Transform.LocalScale = new Vector3(1.2f);
            Array.Sort(body, (a, b) => a.X.CompareTo(b.X));
        }

        rig.Body.SharedMesh = new Mesh("Body") { Vertices = body };
        Frames(1);

        var damage = rig.Damage;
        if (home == Home.Shorter)
        {
            damage.originalMeshData![0].meshVerts = rig.Undamaged(0)[..(vertexCount / 2)];
        }

        if (home == Home.Ordered)
        {
            damage.maximumDamage = 0f;
        }

        var expected = damage.damagedMeshData!.Select(m => m.meshVerts.ToArray()).ToArray();
        for (int crash = 0; crash < 60; crash++)
        {
            if (home == Home.Ordered && crash == 20)
            {
                damage.maximumDamage = maximumDamage;
            }

            if (crash == 30)
            {
                // A load swaps in undamaged places of its own, here a little off the captured ones.
                damage.originalMeshData![0].meshVerts = rig.Undamaged(0).Select(v => v + new Vector3(0f, 0f, 0.1f)).ToArray();
            }

            if (home == Home.Ordered && crash == 40)
            {
                damage.damagedMeshData![0].meshVerts = rig.Stored(0).ToArray();
            }

            var filters = damage.meshFilters;
            var target = filters[random.Next(filters.Length)]!;
            var aim = target.Mesh.VerticesSpan[random.Next(target.Mesh.VertexCount)];
            Vector3 contact = target.Transform.TransformPoint(aim) + (DentReference.RandomVector(random) * 0.5f);
            float impulseLength = 4000f + (random.NextSingle() * 90000f);

            ReferenceDent(damage, expected, contact, MathF.Min(impulseLength / 7500f, 10f));
            damage.OnCollision(rig.Hit(contact, impulseLength));

            for (int i = 0; i < expected.Length; i++)
            {
                DentReference.AssertSameBits(expected[i], rig.Stored(i), $"crash {crash}, mesh {i}");
            }

            // Leaving some crashes unshown makes the meshes lag the stored vertices, which the
            // nearest-vertex test must read as they are.
            if (random.Next(3) == 0)
            {
                Frames(1);
            }
        }
    }

    /// <summary>The dent of one collision, written for clarity only.</summary>
    private static void ReferenceDent(Zelvo_Damage damage, Vector3[][] stored, Vector3 contact, float impulse)
    {
        var vehicle = damage.CarController!.Transform;
        Vector3 away = contact - vehicle.Position;
        Vector3 direction = away.Length() > 0.00001f ? away / away.Length() : Vector3.Zero;
        Vector3 push = direction * (-1f * (damage.deformationMultiplier / 10f));
        Vector3 step = vehicle.InverseTransformPoint(vehicle.Position + push);

        for (int i = 0; i < damage.meshFilters.Length; i++)
        {
            var filter = damage.meshFilters[i]!;
            Vector3 local = filter.Transform.InverseTransformPoint(contact);
            Vector3 nearest = DentReference.Nearest(filter.Mesh.VerticesSpan, local);
            if (Vector3.Distance(filter.Transform.TransformPoint(nearest), contact) > damage.deformationRadius)
            {
                continue;
            }

            var verts = stored[i];
            DentReference.Dent(verts, damage.originalMeshData![i].meshVerts, 0, verts.Length, local, step, damage.deformationRadius, impulse, damage.maximumDamage);
        }
    }

    private static Vector3[] RandomBody(Random random, int count)
    {
        var verts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Every seventh vertex repeats an earlier one, as seams of a real body do.
            verts[i] = i % 7 == 6
                ? verts[random.Next(i)]
                : new Vector3(-0.8f + (1.6f * random.NextSingle()), random.NextSingle(), 1.8f + (0.4f * random.NextSingle()));
        }

        return verts;
    }
}
