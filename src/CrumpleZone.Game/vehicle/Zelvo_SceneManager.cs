using System.Collections;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The driving scene's registry: which vehicle the player drives, the vehicle camera and HUD, the
/// main camera, every spawned vehicle and the terrains. It applies the kit's engine-wide settings
/// when it is made and decides once per scene whether worker tasks can be used.
/// </summary>
public sealed class Zelvo_SceneManager : Zelvo_Singleton<Zelvo_SceneManager>, IZelvo_SceneRegistry
{
    /// <summary>The vehicle the player drives now; the camera follows it and the HUD shows it.</summary>
    public Zelvo_CarController? activePlayerVehicle;

    /// <summary>The scene's vehicle camera, taken when it announces itself on the hub.</summary>
    public Zelvo_Camera? activePlayerCamera;

    /// <summary>The scene's vehicle HUD, taken when it announces itself on the hub.</summary>
    public Zelvo_UIManager? activePlayerCanvas;

    /// <summary>The main camera as last seen, refreshed each frame.</summary>
    public Camera? activeMainCamera;
    private Zelvo_CarController? lastActivePlayerVehicle;

    /// <summary>
    /// Make each vehicle that spawns the player's (on by default), so the last one spawned is driven.
    /// </summary>
    public bool registerLastVehicleAsPlayer = true;

    /// <summary>
    /// Hide the HUD while no vehicle is the player's (off by default; no hiding rule is set yet).
    /// </summary>
    public bool disableUIWhenNoPlayerVehicle = false;

    /// <summary>
    /// Whether worker tasks come back to the main thread here: the probe's answer, a second after the scene
    /// starts. Until then, and when off, the damage passes, saves and loads run in their immediate forms.
    /// </summary>
    public bool mutlithreadingSupported = false;

    /// <summary>Every vehicle that spawned in the scene and is not destroyed yet.</summary>
    public List<Zelvo_CarController> allVehicles = new();

    /// <summary>The scene's terrains, gathered two physics steps after the start.</summary>
    public Terrain[]? allTerrains;

    /// <summary>What the wheels need of each terrain in <see cref="allTerrains"/>, same order.</summary>
    public Terrains?[]? terrains;

    /// <summary>Set once <see cref="terrains"/> is filled.</summary>
    public bool terrainsInitialized = false;
    private bool asyncAttempted;
    private bool asyncReceived;

    Zelvo_CarController? IZelvo_SceneRegistry.PlayerVehicle => activePlayerVehicle;

    Zelvo_Camera? IZelvo_SceneRegistry.PlayerCamera => activePlayerCamera;

    Zelvo_UIManager? IZelvo_SceneRegistry.PlayerCanvas => activePlayerCanvas;

    bool IZelvo_SceneRegistry.MultithreadingSupported => mutlithreadingSupported;

    void IZelvo_SceneRegistry.SetBehavior(int behaviorIndex) => SetBehavior(behaviorIndex);

    /// <summary>What the kit's wheels need to know about one terrain.</summary>
    public sealed class Terrains
    {
        /// <summary>The terrain.</summary>
        public Terrain? terrain;

        /// <summary>Its data, where the splat maps come from.</summary>
        public TerrainData? mTerrainData;

        /// <summary>The surface of its collider, or none.</summary>
        public PhysicsMaterial? terrainCollider;

        /// <summary>Width of its splat maps, samples.</summary>
        public int alphamapWidth;

        /// <summary>Height of its splat maps, samples.</summary>
        public int alphamapHeight;

        /// <summary>Its splat maps: weight of each ground texture at each sample (y, x, texture).</summary>
        public float[,,]? mSplatmapData;

        /// <summary>How many ground textures the splat maps weigh.</summary>
        public float mNumTextures;
    }

