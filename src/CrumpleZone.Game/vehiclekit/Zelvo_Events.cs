namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The kit's global event hub. Vehicles, cameras and HUDs announce themselves here; the scene
/// registry and the option controls listen. Every event is raised on the main thread.
/// </summary>
public static class Zelvo_Events
{
    /// <summary>
    /// A vehicle controller was enabled; the registry lists it and, by default, makes it the player's.
    /// </summary>
    public static event Action<Zelvo_CarController>? OnZelvoSpawned;

    /// <summary>
    /// A vehicle driven by something else than the player spawned; the registry lists it only.
    /// </summary>
    public static event Action<Zelvo_CarController>? OnZelvoAISpawned;

    /// <summary>
    /// A vehicle controller was destroyed (any car, not only the player's); the registry drops it.
    /// </summary>
    public static event Action<Zelvo_CarController>? OnZelvoPlayerDestroyed;

    /// <summary>
    /// A vehicle driven by something else than the player was destroyed; the registry drops it.
    /// </summary>
    public static event Action<Zelvo_CarController>? OnZelvoAIDestroyed;

    /// <summary>A vehicle camera was made; the registry takes it as the player's camera.</summary>
    public static event Action<Zelvo_Camera>? OnZelvoCameraSpawned;

    /// <summary>A vehicle HUD was made; the registry takes it as the player's HUD.</summary>
    public static event Action<Zelvo_UIManager>? OnZelvoUISpawned;

    /// <summary>A vehicle's body began touching something.</summary>
    public static event Action<Zelvo_CarController, Collision>? OnZelvoCollision;

    /// <summary>The selected driving behaviour changed.</summary>
    public static event Action? OnBehaviorChanged;

    /// <summary>The player moved to another vehicle.</summary>
    public static event Action? OnVehicleChanged;

    /// <summary>The player moved to the vehicle carried.</summary>
    public static event Action<Zelvo_CarController>? OnVehicleChangedToVehicle;

    /// <summary>Raises <see cref="OnZelvoSpawned"/>; the controller calls it when enabled.</summary>
    public static void Event_OnZelvoSpawned(Zelvo_CarController vehicle) => OnZelvoSpawned?.Invoke(vehicle);

    /// <summary>Raises <see cref="OnZelvoAISpawned"/>.</summary>
    public static void Event_OnZelvoAISpawned(Zelvo_CarController vehicle) => OnZelvoAISpawned?.Invoke(vehicle);

    /// <summary>Raises <see cref="OnZelvoPlayerDestroyed"/>; the controller calls it when destroyed.</summary>
    public static void Event_OnZelvoPlayerDestroyed(Zelvo_CarController vehicle) => OnZelvoPlayerDestroyed?.Invoke(vehicle);

    /// <summary>Raises <see cref="OnZelvoAIDestroyed"/>.</summary>
    public static void Event_OnZelvoAIDestroyed(Zelvo_CarController vehicle) => OnZelvoAIDestroyed?.Invoke(vehicle);

    /// <summary>Raises <see cref="OnZelvoCameraSpawned"/>; the camera calls it when made.</summary>
    public static void Event_OnZelvoCameraSpawned(Zelvo_Camera camera) => OnZelvoCameraSpawned?.Invoke(camera);

    /// <summary>Raises <see cref="OnZelvoUISpawned"/>; the HUD calls it when made.</summary>
    public static void Event_OnZelvoUISpawned(Zelvo_UIManager ui) => OnZelvoUISpawned?.Invoke(ui);

    /// <summary>
    /// Raises <see cref="OnZelvoCollision"/>; the controller calls it first on each collision of its body.
    /// </summary>
    public static void Event_OnZelvoCollision(Zelvo_CarController vehicle, Collision collision) => OnZelvoCollision?.Invoke(vehicle, collision);

    /// <summary>
    /// Raises <see cref="OnBehaviorChanged"/>; every vehicle applies the selected behaviour on its next
    /// physics step.
    /// </summary>
    public static void Event_OnBehaviorChanged() => OnBehaviorChanged?.Invoke();

    /// <summary>
    /// Raises <see cref="OnVehicleChanged"/>; the registry calls it when the player's vehicle changed.
    /// </summary>
    public static void Event_OnVehicleChanged() => OnVehicleChanged?.Invoke();

    /// <summary>Raises <see cref="OnVehicleChangedToVehicle"/> with the player's new vehicle.</summary>
    public static void Event_OnVehicleChangedToVehicle(Zelvo_CarController vehicle) => OnVehicleChangedToVehicle?.Invoke(vehicle);
}
