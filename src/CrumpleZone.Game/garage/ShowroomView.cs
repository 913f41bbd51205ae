namespace CrumpleZone.Game.Garage;

/// <summary>Which side of the shown car the showroom camera turns to while the shop is open.</summary>
public enum ShowroomView
{
    /// <summary>The whole car, circling on its own.</summary>
    Whole = 0,

    /// <summary>Front three-quarter: paint and the upgrades.</summary>
    Front = 1,

    /// <summary>Rear three-quarter, from a little above: spoilers.</summary>
    Rear = 2,

    /// <summary>Straight at the right flank: decals.</summary>
    Side = 3,

    /// <summary>Close on the front right wheel: wheel sets.</summary>
    Wheel = 4,

    /// <summary>From above, with the floor round the car: neon.</summary>
    Floor = 5,
}