    /// <summary>
    /// Listens to the hub for cameras, HUDs and vehicles, and applies the kit settings' time step, frame
    /// rate, transform sync and stored key bindings.
    /// </summary>
    protected override void OnCreate()
    {
        // These subscriptions keep a reference to this manager, so each one needs its matching
        // removal in OnDestroyed.
        Zelvo_Events.OnZelvoCameraSpawned += Zelvo_Events_OnZelvoCameraSpawned;
        Zelvo_Events.OnZelvoSpawned += Zelvo_Events_OnZelvoSpawned;
        Zelvo_Events.OnZelvoAISpawned += Zelvo_Events_OnZelvoAISpawned;
        Zelvo_Events.OnZelvoUISpawned += Zelvo_Events_OnZelvoUISpawned;
        Zelvo_Events.OnZelvoPlayerDestroyed += Zelvo_Events_OnZelvoPlayerDestroyed;
        Zelvo_Events.OnZelvoAIDestroyed += Zelvo_Events_OnZelvoAIDestroyed;

        var settings = ZelvoSettings;
        if (settings.useTelemetry && settings.telemetryTemplate is not null && settings.telemetryTemplate.IsAlive)
        {
            EngineObject.Instantiate(settings.telemetryTemplate, Vector3.Zero, Quaternion.Identity);
        }

        // This and the next two overrides write engine-wide values only when their flag is set;
        // otherwise the engine's current value stays. Nothing in this class puts the earlier
        // values back.
        if (settings.overrideFixedTimeStep)
        {
            Time.FixedDeltaTime = settings.fixedTimeStep;
        }

        if (settings.overrideFPS)
        {
            Application.TargetFrameRate = settings.maxFPS;
        }

        if (settings.overrideAutoSyncTransforms)
        {
            PhysicsSettings.AutoSyncTransforms = settings.autoSyncTransforms;
        }

        // Pairs with the save in OnDisabled, under the same setting.
        if (settings.autoSaveLoadInputRebind)
        {
            Zelvo_InputRebindStore.Load();
        }
    }

    /// <summary>
    /// Gathers the terrains, starts the worker-task probe and checks the main camera half a second in.
    /// </summary>
    protected override void OnStart()
    {
        StartRoutine(GetAllTerrains());
        StartRoutine(CheckMultithreading());
        // Delayed by half a second because CheckCamera reads activeMainCamera, which OnUpdate has
        // to fill first.
        Invoke(nameof(CheckCamera), 0.5f);
    }

    /// <summary>
    /// Each frame: raises the hub's vehicle-changed events when the player's vehicle changed, and notes the
    /// main camera.
    /// </summary>
    protected override void OnUpdate()
    {
        if (EngineObject.IsLive(activePlayerVehicle))
        {
            if (activePlayerVehicle != lastActivePlayerVehicle)
            {
                Zelvo_Events.Event_OnVehicleChanged();
                Zelvo_Events.Event_OnVehicleChangedToVehicle(activePlayerVehicle);
            }

            lastActivePlayerVehicle = activePlayerVehicle;
        }

        if (disableUIWhenNoPlayerVehicle && activePlayerCanvas is not null)
        {
            CheckCanvas();
        }

        var main = Camera.Main;
        if (main is not null)
        {
            activeMainCamera = main;
        }
    }

    /// <summary>Stores the player's key bindings when the settings ask for it.</summary>
    protected override void OnDisabled()
    {
        if (ZelvoSettings.autoSaveLoadInputRebind)
        {
            Zelvo_InputRebindStore.Save();
        }
    }

    /// <summary>Stops listening to the hub.</summary>
    protected override void OnDestroyed()
    {
        Zelvo_Events.OnZelvoCameraSpawned -= Zelvo_Events_OnZelvoCameraSpawned;
        Zelvo_Events.OnZelvoSpawned -= Zelvo_Events_OnZelvoSpawned;
        Zelvo_Events.OnZelvoAISpawned -= Zelvo_Events_OnZelvoAISpawned;
        Zelvo_Events.OnZelvoUISpawned -= Zelvo_Events_OnZelvoUISpawned;
        Zelvo_Events.OnZelvoPlayerDestroyed -= Zelvo_Events_OnZelvoPlayerDestroyed;
        Zelvo_Events.OnZelvoAIDestroyed -= Zelvo_Events_OnZelvoAIDestroyed;
    }

    // ---------------------------------------------------------------- player role

    /// <summary>
    /// Makes the vehicle the player's (none clears the role) and points the vehicle camera at it.
    /// </summary>
    public void RegisterPlayer(Zelvo_CarController? playerVehicle)
    {
        // Null is accepted and clears the role, handing the camera a null target. This overload
        // leaves the vehicle's canControl as it was.
        activePlayerVehicle = playerVehicle;
        if (activePlayerCamera is not null)
        {
            activePlayerCamera.SetTarget(activePlayerVehicle);
        }
    }

