/*
 * Checks that loose pieces are limited by a cap. The first two tests add pieces straight to the
 * shared LooseDebris instance and run the loop to watch the oldest shrink and die. The last one
 * tears wheels off crashing cars, so the same limit is checked through the damage code. Each test
 * sets the cap before shedding, since the excess starts to fade as pieces are added.
 */
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class LooseDebrisTests : DamageTest
{
    private List<SceneObject> Shed(LooseDebris debris, int count)
    {
        var pieces = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var piece = new SceneObject($"Piece {i}");
            piece.AddComponent<PhysicsBody>();
            debris.Add(piece);
            pieces.Add(piece);
        }

        return pieces;
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(4, 4)]
    [InlineData(1, 6)]
    public void Past_the_cap_the_oldest_pieces_fade_and_the_count_settles_at_the_cap(int cap, int shed)
    {
        var debris = LooseDebris.Instance;
        debris.cap = cap;
        var pieces = Shed(debris, shed);
        // With cap 3 and 5 shed this is 2: pieces 0 and 1 fade while 2 to 4 stay. With 4 and 4 it
        // is 0 and the fade loop below checks nothing.
        int over = Math.Max(0, shed - cap);

        Assert.Equal(over, debris.Fading);
        for (int i = 0; i < shed; i++)
        {
            // A fading piece is no longer held, although it stays alive while it shrinks.
            Assert.Equal(i >= over, debris.Holds(pieces[i]));
        }

        Loop.RunSeconds(0.5f);
        for (int i = 0; i < over; i++)
        {
            float scale = pieces[i].Transform.LocalScale.X;
            Assert.InRange(scale, 0.05f, 0.95f);
        }

        // Brings the total to 1.2 seconds, by which time the fading pieces must be gone.
        Loop.RunSeconds(0.7f);
        Assert.Equal(Math.Min(cap, shed), debris.Count);
        for (int i = 0; i < shed; i++)
        {
            Assert.Equal(i >= over, pieces[i].IsAlive);
            if (i >= over)
            {
                Assert.Equal(Vector3.One, pieces[i].Transform.LocalScale);
            }
        }
    }

    [Fact]
    public void A_piece_shed_after_the_cap_was_reached_starts_the_next_oldest_fading()
    {
        var debris = LooseDebris.Instance;
        debris.cap = 2;
        var first = Shed(debris, 2);
        // Two seconds spent exactly at the cap must not age anything out; only the later shed sets
        // first[0] fading.
        Loop.RunSeconds(2f);
        var later = Shed(debris, 1);

        Assert.False(debris.Holds(first[0]));
        Assert.True(debris.Holds(first[1]));
        Loop.RunSeconds(1.2f);
        Assert.False(first[0].IsAlive);
        Assert.True(first[1].IsAlive && later[0].IsAlive);
        Assert.Equal(2, debris.Count);
    }

    [Fact]
    public void Torn_off_wheels_of_many_cars_stay_within_the_cap()
    {
        LooseDebris.Instance.cap = 2;
        var rigs = new List<DamageRig>();
        for (int i = 0; i < 4; i++)
        {
            rigs.Add(DamageRig.Build(name: $"Car {i}"));
        }

        Frames(1);
        foreach (var rig in rigs)
        {
            for (int i = 0; i < 3; i++)
            {
                rig.Crash(Loop, DamageRig.WheelPlace, 100000f);
            }
        }

        // Four cars lose one wheel each, so with a cap of 2 two of the clones must have faded away
        // by now.
        Frames(90);
        Assert.All(rigs, rig => Assert.False(rig.PhysicsWheel.Enabled));
        Assert.Equal(2, Loop.AllObjects().Count(o => o.Name == "WheelModel(Clone)"));
        Assert.Equal(2, LooseDebris.Instance.Count);
    }
}
