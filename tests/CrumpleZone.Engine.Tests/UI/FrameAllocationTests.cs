/*
 * Guards the rule that a warmed-up frame allocates no managed memory while it feeds input, reads
 * an action, raycasts, dispatches events and collects the draw list. OneFrame does these steps on
 * a small scene, first 50 times uncounted, then 200 times between two readings of the allocation
 * counter.
 */
using System.Numerics;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.UI;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class FrameAllocationTests
{
    [Fact]
    public void Feeding_input_reading_actions_dispatching_and_collecting_the_draw_list_allocate_nothing()
    {
        using var scene = new UiScene();
        var panel = scene.Box("Panel", 0, 0, 400, 400);
        panel.AddComponent<VerticalLayoutGroup>();
        UiScene.Box(panel, "Row", 0, 0, 100, 50).AddComponent<Button>();
        UiScene.Box(panel, "Text", 0, 0, 100, 50, image: false).AddComponent<Label>().Text = "Garage";
        var asset = new InputActionAsset();
        var move = asset.AddActionMap("Vehicle").AddAction("Move", "Vector2");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        asset.Enable();
        var items = new List<UIDrawItem>(64);

        void OneFrame(int i)
        {
            // The lambda is static and gets i as an argument; capturing it would allocate a
            // closure that the test would count.
            In.Feed(i, static i =>
            {
                In.SetMousePosition(new Vector2(10 + (i % 50), 10 + (i % 30)));
                // Down for i = 0 to 2 and up for 3 to 6, so presses and releases are both
                // measured.
                In.SetMouseButton(MouseButton.Left, i % 7 < 3);
                In.SetKey(Key.W, i % 2 == 0);
                In.AddMouseWheel(i % 11 == 0 ? 1 : 0);
            });
            _ = move.ReadValue<Vector2>();
            _ = move.WasPressedThisFrame();
            _ = EventSystem.Raycast(In.MousePosition);
            scene.Events.OnUpdate();
            Canvas.CollectDrawList(items);
        }

        // Lets one-time allocations, such as growing lists and filled caches, happen before
        // counting.
        for (int i = 0; i < 50; i++)
        {
            OneFrame(i);
        }

        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            OneFrame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        asset.Disable();
    }
}
