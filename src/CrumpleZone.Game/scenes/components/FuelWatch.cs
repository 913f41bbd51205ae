using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Keeps the player told about the fuel: a notice when the tank is down to its last
/// <see cref="Zelvo_UIManager.LowFuelShare"/>, an arrow at the top of the screen pointing to the
/// scene's gas station with its distance from then on, and, once the tank is dry and the engine
/// has died, what to do: the car-reset key tows it to the station (or, in a scene without one,
/// fills it where it stands). At the pumps it says when the tank is full and how to start up.
/// </summary>
public sealed class FuelWatch : Component
{
    /// <summary>Said once as the tank drops to the low share.</summary>
    public const string LowText = "Fuel low: follow the arrow to the gas station";

    /// <summary>Shown while the car fills up at the pumps.</summary>
    public const string FillingText = "Filling up...";

    /// <summary>Said when the tank is full again at the pumps with the engine off, before the engine key.</summary>
    public const string FullText = "Tank full: press ";

    /// <summary>Share of a full tank above which a later drop warns again.</summary>
    public const float RearmShare = 0.25f;

    /// <summary>Metres from the station's pumps within which the arrow gives way to the filling notice.</summary>
    public const float AtStationDistance = 7f;

    /// <summary>
    /// A developer's key to try the warnings without a quarter hour's drive: the tank drops to just
    /// under the low share, and at or under it, to empty. Only with --dev: a player's fuel is theirs.
    /// </summary>
    public const Key DrainKey = Key.F11;

    private const float SayFor = 5f;

    /// <summary>The arrow's object, shown while the player should make for the station.</summary>
    public SceneObject? arrow;

    /// <summary>The arrow's three bars: the shaft and the two halves of its head.</summary>
    public Image? shaft;

    /// <summary>The head's left half.</summary>
    public Image? headLeft;

    /// <summary>The head's right half.</summary>
    public Image? headRight;

    /// <summary>The distance under the arrow ("120 m").</summary>
    public Label? distanceText;

    /// <summary>Where the arrow's centre sits, in reference units from the top centre of the screen.</summary>
    public Vector2 arrowCentre = new(0f, 370f);

    private static string[]? _metres;

    private Zelvo_CarController? _car;
    private Zelvo_FuelTank? _tank;
    private Zelvo_GasStation? _station;
    private bool _warned;
    private bool _dry;
    private int _shownMetres = -1;
    private string _dryText = "";
    private string _fullText = "";
    private InputAction? _reset;

    /// <summary>True while the tank is dry and the engine has died for it.</summary>
    public bool IsDry => _dry;

    /// <summary>True while the arrow to the gas station shows.</summary>
    public bool ArrowShown => arrow is { ActiveSelf: true };

    /// <summary>First frame: finds the reset action and words the prompts with its key.</summary>
    protected override void OnStart()
    {
        var actions = Zelvo_InputActions.Instance?.inputActions;
        _reset = actions?.FindAction("ResetVehicle");
        var engine = actions?.FindAction("StartStopEngine");
        string resetKey = _reset is { Bindings.Count: > 0 } ? _reset.GetBindingDisplayString(0) : "T";
        string engineKey = engine is { Bindings.Count: > 0 } ? engine.GetBindingDisplayString(0) : "I";
        _station = GameLoop.Current?.FindFirst<Zelvo_GasStation>();
        _dryText = _station is not null
            ? "Out of fuel! Press " + resetKey + " for a tow to the gas station"
            : "Out of fuel! Press " + resetKey + " to fill up";
        _fullText = FullText + engineKey + " to start the engine";
        ShowArrow(false);
    }

