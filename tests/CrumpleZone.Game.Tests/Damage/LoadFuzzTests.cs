/*
 * Feeds 12000 mutated copies of one saved damage record to the loader and checks the vehicle after
 * each load. A crashed car is saved once; each round mutates that same valid text, stores it under
 * the car's key and loads it. A load that logs an error must leave the record arrays and the body
 * mesh as they were. After either outcome the vertices must be finite and match the stored ones in
 * number. The car is not rebuilt between rounds, so a successful load sets the state the next
 * round starts from.
 */
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class LoadFuzzTests : DamageTest
{
    private const string Alphabet = "{}[]:,\"0123456789.-eE xyzwtrufalsn";

    /// <summary>Flips, drops, doubles and cuts characters of a valid record.</summary>
    private static string Mutate(string text, Random random)
    {
        var chars = new System.Text.StringBuilder(text);
        int edits = random.Next(1, 4);
        // The length check matters because a cut at position 0 empties the text, and a further
        // edit would then index into nothing.
        for (int e = 0; e < edits && chars.Length > 0; e++)
        {
            int at = random.Next(chars.Length);
            switch (random.Next(5))
            {
                case 0: chars[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                case 1: chars.Remove(at, 1); break;
                case 2: chars.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                case 3: chars.Length = at; break;
                // Doubles up to eight characters in place; near the end fewer are left, so at
                // position 7 of a 10-character text three are copied.
                default: chars.Insert(at, chars.ToString(at, Math.Min(8, chars.Length - at))); break;
            }
        }

        return chars.ToString();
    }

    [Fact]
    public void Mutated_and_truncated_records_never_throw_and_a_failed_load_changes_nothing()
    {
        var rig = DamageRig.Build(d => d.saveName = "Fuzz");
        Frames(1);
        rig.Crash(Loop, DamageRig.FrontCentre, 60000f);
        Frames(1);
        rig.Damage.Save();
        string valid = PreferenceStore.Shared.GetString("Fuzz_DamageData");
        var random = new Random(20240607);
        int failed = 0;

        for (int n = 0; n < 12000; n++)
        {
            string text = Mutate(valid, random);
            PreferenceStore.Shared.SetString("Fuzz_DamageData", text);
            var arrays = (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData);
            var body = rig.Body.Mesh.Vertices;
            int errorsBefore = Log.Count("", LogLevel.Error);
            // The baseline was read before the clear, so it must go back to 0; left at 400, say,
            // the next failure would be taken for a success.
            if (n % 500 == 0)
            {
                Log.ClearMemory();
                errorsBefore = 0;
            }

            Zelvo_DamageData.LoadDamageRaw(rig.Car, "Fuzz");

            bool loadFailed = Log.Count("", LogLevel.Error) > errorsBefore;
            if (loadFailed)
            {
                failed++;
                Assert.Equal(arrays, (rig.Damage.originalMeshData, rig.Damage.damagedMeshData, rig.Damage.originalWheelData, rig.Damage.damagedWheelData));
                Assert.Equal(body, rig.Body.Mesh.Vertices);
            }

            for (int i = 0; i < rig.Damage.meshFilters.Length; i++)
            {
                var mesh = rig.Damage.meshFilters[i]!.Mesh;
                Assert.Equal(mesh.VertexCount, rig.Stored(i).Length);
                foreach (var v in mesh.VerticesSpan)
                {
                    Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), text);
                }
            }

            Assert.Equal(rig.Damage.originalWheelData!.Length, rig.Damage.damagedWheelData!.Length);
        }

        // Most mutations break the text; the rest must still have been loaded.
        Assert.InRange(failed, 1000, 11999);
    }
}
