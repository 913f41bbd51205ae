using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// A crash test in the crash lab, run the way a test lab runs one: the design is set down a few
/// metres from the crash wall (or, for a side impact, from the side of a parked car of the same
/// design), towed at the test speed and let go as it touches, and once it has come to rest the
/// damage is measured into a <see cref="CrashReport"/>. An offset test puts only that share of
/// the car's width, on its left, in front of the wall's right-hand end.
/// </summary>
public sealed class CrashTest : Component
{
    /// <summary>Time on the springs before the tow starts.</summary>
    public const float SettleSeconds = 0.4f;

    /// <summary>The tow covers at least this, and at least <see cref="TowSeconds"/> of driving.</summary>
    public const float MinimumRunUp = 3f;

    /// <summary>The shortest tow, in seconds of driving at the test speed.</summary>
    public const float TowSeconds = 0.35f;

    /// <summary>
    /// The tow lets go when something slows the car by this share of the test speed, and by more
    /// than its tyres can in a step (m/s).
    /// </summary>
    public const float TowLetGo = 0.1f;

    /// <summary>The least slowing in a step, metres per second, that lets the tow go.</summary>
    public const float TowLetGoSpeed = 0.5f;

    /// <summary>After the first touch the crash is over once the car has slowed to a crawl, or after the longest time.</summary>
    public const float ShortestCrashSeconds = 0.8f;

    /// <summary>The longest a crash is watched after the first touch, seconds.</summary>
    public const float LongestCrashSeconds = 2.5f;

    /// <summary>Below this speed, metres per second, the car counts as at rest.</summary>
    public const float RestSpeed = 1f;

    /// <summary>
    /// And below this spin, radians per second: a car that pitches up over its nose stops moving
    /// at the top of its arc, and a report taken there pictures it in mid-air.
    /// </summary>
    public const float RestSpin = 1f;

    /// <summary>Where the side-impact target is parked, metres short of the crash wall.</summary>
    public const float SideTargetDistance = 20f;

    /// <summary>The design's name, as the crash lab lists it.</summary>
    public string design = "";

    /// <summary>The test speed, km/h.</summary>
    public float speedKmh = 56f;

    /// <summary>Share of the car's width that meets the wall, 1 for a full-width test.</summary>
    public float offset = 1f;

    /// <summary>Into the side of a parked car instead of the wall.</summary>
    public bool side;

    /// <summary>The result, once the crash is over.</summary>
    public CrashReport? report;

    /// <summary>Why the test could not be run or finished, if it could not.</summary>
    public string? failure;

    /// <summary>The car under test and, for a side impact, the one it hits.</summary>
    public Zelvo_CarController? car;

    /// <summary>For a side impact, the parked car that is hit.</summary>
    public Zelvo_CarController? struck;

    private readonly Zelvo_Inputs _noInputs = new();
    private CrashLabControls? _lab;
    private BoxCollider? _wall;
    private int _designIndex;
    private Phase _phase = Phase.Waiting;
    private float _clock;
    private float _towLimit;
    private float _impactKmh;
    private float _stepStartSpeed;
    private bool _towing;
    private bool _hitTarget;
    private Vector3 _struckSide;
    private SceneObject? _target;

    private enum Phase
    {
        Waiting,
        Clearing,
        Settling,
        Towing,
        Crashing,
        Over,
    }

    /// <summary>True once the test has a report or a failure.</summary>
    public bool Done => _phase == Phase.Over;

    /// <summary>Raised once, when the test is done.</summary>
    public event Action<CrashTest>? Finished;

    /// <summary>Listens for the car's collisions.</summary>
    protected override void OnEnabled() => Zelvo_Events.OnZelvoCollision += OnCollision;

    /// <summary>Stops listening for collisions.</summary>
    protected override void OnDisabled() => Zelvo_Events.OnZelvoCollision -= OnCollision;

    /// <summary>Takes the parked car away with the test.</summary>
    protected override void OnDestroyed() => RemoveStruckCar();

    /// <summary>Takes the parked car of a side impact away, with whatever fell off it.</summary>
    public void RemoveStruckCar()
    {
        CrashLabControls.RemoveCar(struck);
        struck = null;
    }

