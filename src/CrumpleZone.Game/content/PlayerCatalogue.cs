using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>
/// The garage's catalogue: the five road cars in showroom order, each template marked as one the
/// player can own, priced by the <see cref="EconomyTable"/>. The hatchback is every player's first
/// car; the saloon is within a new player's money, the rest take saving up.
/// </summary>
public static class PlayerCatalogue
{
    private static readonly (string Design, float TopSpeed)[] Entries =
    [
        (CompactHatchback.DesignName, 145f),
        (Saloon.DesignName, 178f),
        (MuscleCar.DesignName, 217f),
        (PickupTruck.DesignName, 194f),
        (PoliceCruiser.DesignName, 198f),
    ];

    /// <summary>
    /// Builds the catalogue: one template per design with its ownership marker, price and shown figures.
    /// </summary>
    public static Brint_PlayerVehicles Create()
    {
        var catalogue = DataAsset.Create<Brint_PlayerVehicles>();
        var entries = new Brint_PlayerVehicles.PlayerVehicle[Entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (designName, topSpeed) = Entries[i];
            var template = VehicleDesigns.Find(designName)!.Create();
            // Keys without blanks, so tools and scripts can name them.
            var marker = template.AddComponent<Brint_Player>();
            marker.vehicleSaveName = "Player_" + designName.Replace(" ", "", StringComparison.Ordinal);
            marker.AuthoringValidate();
            var controller = template.GetComponent<Zelvo_CarController>()!;
            entries[i] = new Brint_PlayerVehicles.PlayerVehicle
            {
                initialized = true,
                vehicle = controller,
                price = EconomyTable.PriceOf(designName),
                engineTorque = controller.Engine?.maximumTorqueAsNM ?? 0f,
                handling = controller.Stability?.tractionHelperStrength ?? 0f,
                speed = topSpeed,
            };
        }

        catalogue.playerVehicles = entries;
        return catalogue;
    }
}
