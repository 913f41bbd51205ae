using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The price tag of an upgrade button: the price of the next step grows with the level the
/// button's label shows (a quarter of 1.5 × the base price per step, 1.5 × at the top), and a
/// click writes that price into the upgrade's cart item and hands it to the cart, in place of
/// the pending item of its type.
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

    private int defaultPrice;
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

        CheckPurchase();
        item.price = UpgradePrice;
        Brint_SceneManager.Instance?.CheckUpgradePurchased(item);
    }
}