    /// <summary>Sets the test up on its first frame.</summary>
    protected override void OnStart()
    {
        if (_phase == Phase.Waiting)
        {
            SetUp();
        }
    }

    /// <summary>Each physics step: holds the car's controls and, while towing, its speed.</summary>
    protected override void OnPhysicsStep()
    {
        if (!EngineObject.IsLive(car) || car!.Rigid is not { } body)
        {
            return;
        }

        if (_phase is Phase.Settling or Phase.Towing)
        {
            car.Inputs?.OverrideInputs(_noInputs);
        }

        if (_phase == Phase.Towing)
        {
            // The tow holds the speed along the heading and leaves the springs their own motion.
            // It lets go as the car is stopped by what it hit: the collision is only reported
            // once the impact is over, and pulling on through it would add to the impact.
            Vector3 heading = car.Transform.Forward;
            heading.Y = 0f;
            heading = Vector3.Normalize(heading);
            float tow = speedKmh / 3.6f;
            if (_towing && Vector3.Dot(body.Velocity, heading) < tow - MathF.Max(tow * TowLetGo, TowLetGoSpeed))
            {
                _impactKmh = speedKmh;
                _phase = Phase.Crashing;
                _clock = 0f;
            }
            else
            {
                body.Velocity = (heading * tow) + (Vector3.UnitY * body.Velocity.Y);
                _towing = true;
            }
        }

        // The target stands still, so the car's own speed as the step begins is the closing speed.
        _stepStartSpeed = body.Velocity.Length();
    }

