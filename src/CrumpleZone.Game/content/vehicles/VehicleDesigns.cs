namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>Every vehicle design of the game, in the order the crash lab cycles through them and the garage lists them.</summary>
public static class VehicleDesigns
{
    /// <summary>The designs: hatchback, saloon, muscle car, pickup, police cruiser.</summary>
    public static readonly IReadOnlyList<VehicleDesignEntry> All =
    [
        new(CompactHatchback.DesignName, CompactHatchback.Create),
        new(Saloon.DesignName, Saloon.Create),
        new(MuscleCar.DesignName, MuscleCar.Create),
        new(PickupTruck.DesignName, PickupTruck.Create),
        new(PoliceCruiser.DesignName, PoliceCruiser.Create),
    ];

    /// <summary>The design of that name, or none.</summary>
    public static VehicleDesignEntry? Find(string name)
    {
        foreach (var entry in All)
        {
            if (entry.Name == name)
            {
                return entry;
            }
        }

        return null;
    }
}
