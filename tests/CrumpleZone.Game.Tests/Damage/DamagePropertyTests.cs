/*
 * Sends random series of collisions to a fresh rig, runs one more frame for the pending pass, and
 * requires each stored vertex to be finite, within the maximum damage of its undamaged place and
 * equal to the mesh.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class DamagePropertyTests : DamageTest
{
    /// <summary>One collision: a contact somewhere around the car and an impulse length, extremes included.</summary>
    public static Arbitrary<(float X, float Y, float Z, float Impulse)[]> Crashes() =>
        Gen.Choose(-300, 300).Select(v => v / 100f)
            .Three()
            .SelectMany(p => Gen.Elements(0f, 3749f, 3750f, 20000f, 75000f, 1e9f, float.MaxValue, float.PositiveInfinity, float.NaN, -5e4f)
                .Select(i => (p.Item1, p.Item2, p.Item3, i)))
            .ArrayOf()
            .ToArbitrary();

    [Property(MaxTest = 150, Arbitrary = [typeof(DamagePropertyTests)])]
    public void Any_sequence_of_collisions_keeps_every_stored_vertex_finite_and_within_the_maximum_damage((float X, float Y, float Z, float Impulse)[] crashes)
    {
        var rig = DamageRig.Build();
        Frames(1);
        foreach (var (x, y, z, impulse) in crashes)
        {
            // The impulse may be NaN, infinite, negative or float.MaxValue, whose square
            // overflows; none of them may leave NaN or infinity in the arrays.
            rig.Crash(Loop, new Vector3(x, y, z), impulse);
        }

        // A collision changes the stored arrays; this frame brings them into the meshes, which the
        // last assert compares.
        Frames(1);
        for (int i = 0; i < rig.Damage.meshFilters.Length; i++)
        {
            var undamaged = rig.Undamaged(i);
            var stored = rig.Stored(i);
            Assert.Equal(undamaged.Length, stored.Length);
            for (int j = 0; j < stored.Length; j++)
            {
                Assert.True(float.IsFinite(stored[j].X) && float.IsFinite(stored[j].Y) && float.IsFinite(stored[j].Z));
                Assert.True(Vector3.Distance(undamaged[j], stored[j]) <= rig.Damage.maximumDamage + 1e-5f);
            }

            Assert.Equal(stored, rig.Damage.meshFilters[i]!.Mesh.Vertices);
        }
    }
}
