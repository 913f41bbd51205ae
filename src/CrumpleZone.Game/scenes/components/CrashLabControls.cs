using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The crash lab's own keys: N swaps the player car for the next vehicle design at the start,
/// R repairs every vehicle, G switches between day and night, B runs a crash test of the car
/// (towed into the wall at <see cref="crashTestSpeed"/>, its report on screen), F5 saves the
/// player car's damage, F9 loads it back; Esc opens the options screen, the way back to the garage. A player who has been to the garage drives
/// the car selected there, with its loadout; without a garage save the lab starts with the kit car.
/// </summary>
public sealed class CrashLabControls : Component
{
    /// <summary>Index into <see cref="Designs"/> of the car now driven.</summary>
    public int designIndex = 0;

    /// <summary>True while the lab is dark, so the lamps show.</summary>
    public bool night = false;

    /// <summary>Where each car is put, facing the crash wall.</summary>
    public Vector3 spawnPosition;

    /// <summary>The speed of the B key's crash test, km/h: that of the frontal barrier tests of new cars.</summary>
    public float crashTestSpeed = 56f;

    /// <summary>The key that switches between day and night.</summary>
    // Night keys off the sky and sun; T would be the obvious key but the kit resets the car on it.
    public const Key NightKey = Key.G;

    /// <summary>The key that runs a crash test of the car now driven.</summary>
    public const Key CrashTestKey = Key.B;

    internal static readonly ColorRgba NightAmbient = new(0.035f, 0.04f, 0.06f, 1f);
    internal static readonly ColorRgba NightSkyTop = new(0.005f, 0.01f, 0.03f, 1f);
    internal static readonly ColorRgba NightSkyBottom = new(0.02f, 0.03f, 0.06f, 1f);
    private const float NightSunShare = 0.04f;

    private readonly Dictionary<int, SceneObject> _templates = new();
    private CrashTest? _test;
    private Label? _reportLabel;
    private DayLook _day;
    private bool _dayKept;

    // Render settings are shared by every scene, so the lab keeps the day it found and gives it back.
    private struct DayLook
    {
        public ColorRgba ambient;
        public ColorRgba skyTop;
        public ColorRgba skyBottom;
        public ColorRgba fog;
        public ColorRgba clear;
        public float sun;
    }

    /// <summary>The kit car first, then every vehicle design of the game.</summary>
    public static IReadOnlyList<VehicleDesignEntry> Designs { get; } =
        [new VehicleDesignEntry("KitCar", () => KitCarTemplate.Create()), .. VehicleDesigns.All];

    /// <summary>
    /// First frame: spawns the car selected in the garage, or else design <see cref="designIndex"/>.
    /// </summary>
    protected override void OnStart() => SpawnDesign(SelectedDesign() ?? designIndex);

    /// <summary>Each frame, while the options are closed: the lab's keys.</summary>
    protected override void OnUpdate()
    {
        PrepareSaves();
        if (OptionsScreen.IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.N))
        {
            ShowReport(null);
            NextDesign();
        }

        if (Input.GetKeyDown(Key.R))
        {
            ShowReport(null);
            RepairAll();
        }

        if (Input.GetKeyDown(CrashTestKey))
        {
            StartCrashTest(crashTestSpeed);
        }

        if (Input.GetKeyDown(NightKey))
        {
            SetNight(!night);
        }

        if (Input.GetKeyDown(Key.F1))
        {
            Zelvo_UIManager.Instance?.ToggleHelp();
        }

        if (Input.GetKeyDown(Key.F5))
        {
            PlayerDamage()?.Save();
        }

