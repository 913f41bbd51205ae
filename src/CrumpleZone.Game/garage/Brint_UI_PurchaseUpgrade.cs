using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The price tag of an upgrade button: the price of the next step grows with the level the
/// button's label shows ((level + 1) sixths of 1.5 × the base price), and a
/// click adds that price to the upgrade's cart item (the sum of the steps taken in this cart)
/// and hands it to the cart. At the top level a click adds nothing.
/// </summary>
public sealed class Brint_UI_PurchaseUpgrade : Component, IPointerClickHandler
{
    /// <summary>The cart item of the upgrade; a click writes the next step's price into it.</summary>
    public Brint_CartItem item = new();

    /// <summary>The top level; the price hides there (5 by default).</summary>
    public int maximumLevel = 5;

    /// <summary>The price tag, hidden at the top level.</summary>
    public SceneObject? pricePanel;

    /// <summary>Shows "$" and the next step's price.</summary>
    public Label? priceText;

    /// <summary>The upgrade is at the top level.</summary>
    public bool isUpgraded;

    /// <summary>The upgrade's own name, which the cart shows with the levels its steps reach ("Engine level 3").</summary>
    public string optionName = "";

    private int defaultPrice;
    private int _firstPendingLevel;
    private int _labelFrom = -1;
    private int _labelTo = -1;
    private string _cartLabel = "";
    private Zelvo_UI_Upgrade? button;

    /// <summary>The level the upgrade button's label shows; 0 while it shows no whole number.</summary>
    public int UpgradeLevel
    {
        get
        {
            string text = button?.levelText?.Text ?? "";
            return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level) ? level : 0;
        }
    }

    /// <summary>The price of the next step at <see cref="UpgradeLevel"/>.</summary>
    public int UpgradePrice
    {
        get
        {
            float t = Math.Clamp((UpgradeLevel + 1) / 6f, 0f, 1f);
            return (int)(defaultPrice * 1.5f * t);
        }
    }

    /// <summary>Finds the upgrade button and keeps the item's price as the base price.</summary>
    protected override void OnCreate()
    {
        button = GetComponent<Zelvo_UI_Upgrade>();
        defaultPrice = item.price;
    }

    /// <summary>Shows the next step's price, or hides it at the top level.</summary>
    protected override void OnEnabled() => CheckPurchase();

    /// <summary>Finds the upgrade button and nothing else.</summary>
    public void Refresh()
    {
        if (!EngineObject.IsLive(button))
        {
            button = GetComponent<Zelvo_UI_Upgrade>();
        }
    }

    /// <summary>Shows the next step's price, or hides it at the top level; true when the upgrade is complete.</summary>
    public bool CheckPurchase()
    {
        Refresh();
        if (!EngineObject.IsLive(button))
        {
            return false;
        }

        int level = UpgradeLevel;
        isUpgraded = level >= maximumLevel;
        bool showPrice = level < maximumLevel;
        if (pricePanel is not null && pricePanel.ActiveSelf != showPrice)
        {
            pricePanel.SetActive(showPrice);
        }

        if (priceText is not null)
        {
            priceText.Text = isUpgraded ? "" : "$" + UpgradePrice.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        }

        return isUpgraded;
    }

    /// <summary>
    /// A click on the upgrade: writes the next step's price into the item and hands it to the cart; nothing
    /// while the button is off.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        Refresh();
        if (!EngineObject.IsLive(button) || !button.IsActiveAndEnabled || !SceneObject.ActiveSelf)
        {
            return;
        }

        // A step at the top would buy nothing. Each step is charged what it showed, so a cart
        // holding several steps of this upgrade costs what they would cost bought one by one.
        if (CheckPurchase())
        {
            return;
        }

        var manager = Brint_SceneManager.Instance;
        bool stepsPending = manager is not null && manager.itemsInCart.Contains(item);
        if (!stepsPending)
        {
            _firstPendingLevel = UpgradeLevel;
        }

        item.price = (stepsPending ? item.price : 0) + UpgradePrice;
        manager?.CheckUpgradePurchased(item);
    }

    /// <summary>
    /// The cart's name for the steps waiting in it: "Engine level 3" for one, "Engine levels 2-4"
    /// for several, from the level the first step started at to the level the label shows now.
    /// </summary>
    public string CartLabel
    {
        get
        {
            int from = _firstPendingLevel + 1;
            int to = Math.Max(UpgradeLevel, from);
            if (from != _labelFrom || to != _labelTo)
            {
                _labelFrom = from;
                _labelTo = to;
                var culture = System.Globalization.CultureInfo.InvariantCulture;
                _cartLabel = from == to
                    ? optionName + " level " + to.ToString(culture)
                    : optionName + " levels " + from.ToString(culture) + "-" + to.ToString(culture);
            }

            return _cartLabel;
        }
    }
}
