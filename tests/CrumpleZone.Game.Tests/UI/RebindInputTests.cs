/*
 * Drives the rebinding control without a loaded scene: MakeRow wires one control to labels, an
 * overlay and an event log, and Press feeds key changes straight into the input system. A rebind
 * disables its action, waits for a key, stores it as an override path and enables the action
 * again, raising start, display and stop events on the way. The constructor fixes the layout whose
 * binding indices the tests rely on, and enables the main asset so that a return to the enabled
 * state can be checked. Overrides also refresh other enabled controls of the same asset, so events
 * may come from changes made elsewhere.
 */
using CrumpleZone.Game.UI;

namespace CrumpleZone.Game.Tests.UI;

/// <summary>
/// The rebinding rows of the options screen over a small action layout of their own: a plain
/// throttle, a four-part move composite followed by a pad stick, and an action of a second asset.
/// </summary>
public sealed class RebindInputTests : IDisposable
{
    private readonly KitTestLoop _kit = new();
    private readonly InputActionAsset _asset = new("Fixture");
    private readonly InputAction _throttle;
    private readonly InputAction _move;
    private readonly InputAction _any;
    private readonly InputAction _horn;
    private readonly InputAction _otherAssetAction;

    public RebindInputTests()
    {
        var map = _asset.AddActionMap("Vehicle");
        // Index 0 is the keyboard binding and index 1 the pad trigger; tests address bindings by
        // these positions.
        _throttle = map.AddAction("Throttle", "Axis").AddBinding("<Keyboard>/w").AddBinding("<Gamepad>/rightTrigger");
        _move = map.AddAction("Move", "Vector2");
        // The composite itself takes index 0, its parts up, down, left and right take 1 to 4, and
        // the pad stick added next takes 5. Changing this order shifts the indices used throughout
        // the tests.
        _move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        _move.AddBinding("<Gamepad>/leftStick");
        // The empty control type makes the prompt read "Waiting for input..." with no type named.
        _any = map.AddAction("Any", "").AddBinding("<Keyboard>/f");
        _horn = _asset.AddActionMap("Extras").AddAction("Horn").AddBinding("<Keyboard>/h");
        // Map, action and binding path equal those of the throttle, so only the asset tells the
        // two apart when a change is announced.
        _otherAssetAction = new InputActionAsset("Other").AddActionMap("Vehicle").AddAction("Throttle", "Axis").AddBinding("<Keyboard>/w");
        _asset.Enable();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Holds one control with the objects it writes to, plus the events it raised in order.
    /// </summary>
    private sealed class Row
    {
        public required Zelvo_UI_RebindInput Control { get; init; }

        public required Label Text { get; init; }

        public required Label Prompt { get; init; }

        public required SceneObject Overlay { get; init; }

        public List<string> Events { get; } = new();
    }

    /// <summary>
    /// Builds a row whose fields are filled in the AddComponent callback. A null action or an
    /// unknown identifier is allowed, as several tests need a control that cannot resolve. Without
    /// overlay and prompt no listeners are attached either, and Events stays empty.
    /// </summary>
    private static Row MakeRow(InputAction? action, string bindingId, bool withOverlayAndPrompt = true)
    {
        var obj = new SceneObject("Row");
        var text = new SceneObject("Text").AddComponent<Label>();
        var prompt = new SceneObject("Prompt").AddComponent<Label>();
        var overlay = new SceneObject("Overlay");
        overlay.SetActive(false);
        var control = obj.AddComponent<Zelvo_UI_RebindInput>(c =>
        {
            c.m_Action = action;
            c.m_BindingId = bindingId;
            c.m_BindingText = text;
            if (withOverlayAndPrompt)
            {
                c.m_RebindText = prompt;
                c.m_RebindOverlay = overlay;
            }
        });
        var row = new Row { Control = control, Text = text, Prompt = prompt, Overlay = overlay };
        if (withOverlayAndPrompt)
        {
            // Listeners are attached after AddComponent, so anything raised while the control is
            // being added is not recorded.
            control.startRebindEvent.AddListener((_, _) => row.Events.Add("start"));
            // The action and overlay states are captured at the moment of the event, which lets a
            // test see whether hiding came before or after stopping.
            control.stopRebindEvent.AddListener((_, op) => row.Events.Add($"stop(enabled={op.Action.Enabled},overlay={overlay.ActiveSelf})"));
            control.updateBindingUIEvent.AddListener((_, display, _, _) => row.Events.Add("display " + display));
        }

        return row;
    }

    private static string Id(InputAction action, int index) => action.Bindings[index].Id.ToString();

    /// <summary>
    /// Feeds the press and the release as two separate input updates. Rebinding reacts inside these
    /// calls, so no frame has to be run.
    /// </summary>
    private static void Press(Key key)
    {
        Input.Feed(() => Input.SetKey(key, true));
        Input.Feed(() => Input.SetKey(key, false));
    }

    [Fact]
    public void Resolving_finds_the_binding_by_its_identifier()
    {
        // Index 5 is the pad stick behind the composite, so a search that stopped at the composite
        // or counted only whole bindings would give another number.
        var row = MakeRow(_move, Id(_move, 5));

        Assert.True(row.Control.ResolveActionAndBinding(out var action, out int index));
        Assert.Same(_move, action);
        Assert.Equal(5, index);
    }

    [Fact]
    public void An_empty_identifier_or_a_missing_action_fails_without_a_word()
    {
        Assert.False(MakeRow(_throttle, "").Control.ResolveActionAndBinding(out _, out int index));
        Assert.Equal(-1, index);
        Assert.False(MakeRow(null, Id(_throttle, 0)).Control.ResolveActionAndBinding(out _, out _));
        // An unset row is a normal state, unlike an identifier that matches nothing, which is
        // reported as an error.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unknown_identifier_fails_with_the_error_naming_it_and_the_action_and_reset_and_rebind_do_nothing()
    {
        var unknown = Guid.NewGuid();
        var row = MakeRow(_throttle, unknown.ToString());
        // An override is in place beforehand, so a reset that acted in spite of the failed look-up
        // would be noticed.
        _throttle.ApplyBindingOverride(0, "<Keyboard>/u");

        Assert.False(row.Control.ResolveActionAndBinding(out _, out int index));
        Assert.Equal(-1, index);
        // A count of one also covers the building of the row, which must not report the error
        // itself.
        Assert.Equal(1, Log.Count($"Cannot find binding with ID '{unknown}' on 'Vehicle/Throttle'", LogLevel.Error));

        row.Control.ResetToDefault();
        row.Control.StartInteractiveRebind();
        Assert.Equal("<Keyboard>/u", _throttle.Bindings[0].OverridePath);
        Assert.Null(row.Control.ongoingRebind);
        Assert.False(row.Overlay.ActiveSelf);
    }

    [Fact]
    public void An_upper_case_identifier_resolves_but_shows_no_text()
    {
        // Resolving ignores the case of the identifier, while the display needs the exact text and
        // falls back to an empty string. The old label text is there to show that it gets
        // overwritten.
        var row = MakeRow(_throttle, Id(_throttle, 0).ToUpperInvariant());
        row.Text.Text = "old";

        Assert.True(row.Control.ResolveActionAndBinding(out _, out int index));
        Assert.Equal(0, index);
        row.Control.UpdateBindingDisplay();
        Assert.Equal("", row.Text.Text);
    }

    [Fact]
    public void The_display_shows_the_binding_and_tells_its_device_and_path()
    {
        var row = MakeRow(_throttle, Id(_throttle, 1));
        string? layout = null, path = null;
        // The path is handed over in two pieces: "<Gamepad>/rightTrigger" arrives as the layout
        // "Gamepad" and the control "rightTrigger", while the label shows the short name "RT".
        row.Control.updateBindingUIEvent.AddListener((_, _, l, p) => (layout, path) = (l, p));

        row.Control.UpdateBindingDisplay();

        Assert.Equal("RT", row.Text.Text);
        Assert.Equal("Gamepad", layout);
        Assert.Equal("rightTrigger", path);
    }

    [Theory]
    [InlineData("Throttle", "Waiting for Axis input...")]
    [InlineData("Any", "Waiting for input...")]
    public void Rebinding_a_plain_binding_shows_the_overlay_and_prompt_and_disables_the_action_until_done(string actionName, string expectedPrompt)
    {
        var action = actionName == "Throttle" ? _throttle : _any;
        var row = MakeRow(action, Id(action, 0));

        row.Control.StartInteractiveRebind();
        Assert.Equal(expectedPrompt, row.Prompt.Text);
        Assert.True(row.Overlay.ActiveSelf);
        // The action stays disabled for as long as the control is listening, and must be enabled
        // again whichever way the rebind ends.
        Assert.False(action.Enabled);
        Assert.NotNull(row.Control.ongoingRebind);

        Press(Key.U);

        Assert.True(action.Enabled);
        Assert.False(row.Overlay.ActiveSelf);
        Assert.Equal("U", row.Text.Text);
        Assert.Equal("<Keyboard>/u", action.Bindings[0].OverridePath);
        Assert.Null(row.Control.ongoingRebind);
    }

    [Fact]
    public void Completing_enables_hides_then_stops_then_refreshes_and_cancelling_stops_before_hiding()
    {
        // Completion runs in this order: the override is stored, the action is enabled, the
        // overlay is hidden, stop is raised and the display is refreshed. Listeners of stop can
        // therefore rely on an enabled action and a hidden overlay, but only after a completion.
        var row = MakeRow(_throttle, Id(_throttle, 0));
        row.Control.StartInteractiveRebind();
        Press(Key.U);

        // The first refresh is the change notification of the new override itself.
        Assert.Equal(["start", "display U", "stop(enabled=True,overlay=False)", "display U"], row.Events);

        row.Events.Clear();
        row.Control.StartInteractiveRebind();
        Press(Key.Escape);
        // On a cancel the overlay is still visible when stop is raised and is hidden afterwards.
        // The display stays at U, because cancelling keeps the earlier override.
        Assert.Equal(["start", "stop(enabled=True,overlay=True)", "display U"], row.Events);
        Assert.False(row.Overlay.ActiveSelf);
        Assert.Null(row.Control.ongoingRebind);
        Assert.Equal("<Keyboard>/u", _throttle.Bindings[0].OverridePath);
    }

    [Fact]
    public void A_composite_is_rebound_part_by_part_each_with_its_own_prompt()
    {
        // The identifier of the composite, not of a part, is what starts the walk through all four
        // parts.
        var row = MakeRow(_move, Id(_move, 0));
        var prompts = new List<string>();
        // The prompt is read inside the start event, so it has to be written before that event is
        // raised.
        row.Control.startRebindEvent.AddListener((_, _) => prompts.Add(row.Prompt.Text));

        row.Control.StartInteractiveRebind();
        Press(Key.I);
        Press(Key.K);
        Press(Key.J);
        Press(Key.L);

        Assert.Equal(
            ["Binding 'up'. Waiting for Button input...", "Binding 'down'. Waiting for Button input...", "Binding 'left'. Waiting for Button input...", "Binding 'right'. Waiting for Button input..."],
            prompts);
        Assert.Equal(["<Keyboard>/i", "<Keyboard>/k", "<Keyboard>/j", "<Keyboard>/l"], _move.Bindings.Skip(1).Take(4).Select(b => b.OverridePath));
        // The walk ends with the last part; the pad stick at index 5 is a separate binding and
        // keeps its own path.
        Assert.Null(_move.Bindings[5].OverridePath);
        Assert.Equal("I/K/J/L", row.Text.Text);
        Assert.Null(row.Control.ongoingRebind);
    }

    [Fact]
    public void Cancelling_the_second_part_keeps_the_first_and_asks_for_no_third()
    {
        var row = MakeRow(_move, Id(_move, 0));
        int starts = 0;
        row.Control.startRebindEvent.AddListener((_, _) => starts++);

        row.Control.StartInteractiveRebind();
        Press(Key.I);
        Press(Key.Escape);

        // Two starts mean up and down were asked for. Escape on down ends the chain, so left is
        // never offered, while the key already stored for up remains.
        Assert.Equal(2, starts);
        Assert.Equal("<Keyboard>/i", _move.Bindings[1].OverridePath);
        Assert.Null(_move.Bindings[2].OverridePath);
        Assert.Null(_move.Bindings[3].OverridePath);
        Assert.Null(row.Control.ongoingRebind);
        Assert.True(_move.Enabled);
    }

    [Fact]
    public void A_control_with_only_a_binding_text_marks_it_waiting()
    {
        // With no prompt label to write to, the waiting mark goes into the binding text itself.
        var row = MakeRow(_throttle, Id(_throttle, 0), withOverlayAndPrompt: false);

        row.Control.StartInteractiveRebind();

        Assert.Equal("<Waiting...>", row.Text.Text);
    }

    [Fact]
    public void Pressing_the_button_again_while_waiting_cancels_the_first_and_starts_afresh()
    {
        var row = MakeRow(_throttle, Id(_throttle, 0));
        row.Control.StartInteractiveRebind();
        // Kept for the later check, since the second start replaces ongoingRebind.
        var first = row.Control.ongoingRebind!;
        row.Events.Clear();

        row.Control.StartInteractiveRebind();

        Assert.True(first.IsCanceled);
        // The old operation is wound up completely, with its stop and refresh, before the new
        // start is raised. Its overlay is hidden in between and has to be shown again for the new
        // one.
        Assert.Equal(["stop(enabled=True,overlay=True)", "display W", "start"], row.Events);
        Assert.NotSame(first, row.Control.ongoingRebind);
        Assert.True(row.Overlay.ActiveSelf);

        Press(Key.U);
        Assert.Equal("<Keyboard>/u", _throttle.Bindings[0].OverridePath);
        Assert.Null(row.Control.ongoingRebind);
    }

    [Fact]
    public void Reset_of_a_composite_removes_every_parts_override_and_nothing_after_them()
    {
        // Gives the four parts the keys n, o, p and q, as 'm' plus 1 is 'n' and 'm' plus 4 is 'q'.
        for (int i = 1; i <= 4; i++)
        {
            _move.ApplyBindingOverride(i, "<Keyboard>/" + (char)('m' + i));
        }

        _move.ApplyBindingOverride(5, "<Gamepad>/rightStick");
        var row = MakeRow(_move, Id(_move, 0));

        row.Control.ResetToDefault();

        // The first five bindings are the composite and its parts; the override on the stick right
        // behind them must survive.
        Assert.All(_move.Bindings.Take(5), b => Assert.Null(b.OverridePath));
        Assert.Equal("<Gamepad>/rightStick", _move.Bindings[5].OverridePath);
        Assert.Equal("W/S/A/D", row.Text.Text);
    }

    [Fact]
    public void The_reset_button_resets_every_set_entry_in_turn()
    {
        var throttle = MakeRow(_throttle, Id(_throttle, 0));
        var horn = MakeRow(_horn, Id(_horn, 0));
        _throttle.ApplyBindingOverride(0, "<Keyboard>/u");
        _horn.ApplyBindingOverride(0, "<Keyboard>/j");
        // The empty entry sits between two set ones, so the horn is reset only if the loop skips
        // it and carries on.
        var reset = new SceneObject("Reset").AddComponent<Zelvo_UI_RebindInputReset>(r => r.rebindInputs = [throttle.Control, null, horn.Control]);

        reset.OnClick();

        Assert.Null(_throttle.Bindings[0].OverridePath);
        Assert.Null(_horn.Bindings[0].OverridePath);
        Assert.Equal("W", throttle.Text.Text);
    }

    [Fact]
    public void A_change_refreshes_the_controls_of_the_affected_asset_only_once_each()
    {
        var throttle = MakeRow(_throttle, Id(_throttle, 0));
        var sameAsset = MakeRow(_horn, Id(_horn, 0));
        var otherAsset = MakeRow(_otherAssetAction, Id(_otherAssetAction, 0));
        var noAction = MakeRow(null, "");
        // Clears what was recorded while the rows were built, leaving just the events of the
        // single override below.
        foreach (var row in new[] { throttle, sameAsset, otherAsset, noAction })
        {
            row.Events.Clear();
        }

        _throttle.ApplyBindingOverride(0, "<Keyboard>/u");

        Assert.Equal(["display U"], throttle.Events);
        // The horn is in another map and its own binding has not changed, yet it is refreshed
        // because it shares the asset.
        Assert.Equal(["display H"], sameAsset.Events);
        Assert.Empty(otherAsset.Events);
        Assert.Empty(noAction.Events);

        // Switching actions on and off is no change of their bindings.
        throttle.Events.Clear();
        _throttle.Disable();
        _throttle.Enable();
        Assert.Empty(throttle.Events);
    }

    [Fact]
    public void The_list_of_controls_lives_while_one_is_enabled_and_a_disabled_control_drops_its_rebind()
    {
        var a = MakeRow(_throttle, Id(_throttle, 0));
        var b = MakeRow(_throttle, Id(_throttle, 1));
        // The list is static and keeps the order in which controls were enabled. An exact match
        // also requires that no control from an earlier test is still listed.
        Assert.Equal([a.Control, b.Control], Zelvo_UI_RebindInput.EnabledControls!);

        a.Control.StartInteractiveRebind();
        var operation = a.Control.ongoingRebind!;
        // Disabling the control has to cancel the pending operation, or the throttle would be left
        // disabled with nothing to enable it again.
        a.Control.Enabled = false;
        Assert.True(operation.IsCanceled);
        Assert.Null(a.Control.ongoingRebind);
        Assert.True(_throttle.Enabled);

        b.Control.Enabled = false;
        // The list becomes null, not empty, when its last control goes; binding changes after that
        // reach no control.
        Assert.Null(Zelvo_UI_RebindInput.EnabledControls);
        b.Events.Clear();
        _throttle.ApplyBindingOverride(1, "<Gamepad>/leftTrigger");
        Assert.Empty(b.Events);
    }
}
