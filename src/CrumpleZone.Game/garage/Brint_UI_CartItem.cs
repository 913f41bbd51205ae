using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>One row of the cart list: the item's type name, beside it the option's own name, and its price.</summary>
public sealed class Brint_UI_CartItem : Component
{
    /// <summary>The cart item the row shows.</summary>
    public Brint_CartItem? item;

    /// <summary>Shows the item's type name.</summary>
    public Label? itemNameText;

    /// <summary>Shows the item's price, "$ " and the amount.</summary>
    public Label? priceText;

    /// <summary>The option's own name and level ("Racing Red", "Engine level 3"), optional.</summary>
    public Label? optionNameText;

    /// <summary>Shows <paramref name="optionName"/> beside the item's type.</summary>
    public void SetOptionName(string optionName)
    {
        if (optionNameText is not null)
        {
            optionNameText.Text = optionName;
        }
    }
    /// <summary>Shows <paramref name="newItem"/> in the row.</summary>
    public void SetItem(Brint_CartItem newItem)
    {
        item = newItem;
        if (itemNameText is not null)
        {
            itemNameText.Text = newItem.itemType.ToString();
        }

        if (priceText is not null)
        {
            priceText.Text = "$ " + newItem.price.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
