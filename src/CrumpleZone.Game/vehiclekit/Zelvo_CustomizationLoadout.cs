namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// What a player has chosen for one vehicle: paint, wheels, spoiler, decal, neon and the upgrade
/// levels. Stored as JSON under the customizer's save file name; a member a save lacks keeps the
/// "nothing chosen" value it has here, so saves written before a member existed still read.
/// </summary>
[Serializable]
public sealed class Zelvo_CustomizationLoadout
{
    /// <summary>The colour that means "no paint chosen": the stock paint stays.</summary>
    public static readonly ColorRgba NoColor = new(1f, 1f, 1f, 0f);

    /// <summary>Highest level of each upgrade.</summary>
    public const int MaximumUpgradeLevel = 5;

    /// <summary>The body colour chosen; <see cref="NoColor"/> keeps the stock paint.</summary>
    public ColorRgba paint = NoColor;

    /// <summary>Index into the wheel manager's sets; -1 keeps the stock wheels.</summary>
    public int wheel = -1;

    /// <summary>Index into the spoiler manager's spoilers; -1 fits none.</summary>
    public int spoiler = -1;

    /// <summary>Index into the decal manager's decals; -1 shows none.</summary>
    public int decal = -1;

    /// <summary>The neon colour chosen; <see cref="NoColor"/> shows no neon.</summary>
    public ColorRgba neon = NoColor;

    /// <summary>Engine upgrade level, 0 (stock) to <see cref="MaximumUpgradeLevel"/>.</summary>
    public int engineLevel = 0;

    /// <summary>Handling upgrade level, 0 (stock) to <see cref="MaximumUpgradeLevel"/>.</summary>
    public int handlingLevel = 0;

    /// <summary>Brake upgrade level, 0 (stock) to <see cref="MaximumUpgradeLevel"/>.</summary>
    public int brakeLevel = 0;

    /// <summary>Top speed upgrade level, 0 (stock) to <see cref="MaximumUpgradeLevel"/>.</summary>
    public int speedLevel = 0;

    /// <summary>
    /// Whether every member holds something this vehicle can show: colours with channels in
    /// [0, 1], indices from -1 and, for wheels, below <paramref name="wheelSetCount"/>, levels
    /// from 0 to <see cref="MaximumUpgradeLevel"/>. <paramref name="problem"/> names the first fault.
    /// </summary>
    public bool IsValid(int wheelSetCount, out string problem)
    {
        problem = !IsColor(paint) ? "paint is not a colour"
            : !IsColor(neon) ? "neon is not a colour"
            : wheel < -1 || wheel >= wheelSetCount ? $"wheel {wheel} is not one of the {wheelSetCount} wheel sets"
            : spoiler < -1 ? $"spoiler {spoiler} is below -1"
            : decal < -1 ? $"decal {decal} is below -1"
            : !IsLevel(engineLevel) || !IsLevel(handlingLevel) || !IsLevel(brakeLevel) || !IsLevel(speedLevel) ? $"an upgrade level is outside 0 to {MaximumUpgradeLevel}"
            : "";
        return problem.Length == 0;
    }

    private static bool IsColor(ColorRgba c) => In01(c.R) && In01(c.G) && In01(c.B) && In01(c.A);

    // Written as a range test so that NaN fails it.
    private static bool In01(float v) => v is >= 0f and <= 1f;

    private static bool IsLevel(int level) => level is >= 0 and <= MaximumUpgradeLevel;
}
