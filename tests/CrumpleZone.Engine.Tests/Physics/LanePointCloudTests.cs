using CrumpleZone.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Tests.Physics;

/// <summary>
/// The hull whose support query runs eight points at a time must answer as the plain point cloud
/// does, to the bit, so that bodies collide exactly as before: over random clouds, clouds full of
/// ties (grid points, repeated points, the zero direction), counts that leave a remainder, and
/// directions the lanes hand back to the plain shape.
/// </summary>
public sealed class LanePointCloudTests
{
    public enum Cloud
    {
        Random,
        Grid,
        Repeated,
    }

    public static TheoryData<Cloud, int, int> Clouds => new()
    {
        { Cloud.Random, 1, 75 },
        { Cloud.Random, 2, 8 },
        { Cloud.Random, 3, 5 },
        { Cloud.Grid, 4, 27 },
        { Cloud.Grid, 5, 64 },
        { Cloud.Repeated, 6, 41 },
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void The_lanes_pick_the_same_support_point_as_the_plain_point_cloud(Cloud kind, int seed, int count)
    {
        var random = new Random(seed);
        var points = new JVector[count];
        int side = (int)MathF.Round(MathF.Cbrt(count));
        for (int i = 0; i < count; i++)
        {
            points[i] = kind switch
            {
                Cloud.Grid => new JVector(i % side, (i / side) % side, i / (side * side)) - new JVector(1f, 1f, 1f),
                Cloud.Repeated => i % 3 == 0 ? new JVector(1f, 2f, -1f) : RandomVector(random) * 2f,
                _ => new JVector(RandomVector(random).X * 2.2f, RandomVector(random).Y * 0.8f, RandomVector(random).Z * 1f),
            };
        }

        var plain = new PointCloudShape(points);
        var lanes = new LanePointCloud(points);
        var directions = new List<JVector>
        {
            JVector.Zero, JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitZ, new(1f, 1f, 0f), new(-1f, 0f, 1f),
            new(float.NaN, 0f, 1f), new(1e35f, 1f, 0f), new(float.PositiveInfinity, 0f, 0f), new(-0f, 0f, 0f),
        };
        for (int i = 0; i < 20000; i++)
        {
            var d = RandomVector(random);
            directions.Add(i % 4 == 0 ? new JVector(MathF.Round(d.X), MathF.Round(d.Y), MathF.Round(d.Z)) : d * (1f + (100f * random.NextSingle())));
        }

        foreach (var d in directions)
        {
            plain.SupportMap(d, out var expected);
            lanes.SupportMap(d, out var got);
            Assert.True(SameBits(expected, got), $"direction {d}: {got} instead of {expected}");
        }
    }

    private static JVector RandomVector(Random random) =>
        new((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f);

    private static bool SameBits(JVector a, JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
