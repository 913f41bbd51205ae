namespace CrumpleZone.Game.Garage;

/// <summary>The customisation panel's back button: it keeps the player in the panel while the cart holds anything.</summary>
public sealed class Brint_UI_CustomizationBackButton : Component
{
    /// <summary>The panel the button goes back to.</summary>
    public SceneObject? mainMenuPanel;

    /// <summary>
    /// The button's click: back to the main menu panel, unless the cart holds anything (then a notice asks
    /// to clear or buy it).
    /// </summary>
    public void OnClick()
    {
        var manager = Brint_SceneManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (manager.itemsInCart.Count > 0)
        {
            Brint_UI_Informer.Instance?.Info("You've left items in your cart, please clear or purchase the items!");
            return;
        }

        manager.OpenPanel(mainMenuPanel);
        manager.SetPanelTitleText("Main Menu");
    }
}
