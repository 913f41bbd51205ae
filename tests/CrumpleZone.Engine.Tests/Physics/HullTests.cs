using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class HullTests : PhysicsTest
{
    // A squashed ellipsoid of rings, like a car shell, plus points inside it that no hull needs.
    private static Vector3[] Shell(int rings, int samples)
    {
        var points = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            // Latitude runs from -90 to 90 degrees. At both ends the ring shrinks to practically
            // one spot, so the set also holds near-duplicate points that the hull builder must
            // cope with.
            float lat = (MathF.PI * r / rings) - (MathF.PI / 2f);
            for (int s = 0; s < samples; s++)
            {
                float lon = 2f * MathF.PI * s / samples;
                points.Add(new Vector3(0.9f * MathF.Cos(lat) * MathF.Cos(lon), 0.7f * MathF.Sin(lat), 2.2f * MathF.Cos(lat) * MathF.Sin(lon)));
            }
        }

        for (int i = 0; i < 20; i++)
        {
            // These points stay well inside the ellipsoid with half-axes 0.9, 0.7 and 2.2, so they
            // never set the hull's reach.
            points.Add(new Vector3(0.3f * MathF.Sin(i), 0.2f * MathF.Cos(i), 0.5f * MathF.Sin(i * 0.7f)));
        }

        return [.. points];
    }

    [Theory]
    [InlineData(14, 16)]
    [InlineData(6, 12)]
    public void A_thinned_hull_reaches_as_far_as_the_hull_of_all_its_points_in_every_direction(int rings, int samples)
    {
        var points = Shell(rings, samples);
        var obj = new SceneObject("shell");
        var collider = obj.AddComponent<MeshCollider>();
        // The one triangle uses points from the bottom pole alone, so the hull passes just when it
        // is built from the whole vertex array.
        collider.SetMesh(points, [0, 1, 2]);
        var parts = new List<ShapePart>();
        collider.BuildShapes(parts, Vector3.One, forBody: true);
        var shape = Assert.Single(parts).Shape;
        var whole = new Jitter2.Collision.Shapes.PointCloudShape(points.Select(p => (JVector)p).ToArray());

        // A fixed seed gives the same 500 directions on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var direction = Vector3.Normalize(new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f));
            JVector d = direction;
            whole.SupportMap(in d, out JVector reach);
            // The dot product measures how far the shape extends along the direction, which allows
            // a different corner to be chosen as long as it reaches about as far.
            float farthest = Vector3.Dot(reach, direction);
            shape.SupportMap(in d, out JVector support);
            // The thinned shape may fall short of a left-out corner by a sliver (within 2 % of the
            // shell's half-length), and never reaches past the points.
            Assert.InRange(Vector3.Dot(support, direction), farthest - 0.045f, farthest + 1e-4f);
        }
    }

    // A tyre turned round the x axis: a squared-off section revolved in many segments.
    private static Vector3[] Tyre(float radius, float width, int segments)
    {
        var points = new List<Vector3>();
        for (int k = 0; k < 16; k++)
        {
            float a = 2f * MathF.PI * k / 16;
            float x = 0.5f * width * MathF.Sign(MathF.Cos(a)) * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.4f);
            float r = (0.82f * radius) + (0.18f * radius * MathF.Sign(MathF.Sin(a)) * MathF.Pow(MathF.Abs(MathF.Sin(a)), 0.5f));
            for (int s = 0; s < segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                points.Add(new Vector3(x, r * MathF.Cos(t), r * MathF.Sin(t)));
            }
        }

        return [.. points];
    }

    // How far the shape reaches from its middle (the part's offset) along a direction.
    private static float Reach(ShapePart part, Vector3 direction)
    {
        JVector d = direction;
        part.Shape.SupportMap(in d, out JVector support);
        return Vector3.Dot(support, direction);
    }

    [Fact]
    public void A_mesh_turned_round_an_axis_gets_a_rim_that_is_a_true_circle_and_a_tread_rounded_across()
    {
        var tyre = Tyre(0.33f, 0.22f, 24).Select(p => (JVector)(p + new Vector3(1f, 2f, 3f))).ToArray();

        var part = MeshCollider.RoundShape(tyre);

        Assert.NotNull(part);
        Assert.Equal(new Vector3(1f, 2f, 3f), part.Value.Offset);

        // Every way round the axle it reaches the tyre's radius, between its segments too (a hull
        // of the 24 segments would fall 3 mm short there and roll with a hop at each).
        for (int i = 0; i < 48; i++)
        {
            float t = (MathF.PI * i / 24f) + 0.01f;
            Assert.Equal(0.33f, Reach(part.Value, new Vector3(0f, MathF.Cos(t), MathF.Sin(t))), 0.002f);
        }

        // Its sides are the tyre's sides, and its tread is round across: at the shoulder it
        // reaches less far than a flat-treaded cylinder would, so it cannot stand up for ever.
        Assert.Equal(0.11f, Reach(part.Value, Vector3.UnitX), 0.002f);
        Vector3 shoulder = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Assert.True(Reach(part.Value, shoulder) < Vector3.Dot(new Vector3(0.11f, 0.33f, 0f), shoulder) - 0.02f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    [InlineData("shell")]
    [InlineData("short ring")]
    public void Points_that_are_not_turned_round_an_axis_keep_their_hull(string what)
    {
        Vector3[] points = what switch
        {
            "box" => [.. Enumerable.Range(0, 27).Select(i => new Vector3((i % 3) - 1, ((i / 3) % 3) - 1, (i / 9) - 1))],
            "ball" => Shell(12, 24).Take(13 * 24).Select(p => Vector3.Normalize(p) * 0.5f).ToArray(),
            "shell" => Shell(14, 16),
            _ => Tyre(0.33f, 0.22f, 24)[..20],
        };

        Assert.Null(MeshCollider.RoundShape(points.Select(p => (JVector)p).ToArray()));
    }
}
