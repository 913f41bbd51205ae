using CrumpleZone.Game.Career;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>How far a frontal crash pushed a car's nose in, on a small shell.</summary>
public sealed class CrushGaugeTests
{
    // A flat slab of vertices 2 m wide (X) and 4 m long (Z), 0.1 m apart.
    private static Vector3[] Slab()
    {
        var list = new List<Vector3>();
        for (int x = 0; x <= 20; x++)
        {
            for (int z = 0; z <= 40; z++)
            {
                list.Add(new Vector3(-1f + (x * 0.1f), 0f, -2f + (z * 0.1f)));
            }
        }

        return [.. list];
    }

    [Fact]
    public void A_nose_pushed_back_evenly_reads_as_that_push()
    {
        var before = Slab();
        var after = before.Select(static v => v.Z > 1.5f ? v with { Z = 1.5f } : v).ToArray();

        Assert.Equal(0.5f, CrushGauge.FrontCrush(before, after, Matrix4x4.Identity), 3);
    }

    [Fact]
    public void Corners_outside_the_measured_middle_do_not_count_and_a_push_elsewhere_is_no_crush()
    {
        var before = Slab();
        var corners = before.Select(static v => MathF.Abs(v.X) > 0.75f && v.Z > 1f ? v with { Z = 1f } : v).ToArray();
        var tail = before.Select(static v => v.Z < -1.5f ? v with { Z = -1.5f } : v).ToArray();

        Assert.Equal(0f, CrushGauge.FrontCrush(before, corners, Matrix4x4.Identity), 3);
        Assert.Equal(0f, CrushGauge.FrontCrush(before, tail, Matrix4x4.Identity), 3);
        Assert.Equal(0f, CrushGauge.FrontCrush([], [], Matrix4x4.Identity));
    }

    [Fact]
    public void The_shell_is_measured_in_the_car_frame_the_matrix_gives()
    {
        var before = Slab();
        var after = before.Select(static v => v.Z > 1.8f ? v with { Z = 1.8f } : v).ToArray();
        // The shell's mesh turned a quarter round in its car: its +Z is the car's -X.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f);

        Assert.Equal(0.2f, CrushGauge.FrontCrush(before, after, Matrix4x4.Identity), 3);
        Assert.Equal(0f, CrushGauge.FrontCrush(before, after, turned), 3);
    }
}
