/*
 * Checks the touch list built from fingers that are fed by id. Each test hands its reports to
 * Feed.Frame and then reads the touches back through the static input class. Because that state is
 * shared by the whole process, it is reset before and after each test.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Input;

/// <summary>Fingers a touch-screen host reports, by id, every frame they are down.</summary>
public sealed class FedTouchTests : IDisposable
{
    public FedTouchTests()
    {
        EngineStatics.Reset();
    }

    public void Dispose() => EngineStatics.Reset();

    [Fact]
    public void Reported_fingers_begin_move_and_end_by_their_ids()
    {
        // A new finger has no earlier place to measure from, so its first delta is zero.
        Feed.Frame(() => In.FeedTouch(7, new Vector2(100, 100)));
        Assert.Equal(new Touch(7, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), In.GetTouch(0));

        Feed.Frame(() =>
        {
            In.FeedTouch(7, new Vector2(110, 90));
            In.FeedTouch(9, new Vector2(400, 300));
        });
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(new Touch(7, new Vector2(110, 90), new Vector2(10, -10), TouchPhase.Moved), In.GetTouch(0));
        Assert.Equal(new Touch(9, new Vector2(400, 300), Vector2.Zero, TouchPhase.Began), In.GetTouch(1));

        // Leaving finger 7 out of the reports is what ends it. It stays listed for this one frame
        // as Ended, at its last place and after the finger still down.
        Feed.Frame(() => In.FeedTouch(9, new Vector2(400, 300)));
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(new Touch(9, new Vector2(400, 300), Vector2.Zero, TouchPhase.Stationary), In.GetTouch(0));
        Assert.Equal(new Touch(7, new Vector2(110, 90), Vector2.Zero, TouchPhase.Ended), In.GetTouch(1));

        Feed.Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Assert.Equal(9, In.GetTouch(0).FingerId);
        Feed.Frame();
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void While_fingers_are_reported_the_mouse_plays_no_touch()
    {
        // The held left button alone would play a touch with finger id 0; the single touch with id
        // 1 shows that the fed finger displaced it.
        Feed.Frame(() =>
        {
            In.SetMousePosition(new Vector2(50, 50));
            In.SetMouseButton(MouseButton.Left, true);
            In.FeedTouch(1, new Vector2(600, 400));
        });

        Assert.Equal(1, In.TouchCount);
        Assert.Equal(1, In.GetTouch(0).FingerId);
    }

    [Fact]
    public void A_finger_reported_twice_in_a_frame_counts_once_at_its_last_place()
    {
        // The second report overwrites the first, so x is 20 and no second touch appears.
        Feed.Frame(() =>
        {
            In.FeedTouch(3, new Vector2(10, 10));
            In.FeedTouch(3, new Vector2(20, 10));
        });

        Assert.Equal(1, In.TouchCount);
        Assert.Equal(new Vector2(20, 10), In.GetTouch(0).Position);
    }
}
