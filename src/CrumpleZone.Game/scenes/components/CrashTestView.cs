using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Where a crash-test picture is taken from: the front (a three-quarter view of the nose, the
/// wall left out of the picture so the crushed face shows), the left side at the car's middle, or
/// straight above. The camera follows the car under test at the same offset from it all through
/// the test, so a picture taken before the tow and one taken after the crash frame it alike, and
/// the screen's panels are hidden.
/// </summary>
public sealed class CrashTestView : Component
{
    /// <summary>The test whose car is framed.</summary>
    public CrashTest? test;

    /// <summary>Where the camera stands.</summary>
    public CrashTestPlacement placement = CrashTestPlacement.Front;

    /// <summary>Seconds the car must have stood on its springs before the picture before the crash is ready.</summary>
    public float settleSeconds = 0.3f;

    // Slower than this the car is still on its springs; the tow starts it at the test speed at once.
    private const float StandingSpeed = 1f;

    private Bounds _shell;
    private bool _framed;
    private float _standing;
    private bool _moved;

    /// <summary>True from the moment the car stands settled before its tow begins, until it starts to move.</summary>
    public bool BeforeReady { get; private set; }

    /// <summary>After the car's own camera has moved: puts the camera at its place by the car.</summary>
    protected override void OnAfterUpdate()
    {
        var car = test?.car;
        var camera = Camera.Main;
        if (!EngineObject.IsLive(car) || camera is null)
        {
            return;
        }

        if (!_framed)
        {
            Frame(car!);
        }

        // Framed from the car's place and the lab's own axes, not the car's turn after a hit, so
        // a car that spun still shows its crushed face where the picture looks.
        Vector3 centre = car!.Transform.TransformPoint(_shell.Center);
        float length = _shell.Size.Z;
        Vector3 nose = centre + (Vector3.UnitZ * (length * 0.5f));
        Vector3 tail = centre - (Vector3.UnitZ * (length * 0.5f));
        var (eye, target, up) = placement switch
        {
            CrashTestPlacement.Side => (centre + new Vector3(-length * 1.45f, 0.9f, 0f), centre, Vector3.UnitY),
            CrashTestPlacement.Above => (centre + new Vector3(0f, length * 2.1f, 0f), centre, Vector3.UnitZ),
            CrashTestPlacement.Rear => (tail + new Vector3(length * 0.5f, length * 0.42f, -length * 0.68f), tail + new Vector3(0f, -0.25f, length * 0.22f), Vector3.UnitY),
            _ => (nose + new Vector3(-length * 0.5f, length * 0.42f, length * 0.68f), nose - new Vector3(0f, 0.25f, length * 0.22f), Vector3.UnitY),
        };
        camera.FieldOfView = 40f;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target, up);

        float speed = car.Rigid?.Velocity.Length() ?? 0f;
        _standing = speed < StandingSpeed && !test!.Done && !_moved ? _standing + Time.DeltaTime : 0f;
        _moved |= speed >= StandingSpeed;
        BeforeReady = _standing >= settleSeconds;
    }

    private void Frame(Zelvo_CarController car)
    {
        var body = Zelvo_GetBounds.GetBiggestMesh(car.Transform);
        _shell = body?.SharedMesh?.Bounds ?? new Bounds(new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 1.4f, 4.4f));
        _framed = true;
        foreach (var canvas in GameLoop.Current!.FindAll<Canvas>())
        {
            canvas.Enabled = false;
        }

        // The wall stands right in front of the crushed nose: the front view looks through it.
        if (placement == CrashTestPlacement.Front)
        {
            foreach (var renderer in SceneObject.Find("Crash Wall")?.GetComponentsInChildren<MeshRenderer>(true) ?? [])
            {
                renderer.Enabled = false;
            }
        }
    }
}
