/*
 * Drives the UI controls as a user would, through a UiScene that plays pointer moves, presses and
 * clicks, and checks their states, colours, rectangles and notifications. Boxes are given as x, y,
 * width and height in a space where y grows downwards, and the expected numbers follow from them.
 * Controls report changes through events, so tests collect the values in a list, which shows both
 * what was sent and what was left out.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// The colours are for normal, highlighted, pressed, selected and disabled, followed by a
    /// multiplier of 1 and a fade time of 0. Without a fade, a tint can be checked right after the
    /// input that causes it.
    /// </summary>
    private static readonly ColorBlock Instant = new(
        new ColorRgba(1, 1, 1), new ColorRgba(0.9f, 0.9f, 0.9f), new ColorRgba(0.5f, 0.5f, 0.5f),
        new ColorRgba(0.8f, 0.8f, 1f), new ColorRgba(0.3f, 0.3f, 0.3f, 0.5f), 1f, 0f);

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Buy", 0, 0, 200, 80);
        var image = obj.GetComponent<Image>()!;
        // A graphic that isn't white shows that the tint multiplies its colour: highlighted gives
        // 0.9 × (1, 0.5, 0) = (0.9, 0.45, 0).
        image.Color = new ColorRgba(1f, 0.5f, 0f);
        var button = obj.AddComponent<Button>();
        button.Colors = Instant;
        scene.Frame();
        Assert.Equal(new ColorRgba(1f, 0.5f, 0f), image.DrawColor);

        scene.MoveTo(10, 10);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(new ColorRgba(0.9f, 0.45f, 0f), image.DrawColor);

        scene.Down();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new ColorRgba(0.5f, 0.25f, 0f), image.DrawColor);

        scene.Up();
        // The pointer is still over the button, so Selected takes precedence over Highlighted.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        Assert.Equal(new ColorRgba(0.8f, 0.4f, 0f), image.DrawColor);

        // Pressing empty space clears the selection.
        scene.MoveTo(900, 900);
        scene.Down();
        scene.Up();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        button.Interactable = false;
        // No frame runs in between: changing Interactable applies the tint at once. The alpha of
        // 0.5 comes from the disabled colour.
        Assert.Equal(new ColorRgba(0.3f, 0.15f, 0f, 0.5f), image.DrawColor);
    }

    [Fact]
    public void The_colour_multiplier_scales_the_tint_and_fades_take_their_time()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Buy", 0, 0, 200, 80);
        var image = obj.GetComponent<Image>()!;
        var button = obj.AddComponent<Button>();
        button.Colors = Instant with { ColorMultiplier = 2f, FadeDuration = 0.5f };
        scene.Frame();
        // The multiplier scales alpha as well, so the normal white becomes 2 in all four channels.
        Assert.Equal(new ColorRgba(2f, 2f, 2f, 2f), image.Tint);

        scene.MoveTo(10, 10);
        // The fade from 2 down to 0.9 × 2 = 1.8 has only begun, so red is still above its target.
        Assert.True(image.Tint.R > 1.8f);
        // Forty frames must outlast the 0.5 second fade, so this needs frames longer than 0.0125
        // seconds.
        for (int i = 0; i < 40; i++)
        {
            scene.Frame();
        }

        Assert.Equal(new ColorRgba(1.8f, 1.8f, 1.8f, 2f), image.Tint);
    }

    [Fact]
    public void A_click_runs_the_listeners_only_while_interactable()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Repair", 0, 0, 200, 80);
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        // A named function is needed because RemoveListener below has to receive a delegate equal
        // to the one that was added.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        scene.Frame();

        scene.Click(10, 10);
        Assert.Equal(1, clicks);

        var group = obj.AddComponent<CanvasGroup>();
        // The group disables the button although the button's own Interactable is untouched.
        group.Interactable = false;
        scene.Click(10, 10);
        Assert.False(button.Press());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.OnClick.RemoveListener(Count);
        // Press reports whether the button accepted it, not whether anyone listened, so it is true
        // while the count stays at 1.
        Assert.True(button.Press());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_added_during_an_invocation_wait_for_the_next_one_and_a_failing_one_does_not_stop_the_rest()
    {
        Log.ConsoleEnabled = false;
        var e = new UIEvent();
        int late = 0, after = 0;
        // Each Invoke adds one more inner listener. The first run adds one that doesn't run yet,
        // and the second runs that one and adds another, so late is 1 and not 2.
        e.AddListener(() => e.AddListener(() => late++));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => after++);
        e.Invoke();
        Assert.Equal(0, late);
        Assert.Equal(1, after);
        e.Invoke();
        Assert.Equal(1, late);
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void A_slider_clamps_rounds_and_notifies_only_on_change()
    {
        using var scene = new UiScene();
        var slider = scene.Box("Volume", 0, 0, 400, 40).AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 10f;

        slider.Value = 3.4f;
        // Repeating the value sends nothing. After that, 99 is clamped to 10, the silent change to
        // 2 isn't reported, and 6.6 is rounded to 7, which leaves three notifications.
        slider.Value = 3.4f;
        slider.Value = 99f;
        slider.SetValueWithoutNotify(2f);
        slider.WholeNumbers = true;
        slider.Value = 6.6f;

        Assert.Equal([3.4f, 10f, 7f], seen);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.7f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value_and_moves_fill_and_handle()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Volume", 100, 0, 400, 40);
        var slider = obj.AddComponent<Slider>();
        var fill = UiScene.Box(obj, "Fill", 0, 0, 0, 0).GetComponent<UIRect>()!;
        var handle = UiScene.Box(obj, "Handle", 0, 0, 20, 0).GetComponent<UIRect>()!;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // With no size of its own, the fill gets its width from the slider alone: at 0.75 that is
        // 0.75 × 400 = 300.
        fill.SizeDelta = Vector2.Zero;
        // A centred pivot with no offset puts the handle's middle on the value's position, which
        // is x = 100 + 300 = 400.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        scene.Frame();

        // The slider covers x from 100 to 500, so 200 gives (200 - 100) / 400 = 0.25, and 400
        // gives 0.75.
        scene.MoveTo(200, 20);
        scene.Down();
        Assert.Equal(0.25f, slider.Value, 5);

        scene.MoveTo(400, 20);
        Assert.Equal(0.75f, slider.Value, 5);
        Assert.Equal(new ScreenRect(100, 0, 300, 40), fill.ScreenRect);
        Assert.Equal(400f, handle.ScreenRect.Center.X, 3);

        // The drag goes on past the right end at 500, and the value is clamped to 1.
        scene.MoveTo(900, 20);
        scene.Up();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_row_click_picks_its_option()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Quality", 100, 100, 300, 50);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["Low", "Medium", "High"]);
        dropdown.ItemHeight = 40f;
        var caption = UiScene.Box(obj, "Caption", 0, 0, 300, 50, image: false).AddComponent<Label>();
        dropdown.CaptionLabel = caption;
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        scene.Frame();
        Assert.Equal("Low", caption.Text);

        scene.Click(150, 120);
        Assert.True(dropdown.IsExpanded);
        scene.Frame();
        var rows = dropdown.ListObject!.Transform;
        Assert.Equal(3, rows.ChildCount);
        // The list starts at the lower edge of the box, 100 + 50 = 150, and each row takes up
        // ItemHeight.
        Assert.Equal(new ScreenRect(100, 150, 300, 40), rows.GetChild(0).SceneObject.GetComponent<UIRect>()!.ScreenRect);

        // Third row: y from 230 to 270.
        scene.Click(150, 250);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], seen);
        scene.Frame();
        Assert.Equal("High", caption.Text);

        // A silent change still updates the caption at once, but the listener doesn't hear of it.
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("Medium", caption.Text);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void Clicking_outside_an_open_dropdown_closes_it_without_reaching_what_is_behind()
    {
        using var scene = new UiScene();
        var behind = scene.Box("Behind", 600, 600, 200, 200).AddComponent<Button>();
        int clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        var dropdown = scene.Box("Quality", 100, 100, 300, 50).AddComponent<Dropdown>();
        dropdown.Options.AddRange(["Low", "High"]);
        scene.Frame();

        scene.Click(150, 120);
        scene.Frame();
        // This point lies inside the button behind, yet the open dropdown uses the click up to
        // close itself, so neither the button nor the chosen option changes.
        scene.Click(700, 700);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void A_dropdown_near_the_bottom_opens_upwards()
    {
        using var scene = new UiScene();
        var dropdown = scene.Box("Quality", 100, 1000, 300, 50).AddComponent<Dropdown>();
        dropdown.Options.AddRange(["Low", "Medium", "High"]);
        dropdown.ItemHeight = 40f;
        dropdown.Show();
        // Three rows of 40 need 120. Below the box they would reach from 1050 to 1170, too far
        // down, so the list ends at the top of the box instead: 1000 - 120 = 880.
        Assert.Equal(new ScreenRect(100, 880, 300, 120), dropdown.ListObject!.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var scene = new UiScene();
        var obj = scene.Box("Hazards", 0, 0, 60, 60);
        var toggle = obj.AddComponent<Toggle>();
        var mark = UiScene.Box(obj, "Check", 10, 10, 40, 40).GetComponent<Image>()!;
        // The mark covers the point that is clicked below, so it mustn't catch the pointer in
        // place of the toggle.
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        scene.Frame();
        Assert.False(mark.Enabled);

        scene.Click(30, 30);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // Setting the state silently still hides the mark, while the list keeps only the true from
        // the click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Assert.Equal([true], seen);
    }
}
