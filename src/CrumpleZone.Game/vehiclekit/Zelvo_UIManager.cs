namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle HUD: speed, an RPM bar, the gear and a labelled fuel bar (while the vehicle has a
/// fuel tank; red once it is down to <see cref="LowFuelShare"/>) of the player vehicle, a top-down
/// car outline shaded where the body is dented and the wheels bent, camera and light buttons, the
/// customisation panel, a notice line at the top and a help panel that F1 hides and shows. Texts change only when the shown number does, from tables made once, and the damage
/// outline is measured a few times a second from the damage component's stored vertices, so a
/// frame allocates nothing.
/// </summary>
public sealed class Zelvo_UIManager : Component
{
    /// <summary>Body areas of the outline: front, middle and rear rows of left and right halves.</summary>
    public const int AreaRows = 3;

    /// <summary>Body areas across the outline: the left and the right half.</summary>
    public const int AreaColumns = 2;

    /// <summary>Metres of dent (or of wheel displacement) at which an area shows fully red.</summary>
    public const float FullDamage = 0.15f;

    /// <summary>Share of the tank at which the fuel bar turns red (and the game warns).</summary>
    public const float LowFuelShare = 0.15f;

    private const float DamageRefreshSeconds = 0.25f;

    /// <summary>Reference units from the top to the help panel: clear of the frame counter down to 800x600.</summary>
    private const float HelpTop = 72f;

    /// <summary>Reference units from the top to the notice line at the least; lower still below a help panel of more than three lines.</summary>
    public const float NoticeTop = 206f;

    private static readonly ColorRgba Whole = new(0.25f, 0.72f, 0.32f, 0.9f);
    private static readonly ColorRgba Hurt = new(1f, 0.62f, 0.08f, 0.95f);
    private static readonly ColorRgba Wrecked = new(0.92f, 0.12f, 0.08f, 0.95f);
    private static readonly ColorRgba RpmColor = new(0.95f, 0.72f, 0.15f, 1f);
    private static readonly ColorRgba RedLineColor = new(0.95f, 0.15f, 0.1f, 1f);
    private static readonly ColorRgba FuelColor = new(0.9f, 0.6f, 0.1f, 1f);
    private static readonly ColorRgba NoticeColor = new(0.05f, 0.06f, 0.08f, 0.85f);
    private static readonly ColorRgba UrgentNoticeColor = new(0.62f, 0.08f, 0.05f, 0.92f);

    private static Zelvo_UIManager? _instance;
    private static string[]? _numbers;

    /// <summary>The speed readout, km/h.</summary>
    public Label? speedText;

    /// <summary>The revs readout, hundreds of RPM.</summary>
    public Label? rpmText;

    /// <summary>The revs bar; red above nine tenths of the engine's top RPM.</summary>
    public Image? rpmBar;

    /// <summary>The gear readout ("R", "N", "P" or the gear number).</summary>
    public Label? gearText;

    /// <summary>The fuel bar, filled by the tank's share.</summary>
    public Image? fuelBar;

    /// <summary>The fuel bar's object, shown only on a vehicle with a fuel tank.</summary>
    public SceneObject? fuelBarObject;

    /// <summary>The notice line's panel at the top of the screen, shown while it has something to say.</summary>
    public SceneObject? noticePanel;

    /// <summary>The notice line's text.</summary>
    public Label? noticeText;

    /// <summary>The button that steps the vehicle camera.</summary>
    public Button? cameraButton;

    /// <summary>The button that switches the low beams.</summary>
    public Button? lightsButton;

    /// <summary>The customisation panel of the driving scenes.</summary>
    public SceneObject? customizationPanel;

    /// <summary>The help panel's text; it takes <see cref="helpLine"/> on the first frame.</summary>
    public Label? helpText;

    /// <summary>The scene's help text (its keys).</summary>
    public string helpLine = "";

    /// <summary>The help panel F1 hides and shows, and the small hint shown while it is hidden.</summary>
    public SceneObject? helpPanel;

    /// <summary>The hint shown while the help panel is hidden.</summary>
    public SceneObject? helpHint;

    /// <summary>The help panel shows (on by default); F1 toggles it.</summary>
    public bool showHelp = true;

    /// <summary>The outline's body areas, row by row from the front, left before right, and its wheels FL, FR, RL, RR.</summary>
    public Image?[] damageAreas = [];

    /// <summary>The wheels of the outline, front left, front right, rear left, rear right.</summary>
    public Image?[] damageWheels = [];

    /// <summary>Damage of each body area and wheel as last measured, 0 whole to 1 wrecked.</summary>
    public readonly float[] areaDamage = new float[AreaRows * AreaColumns];

    /// <summary>
    /// Damage of each wheel as last measured, 0 whole to 1 wrecked, in the order of
    /// <see cref="damageWheels"/>.
    /// </summary>
    public readonly float[] wheelDamage = new float[4];

    private string? _notice;
    private float _noticeLeft;
    private bool _noticeUrgent;
    private string? _standingNotice;
    private bool _standingUrgent;
    private int _shownSpeed = -1;
    private int _shownRpm = -1;
    private string? _shownGear;
    private float _sinceDamage = DamageRefreshSeconds;
    private Zelvo_CarController? _mappedCar;
    private object? _mappedRecords;
    private byte[][] _vertexAreas = [];
    private int[] _wheelSlots = [];

    // How far each vertex of one body mesh has moved, reused mesh after mesh.
    private float[] _moved = [];

    /// <summary>The HUD of the open scenes, or none: a scene without a HUD has none.</summary>
    public static Zelvo_UIManager? Instance
    {
        get
        {
            if (!EngineObject.IsLive(_instance))
            {
                _instance = GameLoop.Current?.FindFirst<Zelvo_UIManager>();
            }

            return _instance;
        }
    }

    /// <summary>Tells the hub a HUD exists, so the scene registry takes it.</summary>
    protected override void OnCreate() => Zelvo_Events.Event_OnZelvoUISpawned(this);

    /// <summary>Wires the camera and lights buttons.</summary>
    protected override void OnEnabled()
    {
        cameraButton?.OnClick.AddListener(OnCameraButton);
        lightsButton?.OnClick.AddListener(OnLightsButton);
    }

    /// <summary>First frame: fills the help text and shows or hides the help panel.</summary>
    protected override void OnStart()
    {
        if (helpText is not null)
        {
            helpText.Text = helpLine;
        }

        ShowHelp(showHelp);
    }

    /// <summary>Unwires the camera and lights buttons.</summary>
    protected override void OnDisabled()
    {
        cameraButton?.OnClick.RemoveListener(OnCameraButton);
        lightsButton?.OnClick.RemoveListener(OnLightsButton);
    }

    /// <summary>Hides the help panel when it shows and shows it when hidden.</summary>
    public void ToggleHelp() => ShowHelp(!showHelp);

    /// <summary>Shows or hides the help panel; the hint shows while it is hidden.</summary>
    public void ShowHelp(bool show)
    {
        showHelp = show;
        if (helpPanel is not null && helpPanel.ActiveSelf != show)
        {
            helpPanel.SetActive(show);
        }

        if (helpHint is not null && helpHint.ActiveSelf == show)
        {
            helpHint.SetActive(!show);
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/> on the notice line for <paramref name="seconds"/> of real time,
    /// over any standing notice; <paramref name="urgent"/> puts it on red.
    /// </summary>
    public void ShowNotice(string text, float seconds, bool urgent = false)
    {
        _notice = text;
        _noticeLeft = seconds;
        _noticeUrgent = urgent;
        RefreshNotice();
    }

    /// <summary>Takes a passing notice off the line at once, so a standing one shows.</summary>
    public void ClearNotice()
    {
        _noticeLeft = 0f;
        RefreshNotice();
    }

    /// <summary>
    /// Keeps <paramref name="text"/> on the notice line until it is set again (none clears it), for a
    /// state the player has to act on; a passing notice shows over it for its time.
    /// </summary>
    public void SetStandingNotice(string? text, bool urgent = false)
    {
        if (ReferenceEquals(text, _standingNotice) && urgent == _standingUrgent)
        {
            return;
        }

        _standingNotice = text;
        _standingUrgent = urgent;
        RefreshNotice();
    }

    /// <summary>The text the notice line shows now, or none.</summary>
    public string? NoticeShown => _noticeLeft > 0f ? _notice : _standingNotice;

    private void RefreshNotice()
    {
        string? text = NoticeShown;
        bool urgent = _noticeLeft > 0f ? _noticeUrgent : _standingUrgent;
        if (noticeText is not null && !ReferenceEquals(noticeText.Text, text ?? ""))
        {
            noticeText.Text = text ?? "";

            // Said in the log too, so a script (or a bug report) can tell what the player was told.
            if (text is not null)
            {
                Log.Info("Notice: " + text);
            }
        }

        if (noticePanel is null)
        {
            return;
        }

        if (noticePanel.ActiveSelf != (text is not null))
        {
            noticePanel.SetActive(text is not null);
        }

        if (noticePanel.GetComponent<Image>() is { } back)
        {
            back.Color = urgent ? UrgentNoticeColor : NoticeColor;
        }
    }

    /// <summary>
    /// Each frame: shows the player vehicle's speed, revs, gear and fuel, and four times a second its
    /// damage on the outline; texts change only when their value does.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f)
            {
                RefreshNotice();
            }
        }

        var vehicle = Zelvo_SceneRegistry.Instance?.PlayerVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        int shownSpeed = Math.Min((int)MathF.Round(MathF.Abs(vehicle.speed)), 999);
        if (speedText is not null && shownSpeed != _shownSpeed)
        {
            _shownSpeed = shownSpeed;
            speedText.Text = Number(shownSpeed);
        }

        var engine = vehicle.Engine;
        int shownRpm = engine is null ? 0 : Math.Min((int)(engine.engineRPM / 100f) * 100, 99_900);
        if (rpmText is not null && shownRpm != _shownRpm)
        {
            _shownRpm = shownRpm;
            rpmText.Text = Number(shownRpm / 100);
        }

        if (rpmBar is not null && engine is not null)
        {
            float share = Math.Clamp(engine.engineRPM / MathF.Max(1f, engine.maxEngineRPM), 0f, 1f);
            rpmBar.FillAmount = share;
            rpmBar.Color = share > 0.9f ? RedLineColor : RpmColor;
        }

        string gear = vehicle.Gearbox?.GearLabel ?? "N";
        if (gearText is not null && !ReferenceEquals(gear, _shownGear))
        {
            _shownGear = gear;
            gearText.Text = gear;
        }

        if (fuelBarObject is not null || fuelBar is not null)
        {
            float fill = vehicle.OtherAddonsManager?.FuelFillAmount ?? -1f;
            bool hasTank = fill >= 0f;
            if (fuelBarObject is not null && fuelBarObject.ActiveSelf != hasTank)
            {
                fuelBarObject.SetActive(hasTank);
            }

            if (hasTank && fuelBar is not null)
            {
                fuelBar.FillAmount = fill;
                fuelBar.Color = fill <= LowFuelShare ? RedLineColor : FuelColor;
            }
        }

        _sinceDamage += Time.UnscaledDeltaTime;
        if (_sinceDamage >= DamageRefreshSeconds || vehicle != _mappedCar)
        {
            _sinceDamage = 0f;
            MeasureDamage(vehicle);
            ShowDamage();
        }
    }

    /// <summary>The camera button: steps the vehicle camera to its next mode.</summary>
    public void OnCameraButton() => Zelvo_SceneRegistry.Instance?.ChangeCamera();

    /// <summary>The lights button: switches the player vehicle's low beams.</summary>
    public void OnLightsButton()
    {
        var lights = Zelvo_SceneRegistry.Instance?.PlayerVehicle?.Lights;
        if (lights is not null)
        {
            lights.lowBeamHeadlights = !lights.lowBeamHeadlights;
        }
    }

    /// <summary>
    /// Reads the damage of every body area and wheel from the vehicle's damage model: the deepest
    /// dent among an area's vertices (stored damaged copy against the undamaged one) and how far
    /// each wheel has been pushed from its place, or full damage for a wheel torn off.
    /// </summary>
    public void MeasureDamage(Zelvo_CarController vehicle)
    {
        Array.Clear(areaDamage);
        Array.Clear(wheelDamage);
        var damage = vehicle.GetSubComponent<IZelvo_DamageView>();
        if (damage is null)
        {
            return;
        }

        // The records appear once the damage model has set itself up, and again after a load.
        if (vehicle != _mappedCar || !ReferenceEquals(damage.Records, _mappedRecords))
        {
            MapAreas(vehicle, damage);
        }

        if (!damage.Repaired)
        {
            for (int m = 0; m < _vertexAreas.Length; m++)
            {
                var areas = _vertexAreas[m];
                var undamaged = damage.UndamagedVertices(m);
                var dented = damage.DamagedVertices(m);
                if (dented.Length != undamaged.Length || areas.Length != undamaged.Length)
                {
                    continue;
                }

                var moved = _moved.AsSpan(0, undamaged.Length);
                VertexDisplacement.Measure(undamaged, dented, moved);
                for (int k = 0; k < moved.Length; k++)
                {
                    ref float area = ref areaDamage[areas[k]];
                    area = MathF.Max(area, moved[k]);
                }
            }

            for (int a = 0; a < areaDamage.Length; a++)
            {
                areaDamage[a] = Math.Clamp(areaDamage[a] / FullDamage, 0f, 1f);
            }
        }

        var wheels = damage.Wheels;
        for (int w = 0; w < wheels.Length && w < _wheelSlots.Length; w++)
        {
            int slot = _wheelSlots[w];
            var wheel = wheels[w];
            if (slot < 0 || wheel is null)
            {
                continue;
            }

            float hurt = 0f;
            if (wheel.WheelCollider is { Enabled: false })
            {
                hurt = 1f;
            }
            else if (damage.TryGetWheelPlaces(w, out var from, out var to))
            {
                hurt = Math.Clamp(Vector3.Distance(from, to) / FullDamage, 0f, 1f);
            }

            wheelDamage[slot] = MathF.Max(wheelDamage[slot], hurt);
        }
    }

    /// <summary>
    /// Builds the HUD canvas laid out at 1920x1080 and scaled to the window: the help panel at the
    /// top left, the buttons at the top right, the damage outline at the bottom left and the
    /// dashboard at the bottom right, clear of one another from 720p to 4K.
    /// </summary>
    public static Zelvo_UIManager CreateHud(string helpLine)
    {
        var canvas = new SceneObject("Zelvo_UIManager");
        canvas.AddComponent<Canvas>();
        var hud = canvas.AddComponent<Zelvo_UIManager>();
        var panelColor = new ColorRgba(0.05f, 0.06f, 0.08f, 0.72f);

        var dash = UIKit.Rect(canvas, "Dashboard").Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(440f, 250f));
        dash.SceneObject.AddComponent<Image>().Color = panelColor;
        hud.speedText = UIKit.Text(dash.SceneObject, "Speed", new Vector2(20f, 8f), new Vector2(250f, 100f), 88f, TextAlignment.MiddleRight, ColorRgba.White);
        UIKit.Text(dash.SceneObject, "Speed Unit", new Vector2(285f, 40f), new Vector2(140f, 50f), 30f, TextAlignment.MiddleLeft, ColorRgba.White).Text = "km/h";
        hud.gearText = UIKit.Text(dash.SceneObject, "Gear", new Vector2(20f, 118f), new Vector2(90f, 84f), 68f, TextAlignment.MiddleCenter, ColorRgba.White);

        var rpmBack = UIKit.Rect(dash.SceneObject, "Rpm Bar").Place(Vector2.Zero, Vector2.Zero, new Vector2(130f, 128f), new Vector2(290f, 30f));
        rpmBack.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.3f, 0.31f, 0.34f, 0.95f);
        hud.rpmBar = UIKit.Rect(rpmBack.SceneObject, "Rpm Fill").Stretch(3f).SceneObject.AddComponent<Image>();
        hud.rpmBar.Color = RpmColor;
        hud.rpmText = UIKit.Text(dash.SceneObject, "Rpm", new Vector2(130f, 162f), new Vector2(110f, 40f), 30f, TextAlignment.MiddleLeft, ColorRgba.White);
        UIKit.Text(dash.SceneObject, "Rpm Unit", new Vector2(245f, 162f), new Vector2(175f, 40f), 24f, TextAlignment.MiddleRight, ColorRgba.White).Text = "x100 rpm";

        // The bar and its caption come and go together: the caption's rect holds the bar.
        var fuel = UIKit.Rect(dash.SceneObject, "Fuel").Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 206f), new Vector2(400f, 34f));
        UIKit.Text(fuel.SceneObject, "Fuel Label", Vector2.Zero, new Vector2(84f, 34f), 24f, TextAlignment.MiddleLeft, ColorRgba.White).Text = "FUEL";
        var fuelBack = UIKit.Rect(fuel.SceneObject, "Fuel Bar").Place(Vector2.Zero, Vector2.Zero, new Vector2(84f, 8f), new Vector2(316f, 18f));
        fuelBack.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.1f, 0.1f, 0.1f, 0.8f);
        hud.fuelBar = UIKit.Rect(fuelBack.SceneObject, "Fuel Fill").Stretch(2f).SceneObject.AddComponent<Image>();
        hud.fuelBar.Color = FuelColor;
        hud.fuelBarObject = fuel.SceneObject;
        fuel.SceneObject.SetActive(false);

        // At the top, below the help panel however many lines it has.
        int helpLines = 1;
        foreach (char c in helpLine)
        {
            helpLines += c == '\n' ? 1 : 0;
        }

        float noticeTop = MathF.Max(NoticeTop, HelpTop + 24f + (helpLines * 30f) + 16f);
        var notice = UIKit.Rect(canvas, "Notice").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, noticeTop), new Vector2(1000f, 60f));
        notice.SceneObject.AddComponent<Image>().Color = NoticeColor;
        hud.noticeText = UIKit.Rect(notice.SceneObject, "Notice Text").Stretch(8f).SceneObject.AddComponent<Label>();
        hud.noticeText.FontSize = 30f;
        hud.noticeText.Color = ColorRgba.White;
        hud.noticeText.Alignment = TextAlignment.MiddleCenter;
        hud.noticePanel = notice.SceneObject;
        notice.SceneObject.SetActive(false);

        BuildDamageOutline(canvas, hud, panelColor);

        hud.cameraButton = HudButton(canvas, "CameraButton", "Camera", new Vector2(-24f, 24f));
        hud.lightsButton = HudButton(canvas, "LightsButton", "Lights", new Vector2(-24f, 100f));

        var panel = UIKit.Rect(canvas, "Customization Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        panel.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.05f, 0.06f, 0.08f, 0.85f);
        UIKit.Text(panel.SceneObject, "Title", new Vector2(0f, 20f), new Vector2(600f, 60f), 40f, TextAlignment.MiddleCenter, ColorRgba.White).Text = "Customization";
        hud.customizationPanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);

        int lines = 1;
        foreach (char c in helpLine)
        {
            lines += c == '\n' ? 1 : 0;
        }

        // Below the frame counter the window draws in its top left corner (32 pixels tall).
        var help = UIKit.Rect(canvas, "Help").Place(Vector2.Zero, Vector2.Zero, new Vector2(24f, HelpTop), new Vector2(1180f, 24f + (lines * 30f)));
        help.SceneObject.AddComponent<Image>().Color = panelColor;
        hud.helpText = UIKit.Rect(help.SceneObject, "Help Text").Stretch(12f).SceneObject.AddComponent<Label>();
        hud.helpText.FontSize = 24f;
        hud.helpText.Color = ColorRgba.White;
        hud.helpText.Alignment = TextAlignment.TopLeft;
        hud.helpLine = helpLine;
        hud.helpPanel = help.SceneObject;

        var hint = UIKit.Rect(canvas, "Help Hint").Place(Vector2.Zero, Vector2.Zero, new Vector2(24f, HelpTop), new Vector2(200f, 40f));
        hint.SceneObject.AddComponent<Image>().Color = panelColor;
        var hintText = UIKit.Rect(hint.SceneObject, "Help Hint Text").Stretch(6f).SceneObject.AddComponent<Label>();
        hintText.Text = "F1 help";
        hintText.FontSize = 24f;
        hintText.Color = ColorRgba.White;
        hintText.Alignment = TextAlignment.MiddleCenter;
        hud.helpHint = hint.SceneObject;
        hint.SceneObject.SetActive(false);
        return hud;
    }

    private static void BuildDamageOutline(SceneObject canvas, Zelvo_UIManager hud, ColorRgba panelColor)
    {
        var outline = UIKit.Rect(canvas, "Damage").Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(180f, 290f));
        outline.SceneObject.AddComponent<Image>().Color = panelColor;
        UIKit.Text(outline.SceneObject, "Damage Title", new Vector2(0f, 6f), new Vector2(180f, 32f), 22f, TextAlignment.MiddleCenter, ColorRgba.White).Text = "damage";

        // Seen from above with the nose at the top: the body in a 2 x 3 grid between the wheels.
        const float left = 40f, top = 48f, cellW = 48f, cellH = 74f, gap = 4f;
        hud.damageAreas = new Image?[AreaRows * AreaColumns];
        for (int row = 0; row < AreaRows; row++)
        {
            for (int col = 0; col < AreaColumns; col++)
            {
                var cell = UIKit.Rect(outline.SceneObject, "Area " + row + col).Place(Vector2.Zero, Vector2.Zero, new Vector2(left + (col * (cellW + gap)), top + (row * (cellH + gap))), new Vector2(cellW, cellH));
                var image = cell.SceneObject.AddComponent<Image>();
                image.Color = Whole;
                hud.damageAreas[(row * AreaColumns) + col] = image;
            }
        }

        hud.damageWheels = new Image?[4];
        float bodyWidth = (AreaColumns * cellW) + gap;
        for (int w = 0; w < 4; w++)
        {
            float x = w % 2 == 0 ? left - 20f : left + bodyWidth + 4f;
            float y = w < 2 ? top + 12f : top + (2f * (cellH + gap)) + 12f;
            var mark = UIKit.Rect(outline.SceneObject, "Wheel " + w).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(16f, 46f));
            var image = mark.SceneObject.AddComponent<Image>();
            image.Color = Whole;
            hud.damageWheels[w] = image;
        }
    }

    private void ShowDamage()
    {
        for (int i = 0; i < damageAreas.Length && i < areaDamage.Length; i++)
        {
            if (damageAreas[i] is { } image)
            {
                image.Color = Shade(areaDamage[i]);
            }
        }

        for (int i = 0; i < damageWheels.Length && i < wheelDamage.Length; i++)
        {
            if (damageWheels[i] is { } image)
            {
                image.Color = Shade(wheelDamage[i]);
            }
        }
    }

    private static ColorRgba Shade(float hurt) =>
        hurt <= 0.02f ? Whole : (hurt < 0.5f ? ColorRgba.Lerp(Hurt * 0.85f, Hurt, hurt * 2f) : ColorRgba.Lerp(Hurt, Wrecked, (hurt - 0.5f) * 2f));

    /// <summary>Puts every stored body vertex in its outline area and every wheel in its slot, in the car's own frame.</summary>
    private void MapAreas(Zelvo_CarController vehicle, IZelvo_DamageView damage)
    {
        _mappedCar = vehicle;
        _mappedRecords = damage.Records;
        var car = vehicle.Transform;
        var toCar = car.WorldToLocalMatrix;
        var bodies = damage.BodyMeshes;
        int meshes = bodies.Length;

        // One length for the whole car, so a bonnet or a door lands in the row it sits in.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        int largest = 0;
        for (int m = 0; m < meshes; m++)
        {
            var filter = bodies[m];
            var verts = damage.UndamagedVertices(m);
            if (filter is null)
            {
                continue;
            }

            largest = Math.Max(largest, verts.Length);
            var meshToCar = filter.Transform.LocalToWorldMatrix * toCar;
            foreach (var v in verts)
            {
                float z = Vector3.Transform(v, meshToCar).Z;
                minZ = MathF.Min(minZ, z);
                maxZ = MathF.Max(maxZ, z);
            }
        }

        float length = MathF.Max(maxZ - minZ, 1e-3f);
        _vertexAreas = new byte[meshes][];
        if (_moved.Length < largest)
        {
            _moved = new float[largest];
        }

        for (int m = 0; m < meshes; m++)
        {
            var filter = bodies[m];
            var verts = damage.UndamagedVertices(m);
            if (filter is null || verts.IsEmpty)
            {
                _vertexAreas[m] = [];
                continue;
            }

            var meshToCar = filter.Transform.LocalToWorldMatrix * toCar;
            var areas = new byte[verts.Length];
            for (int k = 0; k < verts.Length; k++)
            {
                var p = Vector3.Transform(verts[k], meshToCar);
                int row = Math.Clamp((int)((maxZ - p.Z) / length * AreaRows), 0, AreaRows - 1);
                int col = p.X > 0f ? 1 : 0;
                areas[k] = (byte)((row * AreaColumns) + col);
            }

            _vertexAreas[m] = areas;
        }

        var wheels = damage.Wheels;
        _wheelSlots = new int[wheels.Length];
        for (int w = 0; w < _wheelSlots.Length; w++)
        {
            var wheel = wheels[w];
            if (wheel is null)
            {
                _wheelSlots[w] = -1;
                continue;
            }

            var place = car.InverseTransformPoint(wheel.Transform.Position);
            _wheelSlots[w] = (place.Z >= 0f ? 0 : 2) + (place.X > 0f ? 1 : 0);
        }
    }

    /// <summary>A HUD button: orange, square, with a plain caption, hanging from the canvas's top right corner.</summary>
    internal static Button HudButton(SceneObject canvas, string name, string caption, Vector2 position) =>
        UIKit.Button(canvas, name, caption, position, new Vector2(180f, 64f), new ColorRgba(0.85f, 0.35f, 0.1f, 0.9f), 30f, cornerRadius: 0f, boldCaption: false, corner: new Vector2(1f, 0f));

    /// <summary>The text of 0 to 999, made once.</summary>
    private static string Number(int value)
    {
        if (_numbers is null)
        {
            _numbers = new string[1000];
            for (int i = 0; i < _numbers.Length; i++)
            {
                _numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return _numbers[Math.Clamp(value, 0, _numbers.Length - 1)];
    }
}
