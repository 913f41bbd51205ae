/*
 * Fills the controls page with a table of rebinding buttons in two halves side by side. Build
 * walks the Rows table, looks up each action, picks its bindings with KeyBindings and PadBinding,
 * and has Cell make a button for each. Cells with a binding carry a rebinding component, and Add
 * gathers these in a list that the reset button receives at the end. The cells share one overlay,
 * one prompt and one notice line.
 */
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.UI;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The controls page: each driving action in a row with its two keyboard keys and its gamepad
/// control, steering split into its left and right parts; every cell is a rebinding button, whose
/// prompt names its row, and a line under the rows says when a new key took over one another
/// action had.
/// </summary>
internal static class OptionsControlsPage
{
    /// <summary>
    /// The width of one half, equal to the end of its last column, 584 + 168. The halves start at
    /// 48 and at 48 + 752 + 40 = 840.
    /// </summary>
    private const float HalfWidth = 752f;
    private const float RowTop = 178f;
    private const float RowStep = 70f;
    private const float RowHeight = 58f;
    /// <summary>
    /// Each column starts 8 after the one before it ends, as in 244 + 162 + 8 = 414, so a change to
    /// a width means moving the columns that follow.
    /// </summary>
    private static readonly float[] ColumnX = [0f, 244f, 414f, 584f];
    private static readonly float[] ColumnWidth = [236f, 162f, 162f, 168f];

    /// <summary>
    /// Title is the text shown and the name used in the prompt, Action the name looked up in the
    /// asset, and Part the piece of a composite binding, or null for a plain one. The order fills
    /// the left half from the top, then the right.
    /// </summary>
    private static readonly (string Title, string Action, string? Part)[] Rows =
    [
        ("Throttle", "Throttle", null),
        ("Brake / reverse", "Brake", null),
        ("Steer left", "Steer", "negative"),
        ("Steer right", "Steer", "positive"),
        ("Handbrake", "Handbrake", null),
        ("Boost", "Boost", null),
        ("Clutch", "Clutch", null),
        ("Gear up", "GearShiftUp", null),
        ("Gear down", "GearShiftDown", null),
        ("Engine on / off", "StartStopEngine", null),
        ("Low beams", "LowBeamHeadlights", null),
        ("High beams", "HighBeamHeadlights", null),
        ("Indicator left", "IndicatorLeft", null),
        ("Indicator right", "IndicatorRight", null),
        ("Hazard lights", "Hazard", null),
        ("Camera", "ChangeCamera", null),
        ("Reset car", "ResetVehicle", null),
        ("Look", "Look", null),
    ];

    /// <summary>The name of the line under the rows that says which action a moved key left.</summary>
    public const string MovedNoticeName = "Rebind Notice";

    public static void Build(SceneObject page, InputActionAsset actions, SceneObject overlay, Label prompt)
    {
        var controls = new List<Zelvo_UI_RebindInput>();
        // Bottom edge of the longer half. The 18 rows make 9 per half, so it is 178 + 8 * 70 + 58
        // = 796 and the notice starts at 810.
        float rowsEnd = RowTop + ((((Rows.Length + 1) / 2) - 1) * RowStep) + RowHeight;
        var moved = UIKit.Text(page, MovedNoticeName, new Vector2(48f, rowsEnd + 14f), new Vector2(1080f, 44f), 25f, TextAlignment.MiddleLeft, OptionsLook.Accent);
        moved.Bold = true;
        // Rounds up, so an odd number of rows puts the extra one in the left half.
        int perHalf = (Rows.Length + 1) / 2;
        for (int half = 0; half < 2; half++)
        {
            float x0 = 48f + (half * (HalfWidth + 40f));
            string[] headings = ["ACTION", "KEY", "ALT KEY", "GAMEPAD"];
            for (int c = 0; c < headings.Length; c++)
            {
                var heading = OptionsLook.Heading(page, headings[c], new Vector2(x0 + ColumnX[c], 132f), ColumnWidth[c]);
                heading.Alignment = c == 0 ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter;
            }
        }

        for (int r = 0; r < Rows.Length; r++)
        {
            var (title, actionName, part) = Rows[r];
            var action = actions.FindAction(actionName);
            if (action is null)
            {
                // The place of a missing action stays blank, since positions come from r and the
                // later rows do not move up.
                continue;
            }

            // Whole-number division picks the half and the remainder picks the line: row 10 gives
            // 10 / 9 = 1 and 10 % 9 = 1, so it starts at x 840 and y 248.
            float x0 = 48f + ((r / perHalf) * (HalfWidth + 40f));
            float y = RowTop + ((r % perHalf) * RowStep);
            var name = UIKit.Text(page, "Row " + title, new Vector2(x0, y), new Vector2(ColumnWidth[0], RowHeight), 24f, TextAlignment.MiddleLeft, ColorRgba.White);
            name.Text = title;
            name.Bold = true;

            var keys = KeyBindings(action, part);
            // Two key cells are made however many bindings there are: a missing one becomes a dead
            // cell, and a third or later one is not shown.
            for (int k = 0; k < 2; k++)
            {
                // Gives names such as "RebindThrottleKeyboard" and, for the second key of a part,
                // "RebindSteerNegativeKeyboard2".
                string cell = "Rebind" + actionName + (part is null ? "" : Capital(part)) + "Keyboard" + (k == 0 ? "" : "2");
                var at = new Vector2(x0 + ColumnX[1 + k], y);
                Add(controls, Cell(page, cell, at, ColumnWidth[1 + k], action, k < keys.Count ? keys[k] : null, overlay, prompt, title, moved));
            }

            string padCell = "Rebind" + actionName + (part is null ? "" : Capital(part)) + "Gamepad";
            // PadBinding takes no part, so both steering rows show the same gamepad binding.
            Add(controls, Cell(page, padCell, new Vector2(x0 + ColumnX[3], y), ColumnWidth[3], action, PadBinding(action), overlay, prompt, title, moved));
        }

        var reset = OptionsLook.Button(page, OptionsScreen.ResetBindingsButtonName, "RESET ALL BINDINGS", new Vector2(OptionsLook.PanelWidth - 48f - 440f, OptionsLook.PanelHeight - 112f), new Vector2(440f, 64f), 26f);
        // Made after the loop because it takes a copy of the list, which has to be complete by
        // then.
        var resetter = reset.SceneObject.AddComponent<Zelvo_UI_RebindInputReset>(x => x.rebindInputs = [.. controls]);
        reset.OnClick.AddListener(resetter.OnClick);
    }

