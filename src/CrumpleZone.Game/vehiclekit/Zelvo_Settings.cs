namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle kit's global settings: engine-wide overrides the scene registry applies, the
/// driving behaviour presets and the layers props and wheels use.
/// </summary>
public sealed class Zelvo_Settings : DataAsset
{
    public const string ResourceName = "Zelvo_Settings";

    public bool multithreading = true;

    public bool useTelemetry = false;
    public SceneObject? telemetryTemplate;

    public bool overrideFixedTimeStep = true;
    public float fixedTimeStep = 0.02f;

    public bool overrideFPS = false;
    public int maxFPS = 60;

    public bool overrideAutoSyncTransforms = false;
    public bool autoSyncTransforms = true;

    /// <summary>The scene registry loads the player's binding overrides on creation and saves them when disabled.</summary>
    public bool autoSaveLoadInputRebind = true;

    public bool overrideBehavior = false;
    public int behaviorSelectedIndex = 0;
    public Zelvo_DrivingBehavior[] behaviorTypes =
    [
        Zelvo_DrivingBehavior.Simulator(),
        Zelvo_DrivingBehavior.Racing(),
        Zelvo_DrivingBehavior.Drift(),
        Zelvo_DrivingBehavior.Arcade(),
    ];

    public bool setLayers = true;
    public string propLayer = "Zelvo_Prop";
    public string wheelColliderLayer = "Zelvo_WheelCollider";

    /// <summary>Templates the spawn service adds to a scene when a player vehicle arrives and none exists yet.</summary>
    public SceneObject? vehicleCameraTemplate;
    public SceneObject? vehicleUITemplate;

    /// <summary>
    /// The asset registered under <see cref="ResourceName"/>. When none is registered a default
    /// one is registered in its place, so every vehicle reads the same settings.
    /// </summary>
    public static Zelvo_Settings Instance
    {
        get
        {
            var loaded = Resources.Load<Zelvo_Settings>(ResourceName);
            if (loaded is not null)
            {
                return loaded;
            }

            var made = DataAsset.Create<Zelvo_Settings>();
            Resources.Register(ResourceName, made);
            return made;
        }
    }

    /// <summary>The preset in force: the selected one while the behaviour override is on, none otherwise.</summary>
    public Zelvo_DrivingBehavior? SelectedBehavior =>
        overrideBehavior && behaviorSelectedIndex >= 0 && behaviorSelectedIndex < behaviorTypes.Length ? behaviorTypes[behaviorSelectedIndex] : null;
}
