namespace CrumpleZone.Game.State;

/// <summary>What a cart item customises; the member names are shown as they are in the cart list.</summary>
public enum CartItemType
{
    /// <summary>A paint colour.</summary>
    Paint = 0,

    /// <summary>A wheel set.</summary>
    Wheel = 1,

    /// <summary>A spoiler.</summary>
    Spoiler = 2,

    /// <summary>A decal.</summary>
    Decal = 3,

    /// <summary>A neon colour.</summary>
    Neon = 4,

    /// <summary>One engine upgrade level.</summary>
    UpgradeEngine = 5,

    /// <summary>One handling upgrade level.</summary>
    UpgradeHandling = 6,

    /// <summary>One top speed upgrade level.</summary>
    UpgradeSpeed = 7,
}
