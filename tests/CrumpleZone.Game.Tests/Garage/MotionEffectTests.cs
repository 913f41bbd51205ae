/*
 * Checks the motion effects of the garage menus: panel fades, staggered pops, the highlight sweep,
 * and label colour and text pops. Each test builds a small canvas through Panel, adds one effect,
 * runs frames of 1/60 s and compares alpha, scale, position or colour with the expected value.
 * Results therefore depend on frame count and step size. xUnit makes a new instance for each test
 * case, so each one gets its own TestLoop.
 */
using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Tests.Garage;

public sealed class MotionEffectTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public MotionEffectTests()
    {
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The figures fit a fade that closes 1/12 of the remaining gap in each 1/60 s frame: 1 -
    /// (11/12)^12 is about 0.648 and 1 - (11/12)^30 about 0.926. That curve alone would still be
    /// near 0.996 after 63 frames, so reaching 1 needs a final snap to opaque.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(12, 0.6480f)]
    [InlineData(30, 0.9264f)]
    [InlineData(63, 1f)]
    public void A_shown_panel_fades_in_from_transparent_to_exactly_opaque_within_a_second(int frames, float alpha)
    {
        var panel = Panel(out var group);
        panel.AddComponent<Brint_UI_CanvasGroupFader>();

        _loop.RunFrames(frames, Dt);

        Assert.Equal(alpha, group.Alpha, 3);
    }

    [Fact]
    public void Hiding_a_panel_makes_it_transparent_at_once_and_showing_it_again_fades_it_in_again()
    {
        var panel = Panel(out var group);
        panel.AddComponent<Brint_UI_CanvasGroupFader>();
        _loop.RunFrames(70, Dt);
        Assert.Equal(1f, group.Alpha);

        // No frame runs before the next check, so the reset must come from the hiding itself.
        // Without it the panel would come back opaque, with nothing left to fade.
        panel.SetActive(false);
        Assert.Equal(0f, group.Alpha);

        panel.SetActive(true);
        _loop.RunFrames(12, Dt);
        Assert.InRange(group.Alpha, 0.6f, 0.7f);
    }

    [Fact]
    public void The_fade_completes_while_the_game_is_paused()
    {
        var panel = Panel(out var group);
        panel.AddComponent<Brint_UI_CanvasGroupFader>();
        // At a time scale of 0 scaled time stands still, so finishing in these 63 frames requires
        // the fader to run on unscaled time.
        Time.TimeScale = 0f;

        _loop.RunFrames(63, Dt);

        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Ten_elements_pop_one_after_another_and_the_tenth_starts_0_36_seconds_after_the_first()
    {
        var panel = Panel(out _);
        // The panel itself pops first and nine children follow, which makes ten. The children rest
        // at 2 instead of 1, so an effect that put every element back to a fixed scale of 1 would
        // fail.
        var rests = new List<Transform> { panel.Transform };
        for (int i = 0; i < 9; i++)
        {
            var child = new SceneObject("Element " + i);
            child.Transform.SetParent(panel.Transform, false);
            child.AddComponent<UIRect>();
            child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            rests.Add(child.Transform);
        }

        // The popper is added while the panel is off, so the sequence starts at the
        // SetActive(true) below and the times are counted from there.
        panel.SetActive(false);
        panel.AddComponent<Brint_UI_LayoutGroupElementPopper>();
        panel.SetActive(true);

        // Ten elements have nine gaps, and 0.36 / 9 is 0.04 s each. The ninth starts at 0.32 s and
        // the tenth at 0.36 s, so at about 0.345 s only the ninth of these two has grown; 0.05 s
        // later the tenth has too.
        _loop.RunSeconds(0.345f, Dt);
        Assert.Equal(new Vector3(2f, 2f, 1f), rests[9].LocalScale);
        Assert.True(rests[8].LocalScale.X > 2f);

        _loop.RunSeconds(0.05f, Dt);
        Assert.True(rests[9].LocalScale.X > 2f);

        _loop.RunSeconds(2f, Dt);
        Assert.Equal(Vector3.One, rests[0].LocalScale);
        Assert.All(rests.Skip(1), t => Assert.Equal(new Vector3(2f, 2f, 1f), t.LocalScale));
    }

    [Fact]
    public void Hiding_a_panel_mid_pop_puts_every_element_back_at_its_rest_scale_at_once()
    {
        var panel = Panel(out _);
        var child = new SceneObject("Element");
        child.Transform.SetParent(panel.Transform, false);
        child.AddComponent<UIRect>();
        panel.AddComponent<Brint_UI_LayoutGroupElementPopper>();
        // The child is second in line, so after 0.1 s it is in the middle of its pop.
        _loop.RunSeconds(0.1f, Dt);
        Assert.NotEqual(Vector3.One, child.Transform.LocalScale);

        panel.SetActive(false);

        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void One_sweep_crosses_a_control_per_pointer_entry()
    {
        var control = Panel(out _);
        var sweep = new SceneObject("Sweep");
        sweep.Transform.SetParent(control.Transform, false);
        sweep.AddComponent<UIRect>();
        var image = sweep.AddComponent<Image>();
        control.SetActive(false);
        var highlighter = control.AddComponent<Brint_UI_SliderHighlighter>(h => h.slider = image);
        control.SetActive(true);
        Assert.False(sweep.ActiveSelf);

        highlighter.OnPointerEnter(new PointerEventData());
        _loop.RunFrames(2, Dt);
        Assert.True(sweep.ActiveSelf);
        Assert.InRange(sweep.Transform.LocalPosition.X, -300f, -100f);

        // The sweep has now run for a little over 1.1 s: it has travelled from left of the control
        // to beyond 4000 and switched its own object off.
        _loop.RunSeconds(1.1f, Dt);
        Assert.False(sweep.ActiveSelf);
        Assert.InRange(sweep.Transform.LocalPosition.X, 4000f, 4300f);

        // Staying over the control gives no second sweep; leaving and coming back gives one.
        _loop.RunSeconds(0.5f, Dt);
        Assert.False(sweep.ActiveSelf);
        highlighter.OnPointerExit(new PointerEventData());
        highlighter.OnPointerEnter(new PointerEventData());
        _loop.RunFrames(2, Dt);
        Assert.True(sweep.ActiveSelf);
    }

    [Fact]
    public void A_sweep_without_its_image_says_so_once_and_switches_itself_off()
    {
        var control = Panel(out _);
        // The panel is already active, so the missing image is found during AddComponent and no
        // frame has to run before the checks.
        var highlighter = control.AddComponent<Brint_UI_SliderHighlighter>();

        Assert.False(highlighter.Enabled);
        Assert.Equal(1, Log.Count("Image is not selected on this component named Panel!", LogLevel.Error));
    }

    /// <summary>
    /// The figures fit an ease that closes 5/12 of the remaining gap per frame: after two frames 1
    /// - (7/12)^2 = 0.6597, and after ten 1 - (7/12)^10 is about 0.9954. With zero frames the
    /// pointer entry alone must not change the colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.6597f)]
    [InlineData(10, 0.9954f)]
    public void A_label_eases_to_its_highlight_colour_while_the_pointer_is_over_it(int frames, float red)
    {
        var control = Panel(out _);
        var label = control.AddComponent<Label>();
        label.Color = new ColorRgba(0f, 0f, 0f);
        var highlighter = control.AddComponent<Brint_UI_TextHighlighter>(h =>
        {
            h.text = label;
            h.highlightColor = new ColorRgba(1f, 0f, 0f);
        });

        highlighter.OnPointerEnter(new PointerEventData());
        _loop.RunFrames(frames, Dt);

        Assert.Equal(red, label.Color.R, 3);
    }

    [Fact]
    public void A_label_set_to_the_same_text_every_frame_pops_once_at_its_first_frame()
    {
        var obj = Panel(out _);
        var label = obj.AddComponent<Label>();
        label.Text = "$ 10000";
        obj.AddComponent<Brint_UI_TextPopperOnTextChange>();

        _loop.RunFrames(1, Dt);
        Assert.True(obj.Transform.LocalScale.X > 1.1f);

        // By now the pop has eased back. The further second below shows that unchanged text does
        // not start another one.
        _loop.RunSeconds(1.2f, Dt);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        _loop.RunSeconds(1f, Dt);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void An_empty_label_never_pops_and_a_text_changing_every_frame_pops_once_per_window()
    {
        var obj = Panel(out _);
        var label = obj.AddComponent<Label>();
        var popper = obj.AddComponent<Brint_UI_TextPopperOnTextChange>();
        _loop.RunFrames(5, Dt);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        float peak = 0f;
        // Thirty frames make half a second, with a new text in each. The peak is tracked because a
        // single reading at the end could miss an overshoot.
        for (int i = 0; i < 30; i++)
        {
            label.Text = "$ " + i;
            _loop.RunFrames(1, Dt);
            peak = MathF.Max(peak, obj.Transform.LocalScale.X);
        }

        // One pop is 1.2x, eased back; a second pop in the same window would have gone past it.
        Assert.InRange(peak, 1.15f, 1.2001f);
        Assert.True(popper.interacting);
    }

    /// <summary>
    /// Builds an active panel under a canvas. Its object name matters: the missing-image test
    /// expects "Panel" in the logged error.
    /// </summary>
    private static SceneObject Panel(out CanvasGroup group)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<UIRect>();
        group = panel.AddComponent<CanvasGroup>();
        return panel;
    }
}
