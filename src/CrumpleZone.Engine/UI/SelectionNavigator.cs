/*
 * Each call to Navigate reads one direction or submit press and applies it to the event system's
 * selection. The list of usable controls is rebuilt first, and the later steps all work from it,
 * so gathering must precede any lookup. When the selection is not in that list, the press only
 * picks a starting control. Otherwise submit is tried first, then a sideways adjustment of the
 * control's own value, then a move to the nearest neighbour. The only state that matters between
 * calls is the last stick direction, which stops a held stick from repeating.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// The keyboard and gamepad half of an <see cref="EventSystem"/>: the arrow keys, the d-pad and the
/// left stick move its selection between the usable controls, and Enter or the pad's south button (A)
/// uses the selected one as a click would.
/// </summary>
internal sealed class SelectionNavigator
{
    /// <summary>
    /// Holds results only for the current call: GatherCandidates clears and refills it, and the
    /// instance is reused from one press to the next.
    /// </summary>
    private readonly List<Selectable> _candidates = new();
    private readonly PointerEventData _click = new();
    private Vector2 _stickDirection;

    /// <summary>
    /// One frame of navigation of <paramref name="events"/>' selection (see <see cref="EventSystem.Navigate"/>).
    /// </summary>
    public void Navigate(EventSystem events)
    {
        // Read before the rebinding check so that the stick's direction is still recorded during a
        // rebind; a stick held through it is then not taken as a new push afterwards.
        var direction = ReadDirection();
        bool submit = Input.Input.GetKeyDown(Input.Key.Enter) || AnyPadButtonDown(Input.GamepadButton.South);
        if (Input.InputSystem.IsRebinding || Input.InputSystem.RebindingThisFrame || (direction == Vector2.Zero && !submit))
        {
            return;
        }

        GatherCandidates(events.NavigationRoot);
        var current = SelectedCandidate(events.SelectedObject);
        // With no usable selection the press is spent on choosing one, so Enter here selects a
        // control without activating it.
        if (current is null)
        {
            var first = SelectedCandidate(events.FirstSelected) ?? FirstCandidate();
            if (first is not null)
            {
                events.SetSelectedObject(first.SceneObject);
            }

            return;
        }

        if (submit)
        {
            Submit(current);
            return;
        }

        // A control that takes the sideways press keeps the selection, so a slider or dropdown is
        // left only by up or down.
        if (direction.X != 0f && Adjust(current, MathF.Sign(direction.X)))
        {
            return;
        }

        var next = Neighbour(current, direction);
        if (next is not null)
        {
            events.SetSelectedObject(next.SceneObject);
        }
    }

    // Screen directions, y down. The stick counts once each time it leaves the centre.
    private Vector2 ReadDirection()
    {
        if (Input.Input.GetKeyDown(Input.Key.Up) || AnyPadButtonDown(Input.GamepadButton.DpadUp))
        {
            return new Vector2(0f, -1f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Down) || AnyPadButtonDown(Input.GamepadButton.DpadDown))
        {
            return new Vector2(0f, 1f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Left) || AnyPadButtonDown(Input.GamepadButton.DpadLeft))
        {
            return new Vector2(-1f, 0f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Right) || AnyPadButtonDown(Input.GamepadButton.DpadRight))
        {
            return new Vector2(1f, 0f);
        }

        var stick = Vector2.Zero;
        for (int pad = 0; pad < Input.Input.MaxGamepads; pad++)
        {
            float x = Input.Input.GetGamepadAxis(pad, Input.GamepadAxis.LeftStickX);
            float y = Input.Input.GetGamepadAxis(pad, Input.GamepadAxis.LeftStickY);
            // The first pad with an axis at least half way out decides; later pads are not read.
            if (MathF.Abs(x) >= 0.5f || MathF.Abs(y) >= 0.5f)
            {
                // The larger axis wins and a tie goes to vertical; Y is negated to match y-down
                // screen directions. For example, (0.6, 0.6) becomes (0, -1), which is up.
                stick = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, -MathF.Sign(y));
                break;
            }
        }

        // Swinging straight from one direction to another also counts as a new push, while holding
        // the same one yields zero.
        bool fresh = stick != Vector2.Zero && stick != _stickDirection;
        _stickDirection = stick;
        return fresh ? stick : Vector2.Zero;
    }

    private static bool AnyPadButtonDown(Input.GamepadButton button)
    {
        for (int pad = 0; pad < Input.Input.MaxGamepads; pad++)
        {
            if (Input.Input.GetGamepadButtonDown(pad, button))
            {
                return true;
            }
        }

        return false;
    }

    private void GatherCandidates(SceneObject? root)
    {
        _candidates.Clear();
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        loop.FindAll(_candidates, includeInactive: false);
        // Runs backwards because RemoveAt shifts later items down, which would make a forward loop
        // skip one.
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var s = _candidates[i];
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || (root is not null && !s.Transform.IsChildOf(root.Transform)) || UIRect.RectOf(s.SceneObject, out _).Width <= 0f)
            {
                _candidates.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Returns null for a control that is alive but was filtered out, such as one just disabled,
    /// which sends Navigate back to choosing a start.
    /// </summary>
    private Selectable? SelectedCandidate(SceneObject? selected)
    {
        if (selected is null || !selected.IsAlive)
        {
            return null;
        }

        foreach (var s in _candidates)
        {
            if (s.SceneObject == selected)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Topmost wins, then leftmost among tops within one pixel. With the best so far at (200, 100),
    /// a control at (50, 100.5) replaces it.
    /// </summary>
    private Selectable? FirstCandidate()
    {
        Selectable? best = null;
        var bestRect = default(ScreenRect);
        foreach (var s in _candidates)
        {
            var r = UIRect.RectOf(s.SceneObject, out _);
            if (best is null || r.Y < bestRect.Y - 1f || (MathF.Abs(r.Y - bestRect.Y) <= 1f && r.X < bestRect.X))
            {
                best = s;
                bestRect = r;
            }
        }

        return best;
    }

    // The nearest control that way, measured between the rects' edges so that a wide control
    // straight below counts as straight below; sideways gaps count double. Controls within 45
    // degrees win over any further off to the side.
    private Selectable? Neighbour(Selectable from, Vector2 direction)
    {
        var a = UIRect.RectOf(from.SceneObject, out _);
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        bool vertical = direction.X == 0f;
        foreach (var s in _candidates)
        {
            if (s == from)
            {
                continue;
            }

            float centreAlong = Vector2.Dot(Centre(s) - origin, direction);
            // Requires the centre to lie over a pixel further that way, which rules out controls
            // level with or behind this one.
            if (centreAlong <= 1f)
            {
                continue;
            }

            var b = UIRect.RectOf(s.SceneObject, out _);
            // Zero when the spans overlap, otherwise the gap between them: spans 100..200 and
            // 260..300 give 60.
            float across = vertical
                ? MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.Right, b.Right))
                : MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.Bottom, b.Bottom));
            float along = MathF.Max(0f, vertical
                ? (direction.Y > 0f ? b.Y - a.Bottom : a.Y - b.Bottom)
                : (direction.X > 0f ? b.X - a.Right : a.X - b.Right));
            bool inCone = across <= centreAlong;
            float score = along + (2f * across);
            // A control 300 ahead with no sideways gap beats one 10 ahead and 60 aside whose
            // centre is 40 along, although the latter scores only 130. Equal scores keep the
            // earlier candidate.
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                bestInCone = inCone;
                best = s;
            }
        }

        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = UIRect.RectOf(s.SceneObject, out _);
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    private static bool Adjust(Selectable s, int sign)
    {
        switch (s)
        {
            case Slider slider:
                float step = slider.WholeNumbers ? 1f : MathF.Abs(slider.MaxValue - slider.MinValue) / 10f;
                float towardsMax = slider.Direction is SliderDirection.RightToLeft ? -sign : sign;
                // The range's sign makes the step head for MaxValue even when the ends are
                // swapped: from 10 to 0 in whole numbers, right subtracts 1. The Value setter
                // clamps the result.
                slider.Value += towardsMax * step * MathF.Sign(slider.MaxValue - slider.MinValue);
                return true;
            case Dropdown dropdown:
                dropdown.Value += sign;
                return true;
            default:
                return AdjustHandlers(s.SceneObject, sign);
        }
    }

    /// <summary>
    /// Each enabled handler is called even after another has used the press; false lets the
    /// selection move instead.
    /// </summary>
    private static bool AdjustHandlers(SceneObject obj, int sign)
    {
        bool used = false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAdjustHandler handler && components[i].IsActiveAndEnabled)
            {
                used |= handler.OnAdjust(sign);
            }
        }

        return used;
    }

    // A button is used as a click uses it: every click handler on its object hears it, in order,
    // so what the game hangs beside a button (a price tag that fills the cart) acts on Enter too.
    private void Submit(Selectable s)
    {
        switch (s)
        {
            case Button button when button.IsActiveAndEnabled && button.IsInteractable():
                _click.Button = PointerButton.Left;
                // The event data is reused between clicks, so its used mark is cleared before each
                // send.
                _click.ResetUsed();
                PointerRouter.SendClick(button.SceneObject, _click);
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
            // The count guard avoids a remainder by zero; stepping past the last option wraps, so
            // index 2 of 3 goes to 0.
            case Dropdown dropdown when dropdown.Options.Count > 0:
                dropdown.Value = (dropdown.Value + 1) % dropdown.Options.Count;
                break;
        }
    }
}
