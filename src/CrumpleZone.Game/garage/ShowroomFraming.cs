using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// Frames the shown car in the free part of the window between the menu panels, at every window
/// size and shape: after the orbit camera has turned the view, this moves the camera along and
/// across it so that the car's box fills the largest free rect (less a margin) and never reaches
/// under a panel. While the camera circles on its own the distance is the one that fits the car
/// from every side, so the car keeps its size as it turns. In the shop the view turns to what is
/// being chosen (the option with the focus names it with a <see cref="ShowroomViewTag"/>): the
/// rear for spoilers, the flank for decals, close on a wheel for wheel sets, the floor round the
/// car for neon. Put it after the orbit camera on the camera's object.
/// </summary>
public sealed class ShowroomFraming : Component
{
    /// <summary>The panels and buttons the car must stay clear of (the inactive ones do not count).</summary>
    public SceneObject?[] obstacles = [];

    /// <summary>The garage's canvas. The buttons of other canvases (the ad banner) are obstacles too.</summary>
    public SceneObject? ownCanvas;

    /// <summary>The shop: its views only while it is open.</summary>
    public SceneObject? shopPanel;

    /// <summary>Share of the free rect's smaller side left clear on every side.</summary>
    public float margin = 0.06f;

    /// <summary>How quickly the camera settles on a new framing, per second.</summary>
    public float follow = 6f;

    private const float Nearest = 1.2f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _wheelRenderers = new();
    private readonly List<Button> _buttons = new();
    private readonly ScreenRect[] _obstacleRects = new ScreenRect[ShowroomFrame.MaxObstacles];
    private readonly ScreenRect[] _lastObstacles = new ScreenRect[ShowroomFrame.MaxObstacles];
    private int _lastObstacleCount = -1;
    private Vector2 _lastScreen;
    private float _lastAspect;
    private ScreenRect _free;
    private Zelvo_CarController? _car;
    private SceneObject? _lastSelected;
    private Vector3 _fit;
    private Vector3 _centre;
    private bool _placed;

    /// <summary>The view the camera shows now.</summary>
    public ShowroomView View { get; private set; }

    /// <summary>The window pixels the framed box is kept inside (the free rect less its margin).</summary>
    public ScreenRect Target { get; private set; }

    /// <summary>The world box framed last: the car, or a wheel.</summary>
    public Bounds Framed { get; private set; }

    /// <summary>The yaw and pitch in degrees each view is seen from: the car faces +Z, the camera stands on the far side of its view.</summary>
    public static (float Yaw, float Pitch) Angles(ShowroomView view) => view switch
    {
        ShowroomView.Rear => (330f, 20f),
        ShowroomView.Side => (270f, 10f),
        ShowroomView.Wheel => (245f, 10f),
        ShowroomView.Floor => (235f, 32f),
        _ => (215f, 14f),
    };

