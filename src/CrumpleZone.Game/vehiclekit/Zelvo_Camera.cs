using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle camera: moves the actual camera (the main camera when none is set) after every
/// frame's updates, in one of four modes: chase behind the car, on its bumper, orbiting it under
/// the look input, straight above it, or left to the touch controls (they orbit, pan and pinch
/// while the camera keeps following the car).
/// </summary>
public sealed class Zelvo_Camera : Zelvo_Singleton<Zelvo_Camera>
{
    public enum CameraMode
    {
        Chase,
        Bumper,
        Orbit,
        Top,
        Touch,
    }

    public Zelvo_CarController? cameraTarget;
    public Camera? actualCamera;
    public CameraMode cameraMode = CameraMode.Chase;

    public float chaseDistance = 6.5f;
    public float chaseHeight = 2.2f;
    public float chaseFollowRate = 12f;
    public Vector3 bumperOffset = new(0f, 0.9f, 1.6f);
    public float orbitDistance = 7f;
    public float orbitSensitivity = 0.2f;
    public float topHeight = 22f;

    /// <summary>Radius of the ball swept from the car to the camera; the camera stops short of what it meets.</summary>
    public float collisionRadius = 0.3f;

    /// <summary>Layers that keep the camera out.</summary>
    public LayerMask collisionLayers = LayerMask.All;

    /// <summary>The gesture controls that move the camera in the touch mode; enabled only in that mode.</summary>
    public Component? touchControls;

    /// <summary>The point the touch controls work around; kept on the car in the touch mode.</summary>
    public Transform? touchPivot;

    private float _orbitYaw;
    private float _orbitPitch = 15f;
    private bool _snap = true;

    protected override void OnCreate() => Zelvo_Events.Event_OnZelvoCameraSpawned(this);

    public void SetTarget(Zelvo_CarController? vehicle)
    {
        cameraTarget = vehicle;
        _snap = true;
    }

    public void RemoveTarget() => cameraTarget = null;

    /// <summary>Goes on to the next camera mode, after the last back to the first.</summary>
    public void ChangeCamera()
    {
        CameraMode last = touchControls is null ? CameraMode.Top : CameraMode.Touch;
        cameraMode = cameraMode >= last ? CameraMode.Chase : cameraMode + 1;
        _snap = true;
        if (touchControls is not null)
        {
            touchControls.Enabled = cameraMode == CameraMode.Touch;
        }
    }

    protected override void OnAfterUpdate()
    {
        var camera = EngineObject.IsLive(actualCamera) ? actualCamera : Camera.Main;
        if (camera is null || !EngineObject.IsLive(cameraTarget))
        {
            return;
        }

        var target = cameraTarget!.Transform;
        var view = camera.Transform;
        Vector3 focus = target.Position + new Vector3(0f, 1f, 0f);
        Vector3 flatForward = target.Forward;
        flatForward.Y = 0f;
        flatForward = flatForward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flatForward);

        switch (cameraMode)
        {
            case CameraMode.Chase:
            {
                Vector3 goal = target.Position - (flatForward * chaseDistance) + new Vector3(0f, chaseHeight, 0f);
                Vector3 position = _snap ? goal : view.Position + ((goal - view.Position) * Math.Clamp(Time.DeltaTime * chaseFollowRate, 0f, 1f));
                view.Position = KeepInSight(focus, position);
                view.LookAt(focus);
                break;
            }

            case CameraMode.Bumper:
                view.SetPositionAndRotation(target.TransformPoint(bumperOffset), target.Rotation);
                break;

            case CameraMode.Orbit:
            {
                Vector2 look = Zelvo_InputManager.Instance.inputs.mouseInput;
                _orbitYaw += look.X * orbitSensitivity;
                _orbitPitch = Math.Clamp(_orbitPitch - (look.Y * orbitSensitivity), 5f, 80f);
                if (look == Vector2.Zero)
                {
                    _orbitYaw += Time.DeltaTime * 10f;
                }

                var around = Mathx.Euler(new Vector3(_orbitPitch, _orbitYaw, 0f));
                view.Position = KeepInSight(focus, focus - (Vector3.Transform(Vector3.UnitZ, around) * orbitDistance));
                view.LookAt(focus);
                break;
            }

            case CameraMode.Top:
                view.Position = target.Position + new Vector3(0f, topHeight, 0f);
                view.Rotation = Mathx.LookRotation(-Vector3.UnitY, flatForward);
                break;

            case CameraMode.Touch:
                // The gestures ran in this frame's updates; the camera rides along with the car.
                if (touchPivot is not null)
                {
                    if (!_snap)
                    {
                        view.Position += focus - touchPivot.Position;
                    }

                    touchPivot.Position = focus;
                }

                break;
        }

        _snap = false;
    }

    // A camera behind a wall shows nothing but the wall: pull it in to the near side of whatever
    // stands between it and the car. The car's own colliders are passed through.
    private Vector3 KeepInSight(Vector3 focus, Vector3 wanted)
    {
        Vector3 toCamera = wanted - focus;
        float distance = toCamera.Length();
        if (distance < 1e-4f
            || !PhysicsQueries.SphereCast(focus, collisionRadius, toCamera, out var hit, distance, collisionLayers, cameraTarget!.Rigid))
        {
            return wanted;
        }

        return focus + (toCamera * (Math.Max(hit.Distance, 0f) / distance));
    }
}
