namespace CrumpleZone.Game.State;

/// <summary>What a cart item customises; the member names are shown as they are in the cart list.</summary>
public enum CartItemType
{
    Paint = 0,
    Wheel = 1,
    Spoiler = 2,
    Decal = 3,
    Neon = 4,
    UpgradeEngine = 5,
    UpgradeHandling = 6,
    UpgradeSpeed = 7,
}
