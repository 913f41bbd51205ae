namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The kit's global event hub. Vehicles, cameras and HUDs announce themselves here; the scene
/// registry and the option controls listen. Every event is raised on the main thread.
/// </summary>
public static class Zelvo_Events
{
    public static event Action<Zelvo_CarController>? OnZelvoSpawned;

    public static event Action<Zelvo_CarController>? OnZelvoAISpawned;

    public static event Action<Zelvo_CarController>? OnZelvoPlayerDestroyed;

    public static event Action<Zelvo_CarController>? OnZelvoAIDestroyed;

    public static event Action<Zelvo_Camera>? OnZelvoCameraSpawned;

    public static event Action<Zelvo_UIManager>? OnZelvoUISpawned;

    /// <summary>A vehicle's body began touching something.</summary>
    public static event Action<Zelvo_CarController, Collision>? OnZelvoCollision;

    /// <summary>The selected driving behaviour changed.</summary>
    public static event Action? OnBehaviorChanged;

    /// <summary>The player moved to another vehicle.</summary>
    public static event Action? OnVehicleChanged;

    /// <summary>The player moved to the vehicle carried.</summary>
    public static event Action<Zelvo_CarController>? OnVehicleChangedToVehicle;

    public static void Event_OnZelvoSpawned(Zelvo_CarController vehicle) => OnZelvoSpawned?.Invoke(vehicle);

    public static void Event_OnZelvoAISpawned(Zelvo_CarController vehicle) => OnZelvoAISpawned?.Invoke(vehicle);

    public static void Event_OnZelvoPlayerDestroyed(Zelvo_CarController vehicle) => OnZelvoPlayerDestroyed?.Invoke(vehicle);

    public static void Event_OnZelvoAIDestroyed(Zelvo_CarController vehicle) => OnZelvoAIDestroyed?.Invoke(vehicle);

    public static void Event_OnZelvoCameraSpawned(Zelvo_Camera camera) => OnZelvoCameraSpawned?.Invoke(camera);

    public static void Event_OnZelvoUISpawned(Zelvo_UIManager ui) => OnZelvoUISpawned?.Invoke(ui);

    public static void Event_OnZelvoCollision(Zelvo_CarController vehicle, Collision collision) => OnZelvoCollision?.Invoke(vehicle, collision);

    public static void Event_OnBehaviorChanged() => OnBehaviorChanged?.Invoke();

    public static void Event_OnVehicleChanged() => OnVehicleChanged?.Invoke();

    public static void Event_OnVehicleChangedToVehicle(Zelvo_CarController vehicle) => OnVehicleChangedToVehicle?.Invoke(vehicle);
}