    /// <inheritdoc />
    protected override void OnAfterUpdate()
    {
        var camera = GetComponent<Camera>();
        var car = Brint_SceneManager.Instance?.currentVehicle;
        if (camera is null || !EngineObject.IsLive(car) || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        if (car != _car)
        {
            _car = car;
            car!.SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        }

        FollowTheShop();
        if (!TryFramedBox(car!, out var box))
        {
            return;
        }

        Framed = box;
        var screen = new Vector2(Screen.Width, Screen.Height);
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(box, corners);

        var rotation = Transform.Rotation;
        float pitch = Transform.EulerAngles.X;
        Target = Shrink(FreeRect(screen, Aspect(corners, pitch)));
        float atLeast = 0f;
        if (View == ShowroomView.Whole)
        {
            // Circling, the car keeps one size: the distance that fits it from every side at this pitch.
            for (int k = 0; k < 8; k++)
            {
                var around = Mathx.Euler(pitch, k * 45f, 0f);
                atLeast = MathF.Max(atLeast, ShowroomFrame.Fit(corners, box.Center, around, camera.FieldOfView, screen, Target, Nearest).Z);
            }
        }

        var fit = ShowroomFrame.Fit(corners, box.Center, rotation, camera.FieldOfView, screen, Target, Nearest);
        fit.Z = MathF.Max(fit.Z, atLeast);
        if (!_placed)
        {
            _fit = fit;
            _centre = box.Center;
            _placed = true;
        }
        else
        {
            float factor = Mathx.Clamp01(Time.DeltaTime * follow);
            _fit += (fit - _fit) * factor;
            _centre += (box.Center - _centre) * factor;
        }

        Transform.Position = _centre + Vector3.Transform(new Vector3(_fit.X, _fit.Y, -_fit.Z), rotation);
    }

    // In the shop the option with the focus (or the one clicked last) picks the view; out of it the camera circles.
    private void FollowTheShop()
    {
        var orbit = GetComponent<Brint_Camera_Orbit>();
        bool shopping = shopPanel is not null && shopPanel.IsAlive && shopPanel.ActiveInHierarchy;
        if (!shopping)
        {
            _lastSelected = null;
            if (View != ShowroomView.Whole)
            {
                View = ShowroomView.Whole;
                orbit?.Release();
            }

            return;
        }

        var selected = EventSystem.Current?.SelectedObject;
        var wanted = View == ShowroomView.Whole ? ShowroomView.Front : View;
        bool fresh = selected != _lastSelected && selected is not null && selected.IsAlive && selected.GetComponent<ShowroomViewTag>() is not null;
        if (fresh)
        {
            wanted = selected!.GetComponent<ShowroomViewTag>()!.view;
        }

        _lastSelected = selected;
        if (wanted != View || fresh)
        {
            View = wanted;
            var (yaw, pitch) = Angles(wanted);
            orbit?.TurnTo(yaw, pitch);
        }
    }

    private bool TryFramedBox(Zelvo_CarController car, out Bounds box)
    {
        if (View == ShowroomView.Wheel && FrontRightWheel(car) is { } wheel && TryBounds(wheel, out box))
        {
            // The wheel with its arch and a little of the body round it.
            box = new Bounds(box.Center, box.Size * 1.8f);
            return true;
        }

        bool any = TryBounds(_renderers, out box);
        if (any && View == ShowroomView.Floor)
        {
            // The glow spreads over the floor round the car.
            box = new Bounds(box.Center, box.Size + new Vector3(1.6f, 0f, 1.6f));
        }

        return any;
    }

    private static Transform? FrontRightWheel(Zelvo_CarController car)
    {
        Transform? best = null;
        float bestScore = float.MinValue;
        foreach (var wheel in car.AllWheelColliders)
        {
            if (!EngineObject.IsLive(wheel))
            {
                continue;
            }

            var local = car.Transform.InverseTransformPoint(wheel.Transform.Position);
            float score = (local.Z * 10f) + local.X;
            if (score > bestScore)
            {
                bestScore = score;
                best = wheel.wheelModel ?? wheel.Transform;
            }
        }

        return best;
    }

    private bool TryBounds(Transform model, out Bounds box)
    {
        model.SceneObject.GetComponentsInChildren(_wheelRenderers);
        return TryBounds(_wheelRenderers, out box);
    }

    // The box round every drawn renderer of the list; false when none is drawn.
    private static bool TryBounds(List<MeshRenderer> renderers, out Bounds box)
    {
        bool any = false;
        box = default;
        foreach (var r in renderers)
        {
            if (!r.IsAlive || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var b = r.Bounds;
            if (!any)
            {
                box = b;
                any = true;
            }
            else
            {
                box.Encapsulate(b);
            }
        }

        return any;
    }

    // The shape of the picture the box makes: from the view's own side once the camera has swung
    // there, or, circling, the widest and tallest it gets all round.
    private float Aspect(ReadOnlySpan<Vector3> corners, float pitch)
    {
        if (View != ShowroomView.Whole)
        {
            var (yaw, viewPitch) = Angles(View);
            return ShowroomFrame.ProjectedAspect(corners, Mathx.Euler(viewPitch, yaw, 0f));
        }

        float widest = 0f;
        for (int k = 0; k < 8; k++)
        {
            widest = MathF.Max(widest, ShowroomFrame.ProjectedAspect(corners, Mathx.Euler(pitch, k * 45f, 0f)));
        }

        return widest;
    }

    // The free rect only changes with the window, the panels and the picture's shape, so it is found again only then.
    private ScreenRect FreeRect(Vector2 screen, float aspect)
    {
        int count = 0;
        foreach (var obstacle in obstacles)
        {
            if (count < _obstacleRects.Length && obstacle is not null && obstacle.IsAlive && obstacle.ActiveInHierarchy)
            {
                _obstacleRects[count++] = UIRect.RectOf(obstacle, out _);
            }
        }

        var loop = GameLoop.Current;
        if (loop is not null)
        {
            loop.FindAll(_buttons, includeInactive: false);
            foreach (var button in _buttons)
            {
                if (count < _obstacleRects.Length && button.IsActiveAndEnabled && (ownCanvas is null || !button.Transform.IsChildOf(ownCanvas.Transform)))
                {
                    var r = UIRect.RectOf(button.SceneObject, out _);
                    if (r.Width * r.Height < screen.X * screen.Y * 0.5f)
                    {
                        _obstacleRects[count++] = r;
                    }
                }
            }
        }

        if (screen != _lastScreen || count != _lastObstacleCount || MathF.Abs(aspect - _lastAspect) > _lastAspect * 0.05f
            || !_obstacleRects.AsSpan(0, count).SequenceEqual(_lastObstacles.AsSpan(0, count)))
        {
            _lastScreen = screen;
            _lastObstacleCount = count;
            _lastAspect = aspect;
            _obstacleRects.AsSpan(0, count).CopyTo(_lastObstacles);
            _free = ShowroomFrame.FreeRect(new ScreenRect(0f, 0f, screen.X, screen.Y), _obstacleRects.AsSpan(0, count), aspect);
        }

        return _free;
    }

    private ScreenRect Shrink(ScreenRect free)
    {
        float m = MathF.Min(free.Width, free.Height) * margin;
        return new ScreenRect(free.X + m, free.Y + m, MathF.Max(1f, free.Width - (2f * m)), MathF.Max(1f, free.Height - (2f * m)));
    }

    private static void Corners(Bounds box, Span<Vector3> corners)
    {
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
    }

}
