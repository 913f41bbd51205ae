/*
 * Checks which object EventSystem.Raycast returns for a screen point, or null where there is none.
 * The answer depends on hierarchy order, canvas sort order and the switches on graphics, objects
 * and groups. Each test overlaps some boxes, changes one of these and casts again without running
 * a frame, so changes must count at once. Only the last test moves the mouse through real frames.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var scene = new UiScene();
        var first = scene.Box("First", 0, 0, 200, 200);
        var second = scene.Box("Second", 100, 100, 200, 200);
        var child = UiScene.Box(first, "Child", 150, 150, 20, 20);

        Assert.Same(second, EventSystem.Raycast(new Vector2(150, 150)));
        Assert.Same(first, EventSystem.Raycast(new Vector2(50, 50)));
        // First, its child and Second all cover this point. The child is on top of First only;
        // Second is a later sibling of First and so beats the whole First branch.
        Assert.Same(second, EventSystem.Raycast(new Vector2(160, 160)));

        // Second now comes before First in the order, so First and its child are both above it.
        second.Transform.SetAsFirstSibling();
        Assert.Same(child, EventSystem.Raycast(new Vector2(160, 160)));
        Assert.Null(EventSystem.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void Higher_sort_order_canvases_catch_the_pointer_first()
    {
        using var scene = new UiScene();
        var low = scene.Box("Low", 0, 0, 100, 100);
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var high = UiScene.Box(overlay.SceneObject, "High", 0, 0, 100, 100);

        // Created first but sorted higher still wins.
        scene.Canvas.SortOrder = 1;
        // Overlay has order 5 against 1 for the scene's canvas. The next step raises the scene's
        // canvas to 10 and the result flips.
        Assert.Same(high, EventSystem.Raycast(new Vector2(50, 50)));

        scene.Canvas.SortOrder = 10;
        Assert.Same(low, EventSystem.Raycast(new Vector2(50, 50)));

        // A disabled canvas drops out altogether, even though its order of 10 is still the higher
        // one.
        scene.Canvas.Enabled = false;
        Assert.Same(high, EventSystem.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void Non_targets_and_inactive_objects_let_the_pointer_through()
    {
        using var scene = new UiScene();
        var back = scene.Box("Back", 0, 0, 100, 100);
        var front = scene.Box("Front", 0, 0, 100, 100);
        // The caption is the last sibling and lies over both boxes. Since the casts below return
        // Back, a label without an image does not stop the pointer.
        var label = scene.Box("Caption", 0, 0, 100, 100, image: false);
        label.AddComponent<Label>().Text = "Buy";

        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(10, 10)));

        // Each step undoes the one before it, so a single switch at a time is what lets the
        // pointer through.
        front.GetComponent<Image>()!.RaycastTarget = true;
        front.SetActive(false);
        Assert.Same(back, EventSystem.Raycast(new Vector2(10, 10)));

        front.SetActive(true);
        front.GetComponent<Image>()!.Enabled = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_hides_its_whole_subtree_from_the_pointer()
    {
        using var scene = new UiScene();
        var back = scene.Box("Back", 0, 0, 100, 100);
        var panel = scene.Box("Panel", 0, 0, 100, 100);
        var inner = UiScene.Box(panel, "Inner", 0, 0, 50, 50);
        var group = panel.AddComponent<CanvasGroup>();

        Assert.Same(inner, EventSystem.Raycast(new Vector2(10, 10)));
        group.BlocksRaycasts = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(10, 10)));
        // (70, 70) is outside the 50x50 inner box, so this shows that the panel carrying the group
        // is let through too, not only its children.
        Assert.Same(back, EventSystem.Raycast(new Vector2(70, 70)));

        // A transparent group still blocks: fading out is not the same as letting clicks through.
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        Assert.Same(inner, EventSystem.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_mouse()
    {
        using var scene = new UiScene();
        scene.Box("Panel", 0, 0, 100, 100);
        scene.MoveTo(50, 50);
        Assert.True(scene.Events.IsPointerOverUI());
        Assert.True(EventSystem.PointerIsOverUI);
        scene.MoveTo(500, 50);
        Assert.False(scene.Events.IsPointerOverUI());
    }
}
