/*
 * Checks that windmill blades turn 30 degrees a second about their own axis, whatever the frame
 * rate.
 */
using CrumpleZone.Game.Gameplay;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class WindmillTests : IDisposable
{
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public WindmillTests()
    {
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_blades_turn_thirty_degrees_a_second_about_their_own_forward_axis_at_any_frame_rate(float dt)
    {
        var blades = new SceneObject("Blades");
        // Turned away from the world axes, so that spinning about the world's forward would be
        // noticed.
        blades.Transform.Rotation = Mathx.Euler(0f, 45f, 0f);
        Vector3 forward = blades.Transform.Forward;
        Vector3 up = blades.Transform.Up;
        blades.AddComponent<Windmill>();

        // One second in each case: 30, 60 or 144 frames.
        _loop.RunFrames((int)MathF.Round(1f / dt), dt);

        Assert.True(Vector3.Dot(forward, blades.Transform.Forward) > 0.99999f);
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, blades.Transform.Up), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(30f, angle, 0.05f);
    }
}
