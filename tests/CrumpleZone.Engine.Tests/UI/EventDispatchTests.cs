/*
 * Checks which objects hear pointer events, how often and in what order. Each test builds a
 * UiScene, puts Recorder components on boxes and compares the strings collected in Events. Each
 * MoveTo, Down and Up runs one whole frame, so consecutive calls are consecutive frames and Click
 * is three of them.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class EventDispatchTests
{
    [Fact]
    public void Enter_and_exit_reach_the_hit_object_and_its_parents_once()
    {
        using var scene = new UiScene();
        var panel = scene.Box("Panel", 0, 0, 200, 200);
        var item = UiScene.Box(panel, "Item", 0, 0, 50, 50);
        var panelLog = panel.AddComponent<Recorder>();
        var itemLog = item.AddComponent<Recorder>();
        // Runs once with the pointer off the window, so the moves below start from a state where
        // nothing is hovered.
        scene.Frame();

        // (100, 100) is over the panel only, and (10, 10) is over both. Going into the item and
        // back out stays inside the panel's branch, so the panel gets its single Exit only at
        // (900, 900).
        scene.MoveTo(100, 100);
        scene.MoveTo(10, 10);
        scene.MoveTo(12, 12);
        scene.MoveTo(100, 100);
        scene.MoveTo(900, 900);

        Assert.Equal(["Enter", "Exit"], panelLog.Events);
        Assert.Equal(["Enter", "Exit"], itemLog.Events);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_handler()
    {
        using var scene = new UiScene();
        var a = scene.Box("A", 0, 0, 100, 100).AddComponent<Recorder>();
        var b = scene.Box("B", 200, 0, 100, 100).AddComponent<Recorder>();
        scene.Frame();

        scene.Click(50, 50);
        Assert.Equal(["Enter", "Down:Left", "Up", "Click"], a.Events);

        a.Events.Clear();
        // The pointer is still at (50, 50) from the click, so this press lands on A.
        scene.Down();
        scene.MoveTo(250, 50);
        scene.Up();

        // Moving far enough to drag: the press becomes a drag of A, and B gets no click.
        Assert.DoesNotContain("Click", a.Events);
        Assert.DoesNotContain("Click", b.Events);
        Assert.Contains("Up", a.Events);
        Assert.Equal("EndDrag", a.Events[^1]);
    }

    [Fact]
    public void The_press_goes_to_the_nearest_handler_up_the_hierarchy()
    {
        using var scene = new UiScene();
        var button = scene.Box("Button", 0, 0, 200, 80);
        var log = button.AddComponent<Recorder>();
        // The icon has an image but no Recorder. It is the object that gets hit and hovered, while
        // the events climb to the button.
        var caption = UiScene.Box(button, "Icon", 10, 10, 30, 30);
        scene.Frame();

        scene.Click(20, 20);
        Assert.Same(caption, scene.Events.HoveredObject);
        Assert.Equal(["Enter", "Down:Left", "Up", "Click"], log.Events);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_reports_per_frame_deltas()
    {
        using var scene = new UiScene();
        var log = scene.Box("Area", 0, 0, 800, 600).AddComponent<Recorder>();
        scene.Frame();
        scene.MoveTo(100, 100);
        scene.Down();
        // This is 5 units from the press (4 across, 3 down), which is still too short to begin a
        // drag.
        scene.MoveTo(104, 103);
        Assert.DoesNotContain(log.Events, e => e.StartsWith("BeginDrag", StringComparison.Ordinal));

        scene.MoveTo(120, 110);
        // A frame without movement adds no Drag, which is why the log holds two and not three.
        scene.MoveTo(120, 110);
        scene.MoveTo(150, 90);
        scene.Up();

        // A drag that stays with the pressed object does not cancel its click; only a drag taken over by another object does.
        Assert.Equal(["Enter", "Down:Left", "BeginDrag@100,100", "Drag", "Drag", "Up", "Click", "EndDrag"], log.Events);
        // Deltas run from the previous frame's position and not from the press: 120 - 104 = 16 and
        // 110 - 103 = 7. BeginDrag, in contrast, carries the press point (100, 100).
        Assert.Equal([new Vector2(16, 7), new Vector2(30, -20)], log.DragDeltas);
    }

    [Fact]
    public void A_right_button_press_is_told_apart_and_does_not_select()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Area", 0, 0, 100, 100);
        var log = obj.AddComponent<Recorder>();
        // The Button makes the object one that can take the selection, so the null check below
        // means something.
        obj.AddComponent<Button>();
        scene.Frame();
        scene.MoveTo(50, 50);
        scene.Down(1);
        Assert.Contains("Down:Right", log.Events);
        Assert.Null(scene.Events.SelectedObject);
    }

    [Fact]
    public void Only_active_enabled_handlers_hear_events()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Area", 0, 0, 100, 100);
        var log = obj.AddComponent<Recorder>();
        // The box keeps its image and can still be hit; only its listener is off, so not even
        // Enter is recorded.
        log.Enabled = false;
        scene.Frame();
        scene.Click(50, 50);
        Assert.Empty(log.Events);
    }
}