    /// <summary>Each frame: the warnings, the arrow, and the tow when the player asks for it while dry.</summary>
    protected override void OnUpdate()
    {
        var hud = Zelvo_UIManager.Instance;
        var tank = PlayerTank();
        if (hud is null || tank is null || _car is null)
        {
            ShowArrow(false);
            return;
        }

        if (Application.DeveloperTools && Input.GetKeyDown(DrainKey) && !OptionsScreen.IsOpen)
        {
            Drain(tank);
        }

        float share = tank.fuelTankFillAmount;
        bool running = _car.EngineRunning;
        float distance = _station is not null ? Flat(StationPoint(_station) - _car.Transform.Position).Length() : float.MaxValue;
        bool atStation = distance < AtStationDistance;

        // Once a drop has been said (or the tank ran dry), not again until it has been filled up.
        if (share <= Zelvo_UIManager.LowFuelShare && !_warned && !atStation)
        {
            _warned = true;
            if (tank.fuelTankCapacity > 0f)
            {
                hud.ShowNotice(_station is not null ? LowText : "Fuel low", SayFor, urgent: true);
            }
        }
        else if (share > RearmShare)
        {
            _warned = false;
        }

        bool wasDry = _dry;
        _dry = tank.fuelTankCapacity <= 0f && !running && !atStation;
        if (_dry && _reset is not null && _reset.WasPressedThisFrame())
        {
            Tow(tank);
            _dry = false;
            atStation = _station is not null;
        }

        if (_dry)
        {
            if (!wasDry)
            {
                hud.ClearNotice();
            }

            hud.SetStandingNotice(_dryText, urgent: true);
        }
        else if (atStation && tank.fuelTankCapacity < tank.FullTank)
        {
            hud.SetStandingNotice(FillingText);
        }
        else if (atStation && !running)
        {
            hud.SetStandingNotice(_fullText);
        }
        else
        {
            hud.SetStandingNotice(null);
        }

        bool guide = _station is not null && !atStation && (share <= Zelvo_UIManager.LowFuelShare || _dry);
        ShowArrow(guide);
        if (guide)
        {
            PointArrow(StationPoint(_station!), distance);
        }
    }

    /// <summary>The reset key while dry: the car stands at the pumps (or, without a station, gets a full tank where it is).</summary>
    public void Tow(Zelvo_FuelTank tank)
    {
        if (_car is null)
        {
            return;
        }

        if (_station is null)
        {
            tank.Refill();
            Log.Info("Fuel: the tank was filled where the car stood.");
            return;
        }

        var zone = _station.Transform;
        _car.StopMotion();
        _car.Teleport(StationPoint(_station) + new Vector3(0f, 0.4f, 0f), zone.Rotation);
        Log.Info("Fuel: towed to the gas station.");
    }

    /// <summary>The developer's key: down to just under the low share, or from there to empty.</summary>
    public static void Drain(Zelvo_FuelTank tank)
    {
        float low = tank.FullTank * (Zelvo_UIManager.LowFuelShare - 0.01f);
        tank.fuelTankCapacity = tank.fuelTankCapacity > low + 0.001f ? low : 0.0001f;
        Log.Info(tank.fuelTankCapacity > 0.001f ? "Fuel: drained to the last 14 % (F11)." : "Fuel: drained to empty (F11).");
    }

