/*
 * Checks the conversion between Euler angles in degrees and quaternions, and the wrapping of
 * angles. One test reads angles back unchanged, a second compares rotations where several sets of
 * angles describe the same turn, and a third pins the order and direction of the turns with known
 * vectors. Changing the order or a sign in the conversion breaks the third even if the round trips
 * still agree.
 */
using System.Numerics;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Tests.Mathematics;

public sealed class EulerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// These rows keep pitch within 90 degrees of level (0 to 90 or 270 to 360), where the angles
    /// read back are the ones put in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(80f, 200f, 300f)]
    [InlineData(280f, 10f, 350f)]
    [InlineData(350f, 190f, 5f)]
    [InlineData(1f, 2f, 3f)]
    public void Angles_in_canonical_range_read_back_unchanged(float x, float y, float z)
    {
        var back = Mathx.ToEuler(Mathx.Euler(x, y, z));

        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Theory]
    [InlineData(120f, 30f, 40f)]
    [InlineData(-30f, -90f, 370f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 10f, 0f)]
    [InlineData(90f, 30f, 45f)]
    [InlineData(-0.0001f, -0.0001f, -0.0001f)]
    [InlineData(720f, 540f, -720f)]
    public void Any_angles_read_back_as_the_same_rotation_within_zero_to_360(float x, float y, float z)
    {
        // Compares rotations, not angles, because a pitch past 90 has a second form: (120, 30, 40)
        // is the same turn as (60, 210, 220). At a pitch of 90 or 270, yaw and roll turn about the
        // same axis, so different pairs give one rotation.
        var q = Mathx.Euler(x, y, z);

        var back = Mathx.ToEuler(q);

        Assert.InRange(back.X, 0f, 359.99999f);
        Assert.InRange(back.Y, 0f, 359.99999f);
        Assert.InRange(back.Z, 0f, 359.99999f);
        Assert.True(Mathx.Angle(q, Mathx.Euler(back)) < 0.05f, $"{back} is not the rotation of ({x}, {y}, {z})");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]
    public void Roll_then_pitch_then_yaw_in_a_y_up_z_forward_world(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The order shows in the row (0, 90, 90): roll takes +Y to -X, then yaw takes -X to +Z.
        // Yaw first would leave +Y in place and end at -X.
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Mathx.Euler(x, y, z));

        Near(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-1e-6f, 0f)]
    public void Wrapping_degrees_lands_in_zero_to_360(float degrees, float expected)
    {
        float wrapped = Mathx.WrapDegrees(degrees);

        Assert.InRange(wrapped, 0f, 359.99999f);
        // The row with -1e-6 has to come back near 0; a result just under 360 would fail here.
        Assert.Equal(expected, wrapped, 3);
    }
}
