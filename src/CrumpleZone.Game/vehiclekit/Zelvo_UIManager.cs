using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle HUD: speed, RPM and gear of the player vehicle, a fuel bar while it has a fuel
/// tank, camera and light buttons, the customisation panel and a help line. Texts change only
/// when the shown number does, from tables made once, so a frame allocates nothing.
/// </summary>
public sealed class Zelvo_UIManager : Component
{
    private static Zelvo_UIManager? _instance;
    private static string[]? _numbers;

    public Label? speedText;
    public Label? rpmText;
    public Label? gearText;
    public Image? fuelBar;
    public SceneObject? fuelBarObject;
    public Button? cameraButton;
    public Button? lightsButton;
    public SceneObject? customizationPanel;
    public Label? helpText;
    public string helpLine = "";

    private int _shownSpeed = -1;
    private int _shownRpm = -1;
    private string? _shownGear;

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

    protected override void OnCreate() => Zelvo_Events.Event_OnZelvoUISpawned(this);

    protected override void OnEnabled()
    {
        cameraButton?.OnClick.AddListener(OnCameraButton);
        lightsButton?.OnClick.AddListener(OnLightsButton);
    }

    protected override void OnStart()
    {
        if (helpText is not null)
        {
            helpText.Text = helpLine;
        }
    }

    protected override void OnDisabled()
    {
        cameraButton?.OnClick.RemoveListener(OnCameraButton);
        lightsButton?.OnClick.RemoveListener(OnLightsButton);
    }

    protected override void OnUpdate()
    {
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        int shownSpeed = Math.Min((int)MathF.Round(MathF.Abs(vehicle!.speed)), 999);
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
            }
        }
    }

    public void OnCameraButton() => Zelvo_SceneManager.Instance.ChangeCamera();

    public void OnLightsButton()
    {
        var lights = Zelvo_SceneManager.Instance.activePlayerVehicle?.Lights;
        if (lights is not null)
        {
            lights.lowBeamHeadlights = !lights.lowBeamHeadlights;
        }
    }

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