    /// <summary>Without a vehicle there is nothing to make controllable: it only clears the player role.</summary>
    public void RegisterPlayer(Zelvo_CarController? playerVehicle, bool isControllable)
    {
        // Only the new vehicle's canControl is written below; the vehicle that held the role
        // before keeps its own value.
        activePlayerVehicle = playerVehicle;
        if (playerVehicle is not null)
        {
            playerVehicle.canControl = isControllable;
        }

        if (activePlayerCamera is not null)
        {
            activePlayerCamera.SetTarget(activePlayerVehicle);
        }
    }

    /// <summary>Without a vehicle there is no engine to set: it only clears the player role.</summary>
    public void RegisterPlayer(Zelvo_CarController? playerVehicle, bool isControllable, bool engineState)
    {
        activePlayerVehicle = playerVehicle;
        if (playerVehicle is not null)
        {
            playerVehicle.canControl = isControllable;
            playerVehicle.SetEngine(engineState);
        }

        if (activePlayerCamera is not null)
        {
            activePlayerCamera.SetTarget(activePlayerVehicle);
        }
    }

    /// <summary>Clears the player role: the vehicle loses its controls and the camera its target.</summary>
    public void DeRegisterPlayer()
    {
        // Control is taken away while the reference still exists, before the role is cleared. The
        // engine is left as it is.
        if (activePlayerVehicle is not null)
        {
            activePlayerVehicle.canControl = false;
        }

        activePlayerVehicle = null;
        if (activePlayerCamera is not null)
        {
            activePlayerCamera.RemoveTarget();
        }
    }

    /// <summary>No hiding rule is settled for the HUD without a player vehicle, so this leaves it as it is.</summary>
    public void CheckCanvas()
    {
    }

    /// <summary>
    /// Selects the kit settings' driving behaviour by index, overriding the vehicles' own, and tells every
    /// vehicle.
    /// </summary>
    public static void SetBehavior(int behaviorIndex)
    {
        var settings = Zelvo_Settings.Instance;
        settings.overrideBehavior = true;
        settings.behaviorSelectedIndex = behaviorIndex;
        Zelvo_Events.Event_OnBehaviorChanged();
    }

    /// <summary>Steps the vehicle camera to its next mode.</summary>
    public void ChangeCamera()
    {
        if (activePlayerCamera is not null)
        {
            activePlayerCamera.ChangeCamera();
        }
    }

    // ---------------------------------------------------------------- transport

    /// <summary>Puts the player's vehicle at a world pose, stopped.</summary>
    public void Transport(Vector3 position, Quaternion rotation) => Transport(activePlayerVehicle, position, rotation, true);

