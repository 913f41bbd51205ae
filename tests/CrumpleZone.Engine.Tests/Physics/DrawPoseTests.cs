/*
 * Compares the pose a body is drawn at with the pose its transform holds after the last physics
 * step. Bodies glide at a known speed while the loop runs frames of a chosen length, so expected
 * distances are speed times time, with steps of 0.02 s. The drawn pose trails the transform by up
 * to a step; after a teleport or at rest there is nothing to smooth, and the draw methods return
 * false.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class DrawPoseTests : PhysicsTest
{
    /// <summary>
    /// Gravity and drag are off so that the speed stays constant, which the even spacing relies on.
    /// </summary>
    private PhysicsBody Glider(float speed)
    {
        var body = Box("glider", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        body.UseGravity = false;
        body.Drag = 0f;
        body.Velocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(45f)]
    [InlineData(144f)]
    [InlineData(30f)]
    public void A_body_at_a_steady_speed_is_drawn_moving_evenly_every_frame(float fps)
    {
        var body = Glider(10f);
        float dt = 1f / fps;
        // Lets a few steps pass first, so that there are poses to blend between.
        Loop.RunFrames(10, dt);

        var drawn = new List<float>();
        var real = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Loop.Frame(dt);
            body.GetDrawPose(out var position, out _);
            drawn.Add(position.X);
            real.Add(body.Transform.Position.X);
        }

        // The transform jumps a whole step at a time (some frames not at all); the drawn pose moves speed * dt each frame.
        for (int i = 1; i < drawn.Count; i++)
        {
            Assert.Equal(10f * dt, drawn[i] - drawn[i - 1], 3);
        }

        Assert.InRange(real[^1] - drawn[^1], 0f, (10f * 0.02f) + 1e-4f);
    }

    [Fact]
    public void The_game_logic_reads_the_last_steps_pose_and_drawing_lags_it_by_less_than_a_step()
    {
        var body = Glider(5f);
        Loop.RunFrames(7, 1f / 60f);

        Assert.True(body.GetDrawPose(out var drawn, out _));
        Assert.InRange(body.Transform.Position.X - drawn.X, 0f, 5f * 0.02f);
        Assert.True(body.GetDrawCorrection(out var correction));
        // The correction is applied on top of the transform's pose and must lead to the drawn one.
        var corrected = Vector3.Transform(body.Transform.Position, correction);
        Assert.Equal(drawn.X, corrected.X, 4);
        Assert.Equal(drawn.Y, corrected.Y, 4);
    }

    [Fact]
    public void A_body_moved_by_code_is_drawn_where_it_was_put_not_swept_there()
    {
        var body = Glider(5f);
        Loop.RunFrames(7, 1f / 60f);

        body.Transform.Position = new Vector3(100f, 5f, 0f);

        Assert.False(body.GetDrawPose(out var drawn, out _));
        Assert.Equal(100f, drawn.X);

        // The step after the teleport starts a fresh pair of poses, beginning at the new place.
        Loop.Frame(0.02f);
        body.GetDrawPose(out drawn, out _);
        // One step at 5 m/s covers 0.1 m; a blend with the old place would fall far below 100.
        Assert.InRange(drawn.X, 100f, 100.2f);
    }

    [Fact]
    public void A_still_body_is_drawn_where_it_is()
    {
        Ground();
        var box = Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);
        // Gives the crate time to come to rest.
        RunSeconds(4f);
        Loop.Frame(1f / 60f);

        Assert.False(box.GetDrawCorrection(out var correction));
        Assert.Equal(Matrix4x4.Identity, correction);
    }
}
