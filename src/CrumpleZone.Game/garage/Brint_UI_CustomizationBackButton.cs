namespace CrumpleZone.Game.Garage;

/// <summary>The customisation panel's back button: it keeps the player in the panel while the cart holds anything.</summary>
public sealed class Brint_UI_CustomizationBackButton : Component
{
    public SceneObject? mainMenuPanel;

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