    /// <summary>Puts a vehicle at a world pose, stopped; nothing for a missing vehicle.</summary>
    public void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation) => Transport(vehicle, position, rotation, true);

    /// <summary>
    /// Puts a vehicle at a world pose, stopping it first when <paramref name="resetVelocity"/> is set;
    /// nothing for a missing vehicle.
    /// </summary>
    public void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        if (resetVelocity)
        {
            vehicle.StopMotion();
        }

        vehicle.Teleport(position, rotation);
    }

    // ---------------------------------------------------------------- hub handlers

    private void Zelvo_Events_OnZelvoCameraSpawned(Zelvo_Camera cam) => activePlayerCamera = cam;

    private void Zelvo_Events_OnZelvoSpawned(Zelvo_CarController vehicle)
    {
        // A vehicle reported twice is listed once, but it still takes the player role again below.
        if (!allVehicles.Contains(vehicle))
        {
            allVehicles.Add(vehicle);
        }

        if (registerLastVehicleAsPlayer)
        {
            RegisterPlayer(vehicle);
        }
    }

    /// <summary>
    /// Vehicles reported here join the list without being offered the player role.
    /// </summary>
    private void Zelvo_Events_OnZelvoAISpawned(Zelvo_CarController vehicle)
    {
        if (!allVehicles.Contains(vehicle))
        {
            allVehicles.Add(vehicle);
        }
    }

    private void Zelvo_Events_OnZelvoUISpawned(Zelvo_UIManager ui) => activePlayerCanvas = ui;

    /// <summary>
    /// Only the list changes. activePlayerVehicle may still point at the destroyed vehicle, which
    /// is why OnUpdate and Transport test it with IsLive.
    /// </summary>
    private void Zelvo_Events_OnZelvoPlayerDestroyed(Zelvo_CarController vehicle) => allVehicles.Remove(vehicle);

    private void Zelvo_Events_OnZelvoAIDestroyed(Zelvo_CarController vehicle) => allVehicles.Remove(vehicle);

    // ---------------------------------------------------------------- first-frame checks

    private void CheckCamera()
    {
        if (activeMainCamera is null)
        {
            return;
        }

        var data = activeMainCamera.GetComponent<AdditionalCameraData>();
        // A camera without the component only gets the logged error; the component is not added
        // here.
        if (data is null)
        {
            Log.Error(
                "Additional camera data component couldn't be found on the vehicle camera! Select the actual camera of the vehicle camera in the editor so the component gets added, otherwise lens flares and post-processing effects won't be visible.",
                activeMainCamera);
            return;
        }

        if (!data.RenderPostProcessing)
        {
            data.RenderPostProcessing = true;
        }
    }

    /// <summary>The most real time the probe's worker task is given to come back once the first second of game time is over.</summary>
    private static readonly TimeSpan ProbePatience = TimeSpan.FromSeconds(5);

    private IEnumerator CheckMultithreading()
    {
        asyncAttempted = false;
        asyncReceived = false;
        if (!ZelvoSettings.multithreading)
        {
            mutlithreadingSupported = false;
            yield break;
        }

        _ = Probe();

        // A second of game time, and, if the probe's task has not come back by then, up to a few
        // seconds of real time: frames can pass far faster than the machine runs a worker (a
        // headless run, a loaded machine), which says nothing about whether workers can be used.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float timer = 1f;
        do
        {
            timer -= Time.DeltaTime;
            yield return null;
        }
        while (timer > 0f || (!asyncReceived && clock.Elapsed < ProbePatience));

        if (asyncAttempted && asyncReceived)
        {
            mutlithreadingSupported = true;
        }
        else
        {
            mutlithreadingSupported = false;
            Log.Warning("Multithreading is disabled on this platform, async can't be used with it. Regular methods will be used.", this);
        }

        yield return null;
    }

    // The continuation after the await comes back through the loop's main-thread context, so
    // asyncReceived is only ever written on the main thread.
    private async Task Probe()
    {
        // Runs before the first await, hence before CheckMultithreading begins its wait.
        asyncAttempted = true;
        asyncReceived = false;
        try
        {
            await Task.Run(static () => { });
            asyncReceived = true;
        }
        catch (Exception e)
        {
            // Caught here because the caller discards the task and would not see the exception;
            // asyncReceived stays false, so the check ends as unsupported.
            Log.Error($"The worker task probe failed: {e.Message}", this);
        }
    }

    /// <summary>
    /// The routine that fills <see cref="allTerrains"/> and <see cref="terrains"/>; started on the first
    /// frame.
    /// </summary>
    public IEnumerator GetAllTerrains()
    {
        yield return WaitPhysicsStep.Instance;
        // A snapshot: terrains that become active later are not in it unless the routine is run
        // again.
        allTerrains = [.. Terrain.ActiveTerrains];
        yield return WaitPhysicsStep.Instance;

        if (allTerrains is null || allTerrains.Length == 0)
        {
            yield break;
        }

        terrains = new Terrains?[allTerrains.Length];
        // A first pass reports each terrain without data, spending a frame on each, because the
        // second pass stops at the first one it meets.
        for (int i = 0; i < allTerrains.Length; i++)
        {
            if (allTerrains[i].TerrainData is null)
            {
                Log.Error("Terrain data of the " + allTerrains[i].SceneObject.Name + " is missing! Check the terrain data...", allTerrains[i]);
                yield return null;
            }
        }

        for (int i = 0; i < allTerrains.Length; i++)
        {
            var terrain = allTerrains[i];
            var data = terrain.TerrainData;
            if (data is null)
            {
                // One terrain without data ends the whole routine: later entries stay null and
                // terrainsInitialized is not set.
                yield break;
            }

            int width = data.AlphamapWidth;
            int height = data.AlphamapHeight;
            var splat = data.GetAlphamaps(0, 0, width, height);
            // The layer count is the splat array's total length divided by its cells: a 512 × 512
            // map with 4 layers holds 1,048,576 values, and 1,048,576 / 262,144 = 4. An empty map
            // gives 0 instead of dividing by zero.
            terrains[i] = new Terrains
            {
                terrain = terrain,
                mTerrainData = data,
                terrainCollider = terrain.GetComponent<TerrainCollider>()?.SharedMaterial,
                alphamapWidth = width,
                alphamapHeight = height,
                mSplatmapData = splat,
                mNumTextures = width * height == 0 ? 0f : splat.Length / (width * height),
            };
        }

        // Set last, once each entry is filled, so a true value means the whole array can be read.
        terrainsInitialized = true;
    }
}
