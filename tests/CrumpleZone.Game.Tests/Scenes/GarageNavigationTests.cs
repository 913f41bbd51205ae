/*
 * Plays the garage and its shop without a pointer and checks where the focus stands, which panels
 * are shown and whether a quit was requested. The host starts in the garage scene, so the tests
 * load nothing themselves. Tap and Pad send a press frame and then a release frame, and the static
 * helpers look up the manager, the focus and the panels anew after each step.
 */
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>The garage and its shop played with the keyboard and a pad only, as the program registers them.</summary>
public sealed class GarageNavigationTests : IDisposable
{
    private readonly SceneTestHost _host = new(GarageScene.BuildIndex);

    public void Dispose() => _host.Dispose();

    private GameLoop Loop => _host.Loop;

    private static Brint_SceneManager Manager => Brint_SceneManager.Instance!;

    private static string? Focus => EventSystem.Current?.SelectedObject?.Name;

    /// <summary>
    /// False when no object of that name is found, and also when the object or one of its parents
    /// is inactive.
    /// </summary>
    private static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// The frame without the key ends the press, so two Taps of the same key count as two presses.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Frames(1, key);
        _host.Frames(1);
    }

    /// <summary>
    /// Frames takes keys only, so the button state is set in the frame's own callback: down for one
    /// frame, up for the next.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        foreach (bool down in new[] { true, false })
        {
            Loop.HostFrame(1f / 60f, () => Input.SetGamepadButton(0, button, down));
        }
    }

    [Fact]
    public void The_arrows_step_through_the_cars_from_the_car_row_and_the_focus_follows_select_and_buy()
    {
        Tap(Key.Right);
        Assert.Equal(1, Manager.selectedVehicleIndex);

        // The second car is on sale: the focus is on BUY, where SELECT stood.
        _host.Frames(1);
        Assert.Equal(GarageScene.PurchaseButtonName, Focus);

        Tap(Key.Left);
        _host.Frames(1);
        Assert.Equal(0, Manager.selectedVehicleIndex);
        Assert.Equal(GarageScene.SelectButtonName, Focus);

        Tap(Key.Down);
        Assert.Equal(GarageScene.CustomizeButtonName, Focus);
        Tap(Key.Down);
        Assert.Equal(GarageScene.SceneDropdownName, Focus);
        Tap(Key.Down);
        Assert.Equal(GarageScene.StartButtonName, Focus);
    }

    [Fact]
    public void Enter_in_the_shop_previews_an_option_and_puts_it_in_the_cart_and_Esc_goes_back_a_panel_at_a_time()
    {
        // Right and Left return to the first car, which is owned, with the focus on SELECT; from
        // there Down reaches CUSTOMIZE and Enter opens the shop.
        Tap(Key.Right);
        Tap(Key.Left);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(Shown("Customize Panel"));
        Assert.Equal("Paint_Stock", Focus);

        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal("Paint_Red", Focus);
        Assert.Equal([CartItemType.Paint], Manager.itemsInCart.Select(i => i.itemType));
        // The catalogue's list does not begin with the stock paint: the option to the right of
        // Paint_Stock is entry 0.
        Assert.Equal(ShopCatalogue.Paints[0].Color, Manager.currentVehicle!.Customizer!.PaintManager!.color);

        // With an item in the cart Esc is refused as BACK is; with the cart open it closes the cart first.
        SceneObject.Find("Cart Panel")!.SetActive(true);
        Tap(Key.Escape);
        Assert.False(Shown("Cart Panel"));
        Tap(Key.Escape);
        _host.Frames(1);
        Assert.True(Shown("Customize Panel"));
        Assert.True(Log.Contains("You've left items in your cart, please clear or purchase the items!"));

        // Emptying the cart takes away the reason for the refusal, so the same key now leaves the
        // shop.
        Manager.ClearCart();
        Tap(Key.Escape);
        _host.Frames(1);
        Assert.True(Shown("Main Panel"));
        Assert.Equal(GarageScene.SelectButtonName, Focus);
    }

    [Fact]
    public void Esc_on_the_main_panel_asks_quit_Esc_again_stays_and_Enter_quits()
    {
        Tap(Key.Escape);
        Assert.True(Shown(GarageMenus.QuitDialogName));
        Assert.Equal("Quit?", SceneObject.Find("Quit Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(GarageMenus.QuitButtonName, Focus);

        Tap(Key.Escape);
        Assert.False(Shown(GarageMenus.QuitDialogName));
        // Closing the dialog must not count as an answer: the loop has no quit request yet.
        Assert.False(Loop.QuitRequested);

        Tap(Key.Escape);
        // The dialog opens with the focus on its quit button, so Enter confirms without an arrow
        // key.
        Tap(Key.Enter);
        Assert.True(Loop.QuitRequested);
        Assert.True(Log.Contains("Quit from the garage."));
    }

    [Fact]
    public void A_pad_steps_the_cars_with_its_shoulders_asks_quit_with_B_and_quits_with_A()
    {
        Pad(GamepadButton.RightShoulder);
        Assert.Equal(1, Manager.selectedVehicleIndex);
        Pad(GamepadButton.LeftShoulder);
        Assert.Equal(0, Manager.selectedVehicleIndex);

        Pad(GamepadButton.East);
        Assert.True(Shown(GarageMenus.QuitDialogName));
        // South presses the focused button just as Enter does, so no move is needed once the
        // dialog is open.
        Pad(GamepadButton.South);
        Assert.True(Loop.QuitRequested);
    }
}
