using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Gameplay;

/// <summary>
/// Keeps every driven car of a scene on its wheels: a car that has lain on its roof or side for
/// <see cref="roofSeconds"/> is set back upright where it lies, and a car that fell below the
/// ground (under <see cref="fallenBelow"/>) is put back where it last stood on its wheels. Both
/// show the player a notice when it is their car. Parked cars are left lying as they were knocked,
/// unless they fell through the ground.
/// </summary>
public sealed class CarRecovery : Component
{
    /// <summary>Seconds a driven car may lie overturned before it is set upright (3 by default).</summary>
    public float roofSeconds = 3f;

    /// <summary>Height (m) below which a car has fallen through the ground (-4 by default).</summary>
    public float fallenBelow = -4f;

    /// <summary>Up-axis height below which a car counts as overturned: on its roof or its side.</summary>
    public float overturnedUp = 0.3f;

    /// <summary>The notice shown while the player's car is put back.</summary>
    public SceneObject? notice;

    /// <summary>The notice's text.</summary>
    public Label? noticeText;

    /// <summary>Seconds the notice stays up.</summary>
    public float noticeSeconds = 2.5f;

    /// <summary>Text after an overturned car is set upright.</summary>
    public string uprightText = "Back on your wheels";

    /// <summary>Text after a car that fell through the ground is put back.</summary>
    public string groundText = "Back on solid ground";

    /// <summary>Cars put back so far.</summary>
    public int putBacks;

    // How long since the last safe place was taken; a new one is taken this often.
    private const float SafePlaceEvery = 0.5f;

    private readonly Dictionary<Zelvo_CarController, Watch> _watches = new(ReferenceEqualityComparer.Instance);
    private float _noticeLeft;

    /// <summary>Each frame: every car of the scene checked, the notice counted down.</summary>
    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var cars = Zelvo_SceneManager.Instance.allVehicles;
        var player = Zelvo_SceneManager.Instance.activePlayerVehicle;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (EngineObject.IsLive(car))
            {
                Check(car, ReferenceEquals(car, player), dt);
            }
        }

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= dt;
            if (_noticeLeft <= 0f)
            {
                notice?.SetActive(false);
            }
        }
    }

    private void Check(Zelvo_CarController car, bool isPlayer, float dt)
    {
        if (!_watches.TryGetValue(car, out var watch))
        {
            watch = new Watch { safePosition = car.Transform.Position, safeRotation = car.Transform.Rotation };
            _watches.Add(car, watch);
        }

        var transform = car.Transform;
        Vector3 position = transform.Position;
        if (position.Y < fallenBelow)
        {
            car.StopMotion();
            car.Teleport(watch.safePosition + new Vector3(0f, 0.5f, 0f), watch.safeRotation);
            PutBack(car, isPlayer, groundText);
            return;
        }

        bool overturned = transform.Up.Y < overturnedUp;
        bool driven = car.canControl || car.Inputs is { overridePlayerInputs: true };
        watch.overturnedFor = overturned && driven ? watch.overturnedFor + dt : 0f;
        if (watch.overturnedFor > roofSeconds)
        {
            watch.overturnedFor = 0f;
            Zelvo_InputManager.ResetVehicle(car);
            PutBack(car, isPlayer, uprightText);
            return;
        }

        watch.sinceSafe += dt;
        if (watch.sinceSafe >= SafePlaceEvery && transform.Up.Y > 0.8f && position.Y > fallenBelow + 2f && OnItsWheels(car))
        {
            watch.sinceSafe = 0f;
            watch.safePosition = position;
            watch.safeRotation = transform.Rotation;
        }
    }

    private static bool OnItsWheels(Zelvo_CarController car)
    {
        foreach (var wheel in car.AllWheelColliders)
        {
            if (wheel.WheelCollider is { IsGrounded: true })
            {
                return true;
            }
        }

        return false;
    }

    private void PutBack(Zelvo_CarController car, bool isPlayer, string text)
    {
        putBacks++;
        Log.Info((isPlayer ? "The player's car" : car.SceneObject.Name) + " was put back: " + text + ".", this);
        if (!isPlayer)
        {
            return;
        }

        if (noticeText is not null)
        {
            noticeText.Text = text;
        }

        notice?.SetActive(true);
        _noticeLeft = noticeSeconds;
    }

    /// <summary>Forgets the cars that are gone.</summary>
    protected override void OnAfterUpdate()
    {
        if (Time.FrameCount % 300 != 0)
        {
            return;
        }

        foreach (var car in _watches.Keys)
        {
            if (!EngineObject.IsLive(car))
            {
                _watches.Remove(car);
                break;
            }
        }
    }

    private sealed class Watch
    {
        public float overturnedFor;
        public float sinceSafe;
        public Vector3 safePosition;
        public Quaternion safeRotation = Quaternion.Identity;
    }
}