    /// <summary>Each frame: moves the test from settling to towing to the crash and its end.</summary>
    protected override void OnUpdate()
    {
        if (_phase is Phase.Waiting or Phase.Over)
        {
            return;
        }

        if (_phase == Phase.Clearing)
        {
            PlaceCars();
            return;
        }

        if (!EngineObject.IsLive(car))
        {
            Fail("the car under test is gone");
            return;
        }

        _clock += Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Settling when _clock >= SettleSeconds:
                _phase = Phase.Towing;
                _clock = 0f;
                break;
            case Phase.Towing when _clock >= _towLimit:
                Fail("the car never reached " + (side ? "the parked car" : "the wall"));
                break;
            case Phase.Crashing:
                var rigid = car!.Rigid;
                bool atRest = rigid is null || (rigid.Velocity.Length() < RestSpeed && rigid.AngularVelocity.Length() < RestSpin);
                if ((_clock >= ShortestCrashSeconds && atRest) || _clock >= LongestCrashSeconds)
                {
                    Finish();
                }

                break;
        }
    }

    private void SetUp()
    {
        var lab = GameLoop.Current?.FindFirst<CrashLabControls>();
        var wall = SceneObject.Find("Crash Wall")?.GetComponent<BoxCollider>();
        int index = CrashLabControls.DesignIndexOf(design);
        if (lab is null || wall is null)
        {
            Fail("the crash test runs in the crash lab");
            return;
        }

        if (index < 0)
        {
            Fail("no vehicle design is called " + design);
            return;
        }

        if (!(speedKmh > 0f) || !(offset > 0f && offset <= 1f))
        {
            Fail("the test needs a speed above 0 and an offset above 0 and up to 1");
            return;
        }

        // What earlier tests left in the lane goes first; the cars come the frame after, once it is gone.
        CrashLabControls.RemovePlayerCar();
        foreach (var other in GameLoop.Current!.FindAll<CrashTest>())
        {
            if (other != this)
            {
                other.RemoveStruckCar();
            }
        }

        _lab = lab;
        _wall = wall;
        _designIndex = index;
        _phase = Phase.Clearing;
    }

    private void PlaceCars()
    {
        var lab = _lab!;
        var wall = _wall!;
        int index = _designIndex;
        var template = lab.TemplateOf(index);
        var shell = ShellOf(template);
        float runUp = MathF.Max(MinimumRunUp, speedKmh / 3.6f * TowSeconds);
        Vector3 start;
        if (side)
        {
            // Parked across the lane, side on to the oncoming car, which aims at the front door.
            var parkedAt = new Vector3(0f, lab.spawnPosition.Y, wall.Bounds.Min.Z - SideTargetDistance);
            struck = Zelvo_CarSpawner.SpawnVehicle(template, parkedAt, Mathx.Euler(0f, 90f, 0f), false, false, false);
            if (struck is null)
            {
                Fail("the parked car could not be placed");
                return;
            }

            _target = struck.SceneObject;

            // The side towards the oncoming car, taken now: the crash may spin the parked car round.
            _struckSide = Vector3.Dot(struck.Transform.Right, -Vector3.UnitZ) > 0f ? Vector3.UnitX : -Vector3.UnitX;
            Vector3 aim = DoorCentre(struck) ?? parkedAt;
            float sideFace = parkedAt.Z - (shell.Size.X * 0.5f);
            start = new Vector3(aim.X, lab.spawnPosition.Y, sideFace - shell.Max.Z - runUp);
        }
        else
        {
            _target = wall.SceneObject;
            Bounds box = wall.Bounds;
            float x = offset >= 1f ? lab.spawnPosition.X : box.Max.X - (shell.Size.X * offset) - shell.Min.X;
            start = new Vector3(x, lab.spawnPosition.Y, box.Min.Z - shell.Max.Z - runUp);
        }

        car = lab.SpawnDesign(index, start, Quaternion.Identity);
        if (car is null)
        {
            Fail("the car could not be placed");
            return;
        }

        car.Inputs?.OverrideInputs(_noInputs);
        _towLimit = (runUp / (speedKmh / 3.6f)) + 2f;
        _phase = Phase.Settling;
        _clock = 0f;
        Log.Info($"Crash test: {design} at {speedKmh:0.#} km/h " + (side ? "into the side of a parked car." : offset < 1f ? $"into the wall, {offset * 100f:0} % of the width." : "into the wall."));
    }

    private void OnCollision(Zelvo_CarController vehicle, Collision collision)
    {
        if (vehicle != car || collision.SceneObject is null || !IsTarget(collision.SceneObject))
        {
            return;
        }

        _hitTarget = true;
        if (_phase == Phase.Towing)
        {
            _impactKmh = _stepStartSpeed * 3.6f;
            _phase = Phase.Crashing;
            _clock = 0f;
        }
    }

    private bool IsTarget(SceneObject hit) =>
        _target is not null && (hit == _target || hit.Transform.IsChildOf(_target.Transform));

    private void Finish()
    {
        if (!_hitTarget)
        {
            Fail("the car hit something before " + (side ? "the parked car" : "the wall"));
            return;
        }

        report = CrashReport.Measure(car!, design, speedKmh, _impactKmh);
        if (side && EngineObject.IsLive(struck))
        {
            float[] sideCrush = CrashReport.FaceCrush(struck!, _struckSide, Vector3.UnitZ);
            report.sideIntrusion = sideCrush.Max();
        }

        GiveBackControl();
        _phase = Phase.Over;
        Log.Info("Crash test done: " + report.ToJson());
        Finished?.Invoke(this);
    }

    private void Fail(string reason)
    {
        failure = reason;
        GiveBackControl();
        _phase = Phase.Over;
        Log.Warning("Crash test stopped: " + reason + ".", this);
        Finished?.Invoke(this);
    }

    private void GiveBackControl()
    {
        if (EngineObject.IsLive(car))
        {
            car!.Inputs?.DisableOverrideInputs();
        }
    }

    /// <summary>The box round the design's body shell in its own frame.</summary>
    private static Bounds ShellOf(SceneObject template) =>
        Zelvo_GetBounds.GetBiggestMesh(template.Transform)?.SharedMesh?.Bounds ?? new Bounds(Vector3.Zero, new Vector3(1.8f, 1.4f, 4.4f));

    /// <summary>The middle of the front door nearest the oncoming car, in the world, or none for a car without doors.</summary>
    private static Vector3? DoorCentre(Zelvo_CarController parked)
    {
        Vector3? best = null;
        foreach (var part in parked.GetComponentsInChildren<Zelvo_DetachablePart>(true))
        {
            var filter = part.GetComponent<MeshFilter>();
            if (!part.SceneObject.Name.StartsWith("Door_F", StringComparison.Ordinal) || filter?.SharedMesh is not { } mesh)
            {
                continue;
            }

            Vector3 centre = filter.Transform.TransformPoint(mesh.Bounds.Center);
            if (best is null || centre.Z < best.Value.Z)
            {
                best = centre;
            }
        }

        return best;
    }
}
