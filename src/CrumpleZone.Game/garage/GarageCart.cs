using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The garage's shopping cart, worked on for <see cref="Brint_SceneManager"/>, which holds the
/// items (<see cref="Brint_SceneManager.itemsInCart"/>) and the cart's panel and keeps the cart
/// operations: at most one item of each type, the total, the purchase that charges it and marks
/// its items bought, and the rows and total label that show it. Its per-frame work allocates
/// nothing once the rows exist.
/// </summary>
public sealed class GarageCart
{
    private readonly Brint_SceneManager _owner;

    // Kept between frames so that the per-frame rebuild finds its rows without a new list.
    private readonly List<Brint_UI_CartItem> _rows = new();
    private readonly List<Brint_UI_PurchaseItem> _purchaseItems = new();
    private readonly List<Brint_UI_PurchaseUpgrade> _purchaseUpgrades = new();
    private int _shownTotal = int.MinValue;
    private string _totalText = "";

    /// <summary>The cart of <paramref name="owner"/>'s items.</summary>
    public GarageCart(Brint_SceneManager owner)
    {
        _owner = owner;
    }

    private List<Brint_CartItem> Items => _owner.itemsInCart;

    /// <summary>Puts <paramref name="item"/> into the cart in place of the pending item of its type, at the end.</summary>
    public void Add(Brint_CartItem item)
    {
        RemoveOfType(item.itemType);
        Items.Remove(item);
        Items.Add(item);
    }

    /// <summary>Takes the pending item of <paramref name="item"/>'s type out of the cart.</summary>
    public void Remove(Brint_CartItem item)
    {
        RemoveOfType(item.itemType);
        Items.Remove(item);
    }

    /// <summary>
    /// An item whose bought key <paramref name="boughtKey"/> is in the store costs nothing and drops
    /// the pending item of its type; any other goes into the cart.
    /// </summary>
    public void AddUnlessBought(Brint_CartItem item, string? boughtKey)
    {
        if (boughtKey is { Length: > 0 } && PreferenceStore.Shared.HasKey(boughtKey))
        {
            Remove(item);
        }
        else
        {
            Add(item);
        }
    }

    /// <summary>The sum of the prices in the cart.</summary>
    public int Total()
    {
        int total = 0;
        foreach (var item in Items)
        {
            if (item is not null)
            {
                total += item.price;
            }
        }

        return total;
    }

    /// <summary>
    /// Buys the cart when the money reaches its total: charges it, marks each item bought and has
    /// <paramref name="saveLoadout"/> store the previewed loadout in the same transaction, then
    /// empties the cart. Returns false, changing nothing, when the money falls short.
    /// </summary>
    public bool Purchase(Action saveLoadout)
    {
        int total = Total();
        if (Brint.GetMoney() < total)
        {
            return false;
        }

        // Money, the bought keys and the loadout land in one transaction, handed to the writer at once.
        using (PreferenceStore.Shared.BeginBatch())
        {
            Brint.ChangeMoney(-total);
            foreach (var item in Items)
            {
                if (item?.saveKey is { Length: > 0 } key)
                {
                    PreferenceStore.Shared.SetInt(key, 1);
                }
            }

            saveLoadout();
        }

        _ = PreferenceStore.Shared.SaveAsync();
        Items.Clear();
        RefreshPurchaseButtons();
        return true;
    }

    /// <summary>Every purchase button of the open scenes, hidden ones too, looks again at whether its item is bought.</summary>
    public void RefreshPurchaseButtons()
    {
        FindPurchaseButtons();
        foreach (var button in _purchaseItems)
        {
            button.CheckPurchase();
        }

        foreach (var button in _purchaseUpgrades)
        {
            button.CheckPurchase();
        }
    }

    private void FindPurchaseButtons()
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            _purchaseItems.Clear();
            _purchaseUpgrades.Clear();
            return;
        }

        loop.FindAll(_purchaseItems, includeInactive: true);
        loop.FindAll(_purchaseUpgrades, includeInactive: true);
    }

    // The name the purchase button holding the record gives it; empty for a record no button holds.
    private string OptionName(Brint_CartItem item)
    {
        foreach (var button in _purchaseItems)
        {
            if (button.item == item)
            {
                return button.optionName;
            }
        }

        foreach (var button in _purchaseUpgrades)
        {
            if (button.item == item)
            {
                return button.CartLabel;
            }
        }

        return "";
    }

    /// <summary>Rebuilds the cart rows from the cart under the owner's content object and shows the total on its purchase button.</summary>
    public void ShowRows()
    {
        var content = _owner.cartItemsContent;
        if (content is null || !content.IsAlive)
        {
            return;
        }

        var template = EngineObject.IsLive(_owner.cartItemReference) ? _owner.cartItemReference.SceneObject : null;
        content.GetComponentsInChildren(_rows, includeInactive: true);
        foreach (var row in _rows)
        {
            if (row.SceneObject != template)
            {
                SceneObject.Destroy(row.SceneObject);
            }
            else if (template.ActiveSelf)
            {
                template.SetActive(false);
            }
        }

        if (template is not null)
        {
            FindPurchaseButtons();
            foreach (var item in Items)
            {
                var copy = SceneObject.Instantiate(template, content.Transform);
                copy.SetActive(true);
                if (copy.GetComponent<Brint_UI_CartItem>() is { } row)
                {
                    row.SetItem(item);
                    row.SetOptionName(OptionName(item));
                }
            }
        }

        var purchaseButton = _owner.purchaseCartButton;
        if (purchaseButton is null)
        {
            return;
        }

        int total = Total();
        bool show = total > 0;
        if (purchaseButton.ActiveSelf != show)
        {
            purchaseButton.SetActive(show);
        }

        if (show)
        {
            if (total != _shownTotal)
            {
                _shownTotal = total;
                _totalText = "Purchase For\n$ " + total.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            }

            var label = purchaseButton.GetComponentInChildren<Label>(false);
            if (label is not null)
            {
                label.Text = _totalText;
            }
        }
    }

    private void RemoveOfType(CartItemType type)
    {
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && item.itemType == type)
            {
                items.RemoveAt(i);
                return;
            }
        }
    }
}
