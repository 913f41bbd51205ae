using CrumpleZone.Game.AI;

namespace CrumpleZone.Game.Tests.AI;

public sealed class LanePathTests
{
    // A 100 m by 40 m rectangle driven counter-clockwise seen from above: east along the bottom, north up the right side.
    private static readonly Vector3[] Box = [new(0f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 40f), new(0f, 0f, 40f)];

    private static LanePath Circle(float radius, int points, bool clockwise)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < points; i++)
        {
            float a = (clockwise ? -1f : 1f) * 2f * MathF.PI * i / points;
            list.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
        }

        return new LanePath(list, closed: true, topSpeed: 30f);
    }

    [Theory]
    [InlineData(true, 280f)]
    [InlineData(false, 240f)]
    public void A_lane_is_as_long_as_its_segments_and_a_closed_one_runs_back_to_its_start(bool closed, float length)
    {
        var lane = new LanePath(Box, closed, 30f);
        Assert.Equal(length, lane.Length, 3);
        Assert.Equal(new Vector3(100f, 0f, 20f), lane.PointAt(120f));
        Assert.Equal(closed ? new Vector3(10f, 0f, 0f) : new Vector3(0f, 0f, 40f), lane.PointAt(lane.Length + 10f));
        Assert.Equal(closed ? new Vector3(0f, 0f, 10f) : Vector3.Zero, lane.PointAt(-10f));
        Assert.Equal(Vector3.UnitZ, lane.DirectionAt(110f));
    }

    [Theory]
    [InlineData(50f, -3f, 50f, 3f)]   // below the bottom edge, driving east: to the right
    [InlineData(50f, 2f, 50f, -2f)]   // just inside: to the left
    [InlineData(104f, 20f, 120f, 4f)] // outside the right side, driving north: to the right
    [InlineData(30f, 43f, 210f, 3f)]  // above the top edge, driving west: to the right
    public void Locate_gives_the_distance_along_the_lane_and_the_offset_to_its_right(float x, float z, float along, float right)
    {
        var lane = new LanePath(Box, closed: true, 30f);
        int hint = -1;
        float found = lane.Locate(new Vector3(x, 5f, z), ref hint, out float sideways);
        Assert.Equal(along, found, 3);
        Assert.Equal(right, sideways, 3);
        Assert.InRange(hint, 0, 3);
    }

    [Fact]
    public void Locate_finds_a_place_far_from_its_hint_and_keeps_the_new_segment()
    {
        var lane = Circle(50f, 64, clockwise: false);
        int hint = 0;
        // Half way round and a little more: between the 33rd and 34th points.
        float a = MathF.PI * 33.5f / 32f;
        float along = lane.Locate(new Vector3(MathF.Cos(a) * 50f, 0f, MathF.Sin(a) * 50f), ref hint, out _);
        Assert.Equal(33, hint);
        Assert.Equal(lane.Length * 33.5f / 64f, along, 1);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    public void A_bend_is_taken_at_the_speed_its_radius_allows_and_a_straight_at_the_top_speed(float radius)
    {
        float expected = MathF.Sqrt(LanePath.CorneringGrip * radius);
        Assert.Equal(expected, Circle(radius, 80, clockwise: true).BendSpeedAt(10f), 1);

        var straight = new LanePath([Vector3.Zero, new(0f, 0f, 100f), new(0f, 0f, 200f)], closed: false, topSpeed: 22f);
        Assert.Equal(22f, straight.BendSpeedAt(100f));
    }

    [Fact]
    public void A_lane_needs_two_points()
    {
        Assert.Throws<ArgumentException>(() => new LanePath([Vector3.Zero], closed: false, 10f));
    }
}
