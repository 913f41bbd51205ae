namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// A ring round the control that has the keyboard or pad focus, drawn over everything of
/// its canvas (put it last). It shows once the player uses the keys or a pad and hides again at a
/// mouse press, so a mouse player sees the plain buttons. <see cref="edges"/> are four images
/// under this object, placed each frame round the focused control's rect.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The ring's four sides: top, bottom, left, right.</summary>
    public Image?[] edges = [];

    /// <summary>Reference units between the control and the ring.</summary>
    public float gap = 4f;

    /// <summary>The ring's width in reference units.</summary>
    public float width = 4f;

    private static readonly Key[] NavigationKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Tab];
    private static readonly GamepadButton[] NavigationButtons =
    [
        GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight,
        GamepadButton.South, GamepadButton.East, GamepadButton.LeftShoulder, GamepadButton.RightShoulder,
    ];

    private bool _keysInUse;

    /// <inheritdoc />
    protected override void OnAfterUpdate()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _keysInUse = false;
        }
        else if (NavigationPressed())
        {
            _keysInUse = true;
        }

        var focused = EventSystem.Current?.SelectedObject;
        bool show = _keysInUse && focused is not null && focused.IsAlive && focused.ActiveInHierarchy && edges.Length == 4;
        if (!show)
        {
            SetShown(false);
            return;
        }

        var rect = UIRect.RectOf(focused!, out _);
        var own = UIRect.RectOf(SceneObject, out float scale);
        float x = ((rect.X - own.X) / scale) - gap - width;
        float y = ((rect.Y - own.Y) / scale) - gap - width;
        float w = (rect.Width / scale) + (2f * (gap + width));
        float h = (rect.Height / scale) + (2f * (gap + width));
        Place(edges[0], x, y, w, width);
        Place(edges[1], x, y + h - width, w, width);
        Place(edges[2], x, y, width, h);
        Place(edges[3], x + w - width, y, width, h);
        SetShown(true);
    }

    private static void Place(Image? edge, float x, float y, float w, float h)
    {
        if (edge?.SceneObject.GetComponent<UIRect>() is { } r)
        {
            r.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        }
    }

    private void SetShown(bool shown)
    {
        foreach (var edge in edges)
        {
            if (edge is not null && edge.SceneObject.ActiveSelf != shown)
            {
                edge.SceneObject.SetActive(shown);
            }
        }
    }

    private static bool NavigationPressed()
    {
        foreach (var key in NavigationKeys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }

        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            foreach (var button in NavigationButtons)
            {
                if (Input.GetGamepadButtonDown(pad, button))
                {
                    return true;
                }
            }

            if (MathF.Abs(Input.GetGamepadAxis(pad, GamepadAxis.LeftStickX)) >= 0.5f || MathF.Abs(Input.GetGamepadAxis(pad, GamepadAxis.LeftStickY)) >= 0.5f)
            {
                return true;
            }
        }

        return false;
    }
}