    private Zelvo_FuelTank? PlayerTank()
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(car))
        {
            _car = null;
            _tank = null;
            return null;
        }

        if (car != _car || !EngineObject.IsLive(_tank))
        {
            _car = car;
            _tank = car.OtherAddonsManager?.FuelTank;
            _warned = false;
        }

        return _tank;
    }

    // The middle of the station's refuelling zone on the ground.
    private static Vector3 StationPoint(Zelvo_GasStation station)
    {
        var zone = station.GetComponent<BoxCollider>();
        Vector3 centre = zone is null ? station.Transform.Position : station.Transform.TransformPoint(zone.Center);
        return new Vector3(centre.X, station.Transform.Position.Y, centre.Z);
    }

    private void ShowArrow(bool show)
    {
        if (arrow is not null && arrow.ActiveSelf != show)
        {
            arrow.SetActive(show);
        }
    }

    // Straight up is straight ahead of the camera; the arrow turns clockwise as the station lies
    // further to the right.
    private void PointArrow(Vector3 target, float distance)
    {
        var camera = Camera.Main;
        Vector3 look = camera is not null ? camera.Transform.Forward : _car!.Transform.Forward;
        Vector2 f = Vector2.Normalize(new Vector2(look.X, look.Z) + new Vector2(0f, 1e-6f));
        Vector3 to = Flat(target - (camera?.Transform.Position ?? _car!.Transform.Position));
        Vector2 d = new(to.X, to.Z);
        float angle = MathF.Atan2((f.Y * d.X) - (f.X * d.Y), Vector2.Dot(f, d));
        float degrees = angle * Mathx.Rad2Deg;
        Place(shaft, new Vector2(0f, 12f), angle, degrees);
        Place(headLeft, new Vector2(-11f, -16f), angle, degrees + 45f);
        Place(headRight, new Vector2(11f, -16f), angle, degrees - 45f);

        int metres = Math.Clamp((int)MathF.Round(distance / 5f) * 5, 0, 9995);
        if (distanceText is not null && metres != _shownMetres)
        {
            _shownMetres = metres;
            distanceText.Text = Metres(metres);
        }
    }

    private void Place(Image? bar, Vector2 local, float angle, float degrees)
    {
        if (bar is null)
        {
            return;
        }

        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var rect = bar.GetComponent<UIRect>();
        if (rect is not null)
        {
            rect.AnchoredPosition = arrowCentre + new Vector2((local.X * c) - (local.Y * s), (local.X * s) + (local.Y * c));
        }

        bar.Rotation = degrees;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // "0 m" to "9995 m" in steps of five, made once.
    private static string Metres(int metres)
    {
        _metres ??= new string[2000];
        int i = metres / 5;
        return _metres[i] ??= "Gas station  " + (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>Builds the arrow and its distance on <paramref name="canvas"/> and the watch on <paramref name="host"/>.</summary>
    public static FuelWatch Attach(SceneObject host, SceneObject canvas)
    {
        var watch = host.AddComponent<FuelWatch>();
        var root = UIKit.Rect(canvas, "Gas Station Arrow").Stretch();
        watch.arrow = root.SceneObject;
        var back = UIKit.Rect(root.SceneObject, "Gas Station Arrow Back").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), watch.arrowCentre + new Vector2(0f, 22f), new Vector2(320f, 150f));
        UIKit.Round(back.SceneObject.AddComponent<Image>(), new ColorRgba(0.05f, 0.06f, 0.08f, 0.72f), 10f);
        var colour = new ColorRgba(1f, 0.72f, 0.12f, 1f);
        watch.shaft = Bar(root.SceneObject, "Shaft", new Vector2(12f, 46f), colour, watch.arrowCentre);
        watch.headLeft = Bar(root.SceneObject, "Head Left", new Vector2(12f, 34f), colour, watch.arrowCentre);
        watch.headRight = Bar(root.SceneObject, "Head Right", new Vector2(12f, 34f), colour, watch.arrowCentre);
        watch.distanceText = UIKit.Rect(root.SceneObject, "Gas Station Distance").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), watch.arrowCentre + new Vector2(0f, 70f), new Vector2(320f, 36f)).SceneObject.AddComponent<Label>();
        watch.distanceText.FontSize = 26f;
        watch.distanceText.Color = ColorRgba.White;
        watch.distanceText.Alignment = TextAlignment.MiddleCenter;
        root.SceneObject.SetActive(false);
        return watch;
    }

    private static Image Bar(SceneObject parent, string name, Vector2 size, ColorRgba colour, Vector2 centre)
    {
        var image = UIKit.Rect(parent, name).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), centre, size).SceneObject.AddComponent<Image>();
        image.Color = colour;
        return image;
    }
}