        if (Input.GetKeyDown(Key.F9))
        {
            PlayerDamage()?.Load();
        }
    }

    /// <summary>Gives the day back, as render settings are shared by every scene.</summary>
    protected override void OnDestroyed() => SetNight(false);

    /// <summary>Dims the sun, sky and ambient light to a night, or brings the day back.</summary>
    public void SetNight(bool dark)
    {
        var sun = SceneObject.Find("Sun")?.GetComponent<Light>();
        var camera = Camera.Main;
        if (!_dayKept)
        {
            _day = new DayLook
            {
                ambient = RenderSettings.AmbientColor,
                skyTop = RenderSettings.SkyTopColor,
                skyBottom = RenderSettings.SkyBottomColor,
                fog = RenderSettings.FogColor,
                clear = camera?.ClearColor ?? ColorRgba.Black,
                sun = sun?.Intensity ?? 1f,
            };
            _dayKept = true;
        }

        night = dark;
        RenderSettings.AmbientColor = dark ? NightAmbient : _day.ambient;
        RenderSettings.SkyTopColor = dark ? NightSkyTop : _day.skyTop;
        RenderSettings.SkyBottomColor = dark ? NightSkyBottom : _day.skyBottom;
        RenderSettings.FogColor = dark ? NightSkyBottom : _day.fog;
        if (camera is not null)
        {
            camera.ClearColor = dark ? NightSkyBottom : _day.clear;
        }

        if (sun is not null)
        {
            sun.Intensity = dark ? _day.sun * NightSunShare : _day.sun;
        }

        if (!dark)
        {
            _dayKept = false;
        }
    }

    /// <summary>
    /// The N key: removes the player car with its fallen parts and spawns the next design at the start.
    /// </summary>
    public void NextDesign()
    {
        RemovePlayerCar();
        SpawnDesign((designIndex + 1) % Designs.Count);
    }

    /// <summary>
    /// A crash test of the design now driven, into the wall at <paramref name="speedKmh"/>: a new
    /// car is towed in, and the report shows on screen once the crash is over.
    /// </summary>
    public CrashTest StartCrashTest(float speedKmh)
    {
        if (EngineObject.IsLive(_test))
        {
            EngineObject.Destroy(_test!.SceneObject);
        }

        ShowReport(null);
        var obj = new SceneObject("Crash Test");
        obj.Transform.SetParent(Transform, false);
        _test = obj.AddComponent<CrashTest>();
        _test.design = Designs[designIndex].Name;
        _test.speedKmh = speedKmh;
        _test.Finished += test => ShowReport(test.report?.ToText() ?? "Crash test stopped: " + test.failure);
        return _test;
    }

    /// <summary>The crash report in a panel at the top of the screen; none hides it.</summary>
    private void ShowReport(string? text)
    {
        if (text is null && _reportLabel is null)
        {
            return;
        }

        _reportLabel ??= MakeReportPanel();
        if (_reportLabel is not null)
        {
            _reportLabel.Text = text ?? "";
            _reportLabel.Transform.Parent!.SceneObject.SetActive(text is not null);
        }
    }

    private static Label? MakeReportPanel()
    {
        var canvases = GameLoop.Current?.FindAll<Canvas>(includeInactive: false);
        if (canvases is not { Count: > 0 })
        {
            return null;
        }

        // Below the help panel and the replay's notice, clear of the car.
        var panel = UIKit.Rect(canvases[0].SceneObject, "Crash Report").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(1180f, 150f));
        panel.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.08f, 0.1f, 0.14f, 0.85f);
        var label = UIKit.Rect(panel.SceneObject, "Crash Report Text").Stretch(10f).SceneObject.AddComponent<Label>();
        label.FontSize = 22f;
        label.Color = new ColorRgba(1f, 0.95f, 0.8f, 1f);
        label.Alignment = TextAlignment.TopLeft;
        return label;
    }

    /// <summary>Takes the player car away, with the parts that fell off it.</summary>
    public static void RemovePlayerCar() => RemoveCar(Zelvo_SceneManager.Instance.activePlayerVehicle);

    /// <summary>Takes a car away, with the parts that fell off it.</summary>
    public static void RemoveCar(Zelvo_CarController? car)
    {
        if (!EngineObject.IsLive(car))
        {
            return;
        }

        // A part that fell off is no longer below the car, so it would outlive it.
        foreach (var part in car!.Damage?.parts ?? [])
        {
            if (EngineObject.IsLive(part) && part!.detached)
            {
                EngineObject.Destroy(part.SceneObject);
            }
        }

        EngineObject.Destroy(car!.SceneObject);
    }

    /// <summary>The index in <see cref="Designs"/> of the design of that name, or -1.</summary>
    public static int DesignIndexOf(string name)
    {
        for (int i = 0; i < Designs.Count; i++)
        {
            if (Designs[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The R key: every vehicle of the open scenes is repaired, as the repair button does it in the driving scenes.</summary>
    public static void RepairAll()
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        GameManager.RepairAll(loop.FindAll<Zelvo_Damage>());
        Log.Info("Crash lab: every vehicle repaired.");
    }

    private void SpawnDesign(int index) => SpawnDesign(index, spawnPosition, Quaternion.Identity);

    /// <summary>Makes a car of design <paramref name="index"/> the player car at that pose, with the player's loadout.</summary>
    public Zelvo_CarController? SpawnDesign(int index, Vector3 position, Quaternion rotation)
    {
        designIndex = index;
        var car = Zelvo_CarSpawner.SpawnVehicle(TemplateOf(index), position, rotation, true, true, true);
        if (car is null)
        {
            return null;
        }

        var customizer = car.Customizer;
        if (customizer is not null && customizer.HasSavedLoadout)
        {
            customizer.Load();
            customizer.Apply();
        }

        Log.Info("Crash lab: driving " + Designs[index].Name + ".");
        return car;
    }

    /// <summary>The lab's template of design <paramref name="index"/>: the garage's own when it has one, so the car carries the player's loadout.</summary>
    public SceneObject TemplateOf(int index)
    {
        if (!_templates.TryGetValue(index, out var template) || !template.IsAlive)
        {
            template = CatalogueTemplate(Designs[index].Name) ?? Designs[index].Create();
            _templates[index] = template;
        }

        return template;
    }

    /// <summary>
    /// The index in <see cref="Designs"/> of the car selected in the garage, or none for a player
    /// without a garage save (the default car is owned by everyone who has opened the garage).
    /// </summary>
    private static int? SelectedDesign()
    {
        var settings = Brint_Settings.Instance;
        var entries = Brint_PlayerVehicles.Instance?.playerVehicles;
        if (settings is null || entries is null || entries.Length == 0 || !Brint.IsOwnedVehicle(settings.defaultSelectedVehicleIndex))
        {
            return null;
        }

        string? name = entries[Brint.GetVehicle()]?.vehicle?.SceneObject.Name;
        int index = name is null ? -1 : DesignIndexOf(name);
        return index >= 0 ? index : null;
    }

    // The garage's own template of a design, so the car carries the player's loadout.
    private static SceneObject? CatalogueTemplate(string designName)
    {
        foreach (var entry in Brint_PlayerVehicles.Instance?.playerVehicles ?? [])
        {
            if (entry?.vehicle is { IsAlive: true } vehicle && vehicle.SceneObject.Name == designName)
            {
                return vehicle.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Once the player car's damage has its records, readies the save's code for the first F5 of the run.</summary>
    internal static void PrepareSaves()
    {
        if (Zelvo_DamageData.SavesPrepared)
        {
            return;
        }

        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        var damage = EngineObject.IsLive(vehicle) ? vehicle.Damage : null;
        if (damage?.damagedMeshData is not null)
        {
            Zelvo_DamageData.PrepareSaves(damage, typeof(CrashLabControls), typeof(DrivingSceneControls), typeof(Zelvo_UIManager));
        }
    }

    /// <summary>The player car's damage component, or none (said in the log with <paramref name="scene"/>'s name).</summary>
    internal static Zelvo_Damage? PlayerDamage(string scene = "Crash lab")
    {
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        var damage = EngineObject.IsLive(vehicle) ? vehicle.Damage : null;
        if (damage is null)
        {
            Log.Info(scene + ": the player car has no damage component.");
        }

        return damage;
    }
}
