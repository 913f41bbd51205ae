using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The price tag of a one-time customisation option, on the option's button: shows "$" and the
/// price until the item's key exists (then <see cref="ownedMark"/>), and a click hands the item
/// to the cart (or, once bought, takes the pending item of its type out).
/// </summary>
public sealed class Brint_UI_PurchaseItem : Component, IPointerClickHandler
{
    /// <summary>The item the button sells; its save key marks it bought.</summary>
    public Brint_CartItem item = new();

    /// <summary>The price tag, hidden once the item is bought.</summary>
    public SceneObject? pricePanel;

    /// <summary>Shows "$" and the price.</summary>
    public Label? priceText;

    /// <summary>The item's key exists: it is bought.</summary>
    public bool isPurchased;

    /// <summary>The option's own name, which the cart shows beside the item's type ("Racing Red").</summary>
    public string optionName = "";

    /// <summary>Shown in place of the price once the item is bought (optional).</summary>
    public SceneObject? ownedMark;

    private Button? button;

    /// <summary>Finds the button and shows whether the item is bought.</summary>
    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        CheckPurchase();
    }

    /// <summary>Shows whether the item is bought.</summary>
    protected override void OnEnabled() => CheckPurchase();

    /// <summary>Reads whether the item is bought and shows or hides its price; true when bought.</summary>
    public bool CheckPurchase()
    {
        isPurchased = item.saveKey is { Length: > 0 } key && PreferenceStore.Shared.HasKey(key);
        if (pricePanel is not null && pricePanel.ActiveSelf == isPurchased)
        {
            pricePanel.SetActive(!isPurchased);
        }

        if (ownedMark is not null && ownedMark.ActiveSelf != isPurchased)
        {
            ownedMark.SetActive(isPurchased);
        }

        if (priceText is not null)
        {
            priceText.Text = isPurchased ? "" : "$" + item.price.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        }

        return isPurchased;
    }

    /// <summary>
    /// A click on the option: hands the item to the cart, or takes the pending item of its type out once
    /// bought; nothing while the button is off.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!EngineObject.IsLive(button) || !button.Interactable || !SceneObject.ActiveSelf)
        {
            return;
        }

        CheckPurchase();
        Brint_SceneManager.Instance?.CheckItemPurchased(item);
    }
}
