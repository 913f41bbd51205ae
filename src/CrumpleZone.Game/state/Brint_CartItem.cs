namespace CrumpleZone.Game.State;

/// <summary>
/// One thing the cart can sell. Each purchase button owns its record and the cart holds references
/// to those same records, so a price a button writes is the price the cart sums.
/// </summary>
[Serializable]
public sealed class Brint_CartItem
{
    /// <summary>What the item customises.</summary>
    public CartItemType itemType = CartItemType.Paint;

    /// <summary>The preference key whose presence marks the item bought.</summary>
    public string? saveKey;

    /// <summary>Price in the game's money; the purchase button that owns the record writes it.</summary>
    public int price = 0;
}
