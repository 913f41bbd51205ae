namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle kit's global settings: engine-wide overrides the scene registry applies, the
/// driving behaviour presets and the layers props and wheels use.
/// </summary>
public sealed class Zelvo_Settings : DataAsset
{
    /// <summary>Name the asset is registered under in the resources.</summary>
    public const string ResourceName = "Zelvo_Settings";

    /// <summary>
    /// Let the scene registry probe for worker tasks; off, the damage passes always run in their immediate
    /// forms (on by default).
    /// </summary>
    public bool multithreading = true;

    /// <summary>Add <see cref="telemetryTemplate"/> to each driving scene (off by default).</summary>
    public bool useTelemetry = false;

    /// <summary>The telemetry panel added when <see cref="useTelemetry"/> is on; none adds nothing.</summary>
    public SceneObject? telemetryTemplate;

    /// <summary>
    /// The scene registry sets the physics step to <see cref="fixedTimeStep"/> (on by default).
    /// </summary>
    public bool overrideFixedTimeStep = true;

    /// <summary>Physics step, seconds (0.02 by default: 50 steps a second).</summary>
    public float fixedTimeStep = 0.02f;

    /// <summary>The scene registry caps the frame rate at <see cref="maxFPS"/> (off by default).</summary>
    public bool overrideFPS = false;

    /// <summary>Frame-rate cap, frames per second (60 by default).</summary>
    public int maxFPS = 60;

    /// <summary>
    /// The scene registry sets the physics' transform sync to <see cref="autoSyncTransforms"/> (off by
    /// default).
    /// </summary>
    public bool overrideAutoSyncTransforms = false;

    /// <summary>Push moved transforms to the physics before every query (on by default).</summary>
    public bool autoSyncTransforms = true;

    /// <summary>The scene registry loads the player's binding overrides on creation and saves them when disabled.</summary>
    public bool autoSaveLoadInputRebind = true;

    /// <summary>
    /// Every vehicle drives with <see cref="SelectedBehavior"/> instead of its own figures (off by
    /// default).
    /// </summary>
    public bool overrideBehavior = false;

    /// <summary>
    /// Index into <see cref="behaviorTypes"/> of the behaviour in force while the override is on.
    /// </summary>
    public int behaviorSelectedIndex = 0;

    /// <summary>The driving behaviour presets: simulator, racing, drift and arcade.</summary>
    public Zelvo_DrivingBehavior[] behaviorTypes =
    [
        Zelvo_DrivingBehavior.Simulator(),
        Zelvo_DrivingBehavior.Racing(),
        Zelvo_DrivingBehavior.Drift(),
        Zelvo_DrivingBehavior.Arcade(),
    ];

    /// <summary>
    /// Put props and wheels on their own layers (on by default), so wheels roll through props.
    /// </summary>
    public bool setLayers = true;

    /// <summary>Name of the props' layer.</summary>
    public string propLayer = "Zelvo_Prop";

    /// <summary>Name of the wheels' layer; props leave it out of their contacts.</summary>
    public string wheelColliderLayer = "Zelvo_WheelCollider";

    /// <summary>Templates the spawn service adds to a scene when a player vehicle arrives and none exists yet.</summary>
    public SceneObject? vehicleCameraTemplate;

    /// <summary>
    /// The HUD template the spawn service adds when a player vehicle arrives in a scene without one.
    /// </summary>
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
