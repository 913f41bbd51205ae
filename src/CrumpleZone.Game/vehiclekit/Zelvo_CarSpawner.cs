namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The kit's spawn service: makes vehicles from templates and moves the player role, the camera,
/// the behaviour and vehicle poses through the scene registry.
/// </summary>
public static class Zelvo_CarSpawner
{
    /// <summary>
    /// A copy of <paramref name="template"/> at a world pose. As the player vehicle it becomes the
    /// registry's player; otherwise the player stays who it was. Returns none without a template.
    /// </summary>
    public static Zelvo_CarController? SpawnVehicle(Zelvo_CarController? template, Vector3 position, Quaternion rotation, bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        if (!EngineObject.IsLive(template))
        {
            Log.Error("Spawnable vehicle couldn't be spawned, its Zelvo_CarController template is missing.");
            return null;
        }

        var registry = Zelvo_SceneRegistry.Instance;
        var previousPlayer = registry?.PlayerVehicle;
        var spawned = EngineObject.Instantiate(template, position, rotation);

        if (registerAsPlayerVehicle && registry is not null)
        {
            registry.RegisterPlayer(spawned, isControllable, isEngineRunning);
            EnsureCameraAndHud(registry);
        }
        else
        {
            // The vehicle announced itself on arrival; a spawn that is not the player's hands the role back.
            if (registry is not null && registry.PlayerVehicle == spawned)
            {
                registry.RegisterPlayer(previousPlayer);
            }

            spawned.canControl = isControllable;
            spawned.SetEngine(isEngineRunning);
        }

        return spawned;
    }

    /// <summary>A copy of a vehicle template object (the root must carry a vehicle controller).</summary>
    public static Zelvo_CarController? SpawnVehicle(SceneObject? template, Vector3 position, Quaternion rotation, bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning) =>
        SpawnVehicle(template?.GetComponent<Zelvo_CarController>(), position, rotation, registerAsPlayerVehicle, isControllable, isEngineRunning);

    /// <summary>
    /// Makes the vehicle the player's through the scene registry; nothing without a registry.
    /// </summary>
    public static void RegisterPlayerVehicle(Zelvo_CarController? vehicle) => Zelvo_SceneRegistry.Instance?.RegisterPlayer(vehicle);

    /// <summary>Makes the vehicle the player's and sets whether the player controls it.</summary>
    public static void RegisterPlayerVehicle(Zelvo_CarController? vehicle, bool isControllable) => Zelvo_SceneRegistry.Instance?.RegisterPlayer(vehicle, isControllable);

    /// <summary>
    /// Makes the vehicle the player's, sets whether the player controls it and starts or stops its engine.
    /// </summary>
    public static void RegisterPlayerVehicle(Zelvo_CarController? vehicle, bool isControllable, bool engineState) =>
        Zelvo_SceneRegistry.Instance?.RegisterPlayer(vehicle, isControllable, engineState);

    /// <summary>Clears the player role; the vehicle loses its controls.</summary>
    public static void DeRegisterPlayerVehicle() => Zelvo_SceneRegistry.Instance?.DeRegisterPlayer();

    /// <summary>Gives or takes the driver's controls; nothing for a missing vehicle.</summary>
    public static void SetControl(Zelvo_CarController? vehicle, bool isControllable)
    {
        if (EngineObject.IsLive(vehicle))
        {
            vehicle.canControl = isControllable;
        }
    }

    /// <summary>Starts or stops the vehicle's engine; nothing for a missing vehicle.</summary>
    public static void SetEngine(Zelvo_CarController? vehicle, bool engineState)
    {
        if (EngineObject.IsLive(vehicle))
        {
            vehicle.SetEngine(engineState);
        }
    }

    /// <summary>Selects the kit settings' driving behaviour by index for every vehicle.</summary>
    public static void SetBehavior(int behaviorIndex) => Zelvo_SceneRegistry.Instance?.SetBehavior(behaviorIndex);

    /// <summary>Steps the scene's vehicle camera to its next mode.</summary>
    public static void ChangeCamera() => Zelvo_SceneRegistry.Instance?.ChangeCamera();

    /// <summary>Puts the player's vehicle at a world pose, stopped.</summary>
    public static void Transport(Vector3 position, Quaternion rotation) => Zelvo_SceneRegistry.Instance?.Transport(position, rotation);

    /// <summary>Puts a vehicle at a world pose, stopped.</summary>
    public static void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation) =>
        Zelvo_SceneRegistry.Instance?.Transport(vehicle, position, rotation);

    /// <summary>
    /// Puts a vehicle at a world pose, stopped first when <paramref name="resetVelocity"/> is set.
    /// </summary>
    public static void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation, bool resetVelocity) =>
        Zelvo_SceneRegistry.Instance?.Transport(vehicle, position, rotation, resetVelocity);

    // The settings may name a camera and a HUD for scenes that bring none of their own.
    private static void EnsureCameraAndHud(IZelvo_SceneRegistry registry)
    {
        var settings = Zelvo_Settings.Instance;
        if (registry.PlayerCamera is null && settings.vehicleCameraTemplate is { IsAlive: true } cameraTemplate)
        {
            EngineObject.Instantiate(cameraTemplate);
            registry.PlayerCamera?.SetTarget(registry.PlayerVehicle);
        }

        if (registry.PlayerCanvas is null && settings.vehicleUITemplate is { IsAlive: true } uiTemplate)
        {
            EngineObject.Instantiate(uiTemplate);
        }
    }
}