    /// <summary>
    /// Makes one button for one binding. With no binding it shows a dash, cannot be clicked and
    /// returns null, which Add leaves out of the reset list.
    /// </summary>
    private static Zelvo_UI_RebindInput? Cell(SceneObject page, string name, Vector2 position, float width, InputAction action, InputBinding? binding, SceneObject overlay, Label prompt, string title, Label moved)
    {
        var button = OptionsLook.Button(page, name, "", position, new Vector2(width, RowHeight), 24f);
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        if (binding is null)
        {
            button.Interactable = false;
            label.Text = "-";
            label.Color = OptionsLook.Muted;
            return null;
        }

        var rebind = button.SceneObject.AddComponent<Zelvo_UI_RebindInput>(r =>
        {
            r.m_Action = action;
            r.m_BindingId = binding.Id.ToString();
            r.m_BindingText = label;
            r.m_RebindOverlay = overlay;
            r.m_RebindText = prompt;
            r.m_ActionDisplayName = title;
        });

        // A click that cancels must not become the binding.
        rebind.startRebindEvent.AddListener((_, operation) =>
        {
            operation.WithControlsExcluding("<Mouse>");
            // Clears the notice of the previous rebinding, so that the sentences added next belong
            // to this one.
            moved.Text = "";
        });
        // Joins sentences with two spaces instead of replacing the text, so several moves in one
        // rebinding can all be read.
        rebind.bindingMovedEvent.AddListener((_, sentence) => moved.Text = moved.Text.Length == 0 ? sentence : moved.Text + "  " + sentence);

        // A binding whose key moved to another action has none: the cell says so.
        rebind.updateBindingUIEvent.AddListener((_, text, _, _) =>
        {
            if (text.Length == 0)
            {
                label.Text = "-";
            }
        });
        button.OnClick.AddListener(rebind.StartInteractiveRebind);
        // Comes after the listeners are attached, so that the first display can already show the
        // dash for an empty binding.
        rebind.UpdateBindingDisplay();
        return rebind;
    }

    private static void Add(List<Zelvo_UI_RebindInput> controls, Zelvo_UI_RebindInput? control)
    {
        if (control is not null)
        {
            controls.Add(control);
        }
    }

    /// <summary>
    /// Collects the action's keyboard and mouse bindings in the asset's order, which decides which
    /// is KEY and which ALT KEY.
    /// </summary>
    private static List<InputBinding> KeyBindings(InputAction action, string? part)
    {
        var found = new List<InputBinding>();
        foreach (var b in action.Bindings)
        {
            bool keyboard = b.Path.StartsWith("<Keyboard>", StringComparison.OrdinalIgnoreCase) || b.Path.StartsWith("<Mouse>", StringComparison.OrdinalIgnoreCase);
            // Without a part, composites and their pieces are left out; with one, only the piece
            // of that name fits, whatever its case.
            bool fits = part is null ? !b.IsComposite && !b.IsPartOfComposite : b.IsPartOfComposite && string.Equals(b.Name, part, StringComparison.OrdinalIgnoreCase);
            if (keyboard && fits)
            {
                found.Add(b);
            }
        }

        return found;
    }

    /// <summary>
    /// Returns the first plain gamepad binding, or null, which makes a dead cell.
    /// </summary>
    private static InputBinding? PadBinding(InputAction action)
    {
        foreach (var b in action.Bindings)
        {
            if (!b.IsComposite && !b.IsPartOfComposite && b.Path.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// Needs at least one character, as part[0] throws on an empty string; "negative" becomes
    /// "Negative".
    /// </summary>
    private static string Capital(string part) => char.ToUpperInvariant(part[0]) + part[1..];
}
