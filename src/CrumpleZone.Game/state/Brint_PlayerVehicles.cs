using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.State;

/// <summary>The catalogue of vehicles a player can own, in display order; an entry's index is its vehicle index everywhere.</summary>
public sealed class Brint_PlayerVehicles : DataAsset
{
    /// <summary>Name the asset is registered under in the resources.</summary>
    public const string ResourceName = "Brint_PlayerVehicles";

    private static Brint_PlayerVehicles? instance;

    /// <summary>The entries, in display order.</summary>
    public PlayerVehicle[] playerVehicles = [];

    /// <summary>The asset registered under <see cref="ResourceName"/>, or none; a failed load is tried again next time.</summary>
    public static Brint_PlayerVehicles? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Brint_PlayerVehicles>(ResourceName);
            }

            return instance;
        }
    }

    /// <summary>Appends an entry (the array is replaced by one a slot longer). For authoring tools; the game never calls it.</summary>
    public void AddNewVehicle(PlayerVehicle newVehicle)
    {
        var longer = new PlayerVehicle[playerVehicles.Length + 1];
        Array.Copy(playerVehicles, longer, playerVehicles.Length);
        longer[^1] = newVehicle;
        playerVehicles = longer;
    }

    /// <summary>
    /// One catalogue entry: the template to spawn, its price and the figures shown with it. The
    /// garage's statistics bars come from the spawned vehicle's components, not from these figures.
    /// </summary>
    [Serializable]
    public sealed class PlayerVehicle
    {
        /// <summary>Set by authoring tools once the entry was filled in; the game does not read it.</summary>
        public bool initialized = false;

        /// <summary>
        /// The template the garage and the spawner copy; an entry without one is unusable and logged.
        /// </summary>
        public Zelvo_CarController? vehicle;

        /// <summary>Below 1 the vehicle is free: the garage grants it the first time it is shown.</summary>
        public int price = 0;

        /// <summary>Engine torque shown in the catalogue, newton metres.</summary>
        public float engineTorque = 350f;

        /// <summary>Handling figure shown in the catalogue.</summary>
        public float handling = 0.1f;

        /// <summary>Top speed shown in the catalogue, km/h.</summary>
        public float speed = 240f;

        /// <summary>Engine torque multiplier of a fully upgraded car, shown in the catalogue.</summary>
        public float upgradedEngineEfficiency = 1.2f;

        /// <summary>Handling multiplier of a fully upgraded car, shown in the catalogue.</summary>
        public float upgradedHandlingEfficiency = 1.2f;

        /// <summary>Top speed multiplier of a fully upgraded car, shown in the catalogue.</summary>
        public float upgradedSpeedEfficiency = 1.2f;
    }
}
