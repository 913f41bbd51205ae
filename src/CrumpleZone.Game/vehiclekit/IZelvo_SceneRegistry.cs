namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The scene registry as the kit sees it: which vehicle the player drives, the vehicle camera and
/// HUD, whether worker tasks may be used, and the calls that move the player role, the camera, the
/// driving behaviour and vehicle poses. The game's registry implements it; the kit reaches it
/// through <see cref="Zelvo_SceneRegistry.Instance"/>.
/// </summary>
public interface IZelvo_SceneRegistry
{
    /// <summary>The vehicle the player drives; none while there is none.</summary>
    Zelvo_CarController? PlayerVehicle { get; }

    /// <summary>The most recently spawned vehicle camera; none while there is none.</summary>
    Zelvo_Camera? PlayerCamera { get; }

    /// <summary>The most recently spawned vehicle HUD; none while there is none.</summary>
    Zelvo_UIManager? PlayerCanvas { get; }

    /// <summary>Worker tasks may be used on this machine; false until the scene's probe has said so.</summary>
    bool MultithreadingSupported { get; }

    /// <summary>Makes <paramref name="playerVehicle"/> (none is accepted) the player vehicle and points the camera at it.</summary>
    void RegisterPlayer(Zelvo_CarController? playerVehicle);

    /// <summary>As <see cref="RegisterPlayer(Zelvo_CarController?)"/>, setting whether the player may control it.</summary>
    void RegisterPlayer(Zelvo_CarController? playerVehicle, bool isControllable);

    /// <summary>As <see cref="RegisterPlayer(Zelvo_CarController?, bool)"/>, starting or stopping its engine too.</summary>
    void RegisterPlayer(Zelvo_CarController? playerVehicle, bool isControllable, bool engineState);

    /// <summary>Takes the player role away from the player vehicle; the camera drops its target.</summary>
    void DeRegisterPlayer();

    /// <summary>Selects the driving behaviour preset <paramref name="behaviorIndex"/> for every vehicle.</summary>
    void SetBehavior(int behaviorIndex);

    /// <summary>Switches the vehicle camera to its next mode.</summary>
    void ChangeCamera();

    /// <summary>Teleports the player vehicle, stopping it.</summary>
    void Transport(Vector3 position, Quaternion rotation);

    /// <summary>Teleports <paramref name="vehicle"/>, stopping it; nothing happens without a vehicle.</summary>
    void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation);

    /// <summary>Teleports <paramref name="vehicle"/>, stopping it only when <paramref name="resetVelocity"/> is true.</summary>
    void Transport(Zelvo_CarController? vehicle, Vector3 position, Quaternion rotation, bool resetVelocity);
}
