using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>A button that takes the pending item of <see cref="item"/>'s type out of the cart (a "stock" or "none" option).</summary>
public sealed class Brint_UI_RemoveItem : Component, IPointerClickHandler
{
    /// <summary>The item whose type is taken out of the cart.</summary>
    public Brint_CartItem item = new();

    /// <summary>A click: takes the pending item of <see cref="item"/>'s type out of the cart.</summary>
    public void OnPointerClick(PointerEventData eventData) => Brint_SceneManager.Instance?.RemoveItemFromCart(item);
}
