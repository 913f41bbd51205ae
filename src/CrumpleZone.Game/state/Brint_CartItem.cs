namespace CrumpleZone.Game.State;

/// <summary>
/// One thing the cart can sell. Each purchase button owns its record and the cart holds references
/// to those same records, so a price a button writes is the price the cart sums.
/// </summary>
[Serializable]
public sealed class Brint_CartItem
{
    public CartItemType itemType = CartItemType.Paint;

    /// <summary>The preference key whose presence marks the item bought.</summary>
    public string? saveKey;
    public int price = 0;
}
