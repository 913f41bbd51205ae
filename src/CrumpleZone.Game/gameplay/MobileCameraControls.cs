namespace CrumpleZone.Game.Gameplay;

/// <summary>
/// Moves the camera it sits on with touch gestures around <see cref="target"/>: one finger orbits
/// and pans at once, two fingers pinch towards or away from the target. Gestures that start over
/// the HUD move nothing. On the desktop the mouse plays the finger (a left drag is one finger,
/// the wheel a pinch).
/// </summary>
public sealed class MobileCameraControls : Component
{
    /// <summary>The point the camera orbits and pinches toward; none moves nothing.</summary>
    public Transform? target;

    /// <summary>Orbit degrees per pixel of finger travel.</summary>
    public float rotationSpeed = 0.5f;

    /// <summary>World units of camera travel per pixel of pinch change.</summary>
    public float zoomSpeed = 1f;

    /// <summary>Local units of camera travel per pixel of finger travel.</summary>
    public float panSpeed = 0.01f;

    private Vector2 touchStartPos;
    private bool isDragging;

    /// <summary>
    /// Each frame: turns the touches (or the mouse standing in for them) into orbit, pan and pinch, unless
    /// the gesture began over the HUD.
    /// </summary>
    protected override void OnUpdate()
    {
        int count = Input.TouchCount;
        if (PointerOverUI(count))
        {
            return;
        }

        if (count == 1)
        {
            Orbit(Input.GetTouch(0));
        }
        else if (count == 2)
        {
            Pinch(Input.GetTouch(0), Input.GetTouch(1));
        }

        if (count == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
            {
                Vector2 delta = UpIsPositive(touch.DeltaPosition);
                Transform.Translate(new Vector3(-delta.X * panSpeed, 0f, -delta.Y * panSpeed), Space.Self);
            }
        }
    }

    // The mouse is the pointer on a desktop; on a touch screen the first finger is.
    private static bool PointerOverUI(int touches) =>
        EventSystem.PointerIsOverUI
        || (touches > 0 && EventSystem.Current is { } events && events.IsPointerOverUI(Input.GetTouch(0).FingerId));

    private void Orbit(Touch touch)
    {
        Vector2 position = UpIsPositive(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touchStartPos = position;
                isDragging = true;
                break;
            case TouchPhase.Moved when isDragging:
                if (target is not null)
                {
                    Vector2 d = position - touchStartPos;
                    Transform.RotateAround(target.Position, Vector3.UnitY, -d.X * rotationSpeed);
                    Transform.RotateAround(target.Position, Transform.Right, d.Y * rotationSpeed);
                }

                touchStartPos = position;
                break;
            case TouchPhase.Ended:
                isDragging = false;
                break;
        }
    }

    private void Pinch(Touch first, Touch second)
    {
        if (target is null)
        {
            return;
        }

        float before = Vector2.Distance(first.Position - first.DeltaPosition, second.Position - second.DeltaPosition);
        float now = Vector2.Distance(first.Position, second.Position);
        Vector3 toTarget = target.Position - Transform.Position;
        float length = toTarget.Length();
        Vector3 direction = length > 1e-5f ? toTarget / length : Vector3.Zero;
        Transform.Translate(direction * ((before - now) * zoomSpeed), Space.World);
    }

    // The gestures are laid out with screen y growing upwards (a finger moving up tilts the view
    // down and pulls back); the engine's touches grow downwards.
    private static Vector2 UpIsPositive(Vector2 v) => new(v.X, -v.Y);
}
