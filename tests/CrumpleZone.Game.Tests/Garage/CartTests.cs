/*
 * Checks the garage's shopping cart from choosing an option to paying for it or clearing it.
 * Clicks on purchase and upgrade buttons put items in the manager's cart; buying takes the money,
 * records ownership and saves the car's loadout, while clearing takes the previews off the car
 * again. The constructor builds one garage with its buttons, rows and panels, and the tests share
 * it through the manager. Money, ownership and the loadout sit in the shared preference store,
 * which tests write to set a case up. Labels, rows and messages may need a frame or two to catch
 * up.
 */
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Garage;

/// <summary>
/// The cart on a one-car garage whose car carries an upgrade manager (350 N m, traction helper
/// 0.1, final drive 3.9), with a paint and a wheel purchase button, an engine upgrade button, the
/// cart rows under a content object with their template, the cart's purchase button and a main
/// menu panel.
/// </summary>
public sealed class CartTests : IDisposable
{
    private const float Dt = GarageRig.Dt;
    private static readonly ColorRgba Blue = new(0.1f, 0.2f, 0.8f, 1f);

    private readonly GarageRig _rig;
    private readonly Brint_UI_PurchaseItem _paintButton;
    private readonly Brint_UI_PurchaseItem _wheelButton;
    private readonly Zelvo_UI_Upgrade _engineButton;
    private readonly Brint_UI_PurchaseUpgrade _enginePrice;
    private readonly SceneObject _mainPanel;

    public CartTests()
    {
        // The upgrade manager is added in the callback that runs before the garage starts, so the
        // car already has it by then.
        _rig = new GarageRig([0], beforeStart: () =>
        {
            var customizer = Brint_PlayerVehicles.Instance!.playerVehicles[0].vehicle!.Customizer!;
            CatalogueRig.Child<Zelvo_VehicleUpgrade_UpgradeManager>(customizer.SceneObject, "Upgrades");
        });

        _paintButton = PurchaseButton("Paint Blue", CartItemType.Paint, "Paint_Blue", 1500);
        _wheelButton = PurchaseButton("Wheel A", CartItemType.Wheel, "Wheel_A", 800);
        (_engineButton, _enginePrice) = UpgradeButton(1000);

        _mainPanel = new SceneObject("Main Panel");
        _mainPanel.SetActive(false);
        Manager.panels = [_mainPanel];
        Manager.panelTitleText = new SceneObject("Title").AddComponent<Label>();

        Manager.cartItemsContent = new SceneObject("Cart Items");
        var row = new SceneObject("Cart Row");
        // The template row sits among the rows made from it, so code that counts or lists rows has
        // to allow for it.
        row.Transform.SetParent(Manager.cartItemsContent.Transform, false);
        var cartRow = row.AddComponent<Brint_UI_CartItem>();
        cartRow.itemNameText = Label(row, "Name");
        cartRow.priceText = Label(row, "Price");
        cartRow.optionNameText = Label(row, "Option");
        Manager.cartItemReference = cartRow;
        Manager.purchaseCartButton = new SceneObject("Purchase Cart");
        Label(Manager.purchaseCartButton, "Caption");
        Manager.cartPanel = new SceneObject("Cart Panel");
        // Closed at first; the tests that read the cart rows open it themselves.
        Manager.cartPanel.SetActive(false);

        // As the garage's cars are authored: the loadout is stored only by an explicit save.
        Customizer.autoSave = false;
    }

    public void Dispose() => _rig.Dispose();

    private Brint_SceneManager Manager => _rig.Manager;

    private Zelvo_CarController Car => Manager.currentVehicle!;

    private Zelvo_Customizer Customizer => Car.Customizer!;

    /// <summary>
    /// Holds the money, one key for each owned option and the saved loadout, so the tests can read
    /// results without going through the cart.
    /// </summary>
    private static PreferenceStore Store => PreferenceStore.Shared!;

    [Fact]
    public void A_second_paint_replaces_the_first_and_the_same_option_twice_leaves_one_item_last()
    {
        var red = new Brint_CartItem { itemType = CartItemType.Paint, saveKey = "Paint_Red", price = 500 };

        Manager.AddItemToCart(red);
        Manager.AddItemToCart(_wheelButton.item);
        Manager.AddItemToCart(_paintButton.item);
        // Blue takes red's place because both are paint, but it joins at the end: red, then red
        // and wheel, then wheel and blue.
        Assert.Equal([_wheelButton.item, _paintButton.item], Manager.itemsInCart);

        // Adding the same wheel again takes the old entry out and appends it, so the order turns
        // round and the count stays at two.
        Manager.AddItemToCart(_wheelButton.item);
        Assert.Equal([_paintButton.item, _wheelButton.item], Manager.itemsInCart);
    }

    [Fact]
    public void Removing_goes_by_type_and_an_owned_option_takes_the_pending_one_out()
    {
        Manager.AddItemToCart(_wheelButton.item);
        Manager.AddItemToCart(_paintButton.item);

        // This item has no key or price; its type is enough to find the paint in the cart.
        Manager.RemoveItemFromCart(new Brint_CartItem { itemType = CartItemType.Paint });
        Assert.Equal([_wheelButton.item], Manager.itemsInCart);

        // The key marks wheel B as owned. Choosing it means the player no longer wants the pending
        // wheel A, which goes without anything being added.
        Store.SetInt("Wheel_B", 1);
        Manager.CheckItemPurchased(new Brint_CartItem { itemType = CartItemType.Wheel, saveKey = "Wheel_B", price = 900 });
        Assert.Empty(Manager.itemsInCart);
    }

    [Fact]
    public void A_remove_button_takes_the_pending_item_of_its_type_out()
    {
        Manager.AddItemToCart(_wheelButton.item);
        Manager.AddItemToCart(_paintButton.item);
        var stock = new SceneObject("Stock Paint").AddComponent<Brint_UI_RemoveItem>();
        stock.item = new Brint_CartItem { itemType = CartItemType.Paint };

        stock.OnPointerClick(new PointerEventData());

        Assert.Equal([_wheelButton.item], Manager.itemsInCart);
    }

    [Fact]
    public void Buying_a_cart_that_costs_more_than_the_money_changes_nothing()
    {
        // The cart costs 1500 + 800 = 2300, so 2000 is 300 short.
        Store.SetInt("Money", 2000);
        Customizer.Paint(Blue);
        // Read after the paint preview, so that a later difference could come only from the
        // refused purchase.
        string saved = Store.GetString(Customizer.saveFileName, "");
        Click(_paintButton);
        Click(_wheelButton);

        Manager.PurchaseCart();
        // The message reaches the informer's label a frame after it is asked for.
        _rig.Loop.RunFrames(1, Dt);

        Assert.Equal("Not enough money to purchase the cart!", _rig.Informer.infoText!.Text);
        Assert.Equal(2000, Brint.GetMoney());
        Assert.Equal(2, Manager.itemsInCart.Count);
        Assert.False(Store.HasKey("Paint_Blue"));
        Assert.Equal(saved, Store.GetString(Customizer.saveFileName, ""));
        // A refusal leaves the preview on the car as well as the items in the cart.
        Assert.Equal(Blue, Customizer.PaintManager!.color);
    }

    [Fact]
    public void Buying_the_cart_charges_the_total_marks_the_items_saves_the_loadout_and_empties_the_cart()
    {
        // Exactly the total of 1500 + 800: having just enough is enough, and nothing is left.
        Store.SetInt("Money", 2300);
        Customizer.Paint(Blue);
        Click(_paintButton);
        Click(_wheelButton);
        Assert.True(_paintButton.pricePanel!.ActiveSelf);
        Assert.Equal("$1500", _paintButton.priceText!.Text);

        Manager.PurchaseCart();

        Assert.Equal(0, Brint.GetMoney());
        Assert.True(Store.HasKey("Paint_Blue"));
        Assert.True(Store.HasKey("Wheel_A"));
        Assert.Empty(Manager.itemsInCart);
        // The stored text must match the loadout as it is now, which shows that buying saves it
        // even with auto-save off.
        Assert.Equal(Json.ToJson(Customizer.loadout), Store.GetString(Customizer.saveFileName, ""));
        _rig.Loop.RunFrames(1, Dt);
        Assert.Equal("Customization saved!", _rig.Informer.infoText!.Text);
        foreach (var button in new[] { _paintButton, _wheelButton })
        {
            Assert.True(button.isPurchased);
            Assert.False(button.pricePanel!.ActiveSelf);
            Assert.Equal("", button.priceText!.Text);
        }

        // Bought for good: a button made later reads the key back, and choosing it again costs nothing.
        var later = PurchaseButton("Paint Blue Again", CartItemType.Paint, "Paint_Blue", 1500);
        Assert.True(later.CheckPurchase());
        Click(later);
        Assert.Empty(Manager.itemsInCart);
    }

    [Fact]
    public void The_cart_rows_follow_the_cart_and_the_purchase_button_shows_the_total_only_when_there_is_one()
    {
        Manager.cartPanel!.SetActive(true);
        Manager.AddItemToCart(_paintButton.item);
        Manager.AddItemToCart(_wheelButton.item);
        _rig.Loop.RunFrames(2, Dt);

        var rows = Rows();
        // The first text is the name of the item's type, and the second the option name given to
        // the button.
        Assert.Equal(["Paint", "Wheel"], rows.Select(r => r.itemNameText!.Text));
        Assert.Equal(["Paint Blue", "Wheel A"], rows.Select(r => r.optionNameText!.Text));
        Assert.Equal(["$ 1500", "$ 800"], rows.Select(r => r.priceText!.Text));
        // The template itself stays hidden; the visible rows are made from it.
        Assert.False(Manager.cartItemReference!.SceneObject.ActiveSelf);
        Assert.True(Manager.purchaseCartButton!.ActiveSelf);
        Assert.Equal("Purchase For\n$ 2300", Manager.purchaseCartButton.GetComponentInChildren<Label>()!.Text);

        Manager.ClearCart();
        _rig.Loop.RunFrames(2, Dt);

        // The search includes inactive objects, so the single row found is the template and the
        // rows made from it are gone.
        Assert.Single(Manager.cartItemsContent!.GetComponentsInChildren<Brint_UI_CartItem>(true));
        Assert.False(Manager.purchaseCartButton.ActiveSelf);
    }

    [Fact]
    public void Clearing_the_cart_drops_every_preview_and_puts_the_stock_parts_back()
    {
        // Taken before the upgrade, so that the end of the test can ask for exactly this torque
        // again.
        float stockTorque = Car.Engine!.maximumTorqueAsNM;
        Customizer.Paint(Blue);
        Customizer.ChangeWheels(1);
        ClickUpgrade();
        Click(_paintButton);
        Click(_wheelButton);
        // Makes sure the upgrade had an effect, or the equality after clearing would prove
        // nothing.
        Assert.True(Car.Engine.maximumTorqueAsNM > stockTorque);

        Manager.ClearCart();

        Assert.Empty(Manager.itemsInCart);
        // An index of -1 means that no custom wheel is fitted. Nothing has been bought in this
        // test, so clearing goes all the way back to stock.
        Assert.Equal(-1, Customizer.WheelManager!.wheelIndex);
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, Customizer.PaintManager!.color);
        Assert.Equal(0, Customizer.UpgradeManager!.EngineLevel);
        Assert.Equal(stockTorque, Car.Engine.maximumTorqueAsNM);

        // The upgrade button follows the level put back, and its price with it.
        _rig.Loop.RunFrames(1, Dt);
        Assert.Equal("0", _engineButton.levelText!.Text);
        Assert.Equal("$250", _enginePrice.priceText!.Text);
    }

    [Theory]
    [InlineData("0", "$250", 250)]
    [InlineData("2", "$750", 750)]
    [InlineData("4", "$1250", 1250)]
    public void An_upgrade_is_priced_by_the_level_its_label_shows(string level, string shown, int written)
    {
        // The text is written straight into the label while the car stays at level 0, which shows
        // that the price follows the label.
        _engineButton.levelText!.Text = level;

        Assert.False(_enginePrice.CheckPurchase());
        // With a base price of 1000 a step costs 250 × (level + 1): 250 at level 0, 750 at level 2
        // and 1250 at level 4.
        Assert.Equal(shown, _enginePrice.priceText!.Text);
        Assert.True(_enginePrice.pricePanel!.ActiveSelf);

        _enginePrice.OnPointerClick(new PointerEventData());
        // The click replaces the base price of 1000 in the item with the price of the step.
        Assert.Equal(written, _enginePrice.item.price);
        Assert.Equal([_enginePrice.item], Manager.itemsInCart);
    }

    [Fact]
    public void An_upgrade_at_the_top_hides_its_price_and_a_click_on_it_adds_nothing()
    {
        // Level 5 is the top. The check then answers true as it does for an owned option, since
        // there is no further step to sell.
        _engineButton.levelText!.Text = "5";

        Assert.True(_enginePrice.CheckPurchase());
        Assert.False(_enginePrice.pricePanel!.ActiveSelf);
        Assert.Equal("", _enginePrice.priceText!.Text);

        _enginePrice.OnPointerClick(new PointerEventData());
        Assert.Empty(Manager.itemsInCart);
        Assert.Equal(0, Manager.CartTotal());
    }

    [Theory]
    [InlineData(1, 250)]
    [InlineData(2, 250 + 500)]
    [InlineData(5, 250 + 500 + 750 + 1000 + 1250)]
    [InlineData(7, 250 + 500 + 750 + 1000 + 1250)]
    public void Several_steps_of_one_upgrade_in_one_cart_cost_the_sum_of_the_prices_they_showed(int clicks, int total)
    {
        int shown = 0;
        for (int i = 0; i < clicks; i++)
        {
            // Adds up the price on show before each click, counting 0 at the top, to compare with
            // what the cart charges.
            shown += _enginePrice.CheckPurchase() ? 0 : _enginePrice.UpgradePrice;
            ClickUpgrade();
        }

        Assert.Equal(total, shown);
        // However many steps are taken, the cart keeps one item and its price grows.
        Assert.Equal([_enginePrice.item], Manager.itemsInCart);
        Assert.Equal(total, Manager.CartTotal());
        Assert.Equal(Math.Min(clicks, 5), Customizer.UpgradeManager!.EngineLevel);
    }

    [Fact]
    public void Five_engine_steps_in_one_cart_cost_what_five_carts_of_one_step_cost()
    {
        Store.SetInt("Money", 10000);
        for (int i = 0; i < 5; i++)
        {
            ClickUpgrade();
        }

        Manager.PurchaseCart();
        // 250 + 500 + 750 + 1000 + 1250 = 3750.
        int oneCart = 10000 - Brint.GetMoney();
        Assert.Equal(5, Customizer.UpgradeManager!.EngineLevel);

        // The same five steps again on the car put back to stock, bought one cart at a time.
        Customizer.loadout.engineLevel = 0;
        // Setting the loadout field alone does not change the car; Initialize applies level 0 from
        // it.
        Customizer.UpgradeManager.Initialize();
        // The label needs this frame to fall back from 5 to 0. Until then the price button would
        // see the top level and add nothing.
        _rig.Loop.RunFrames(1, Dt);
        Store.SetInt("Money", 10000);
        for (int i = 0; i < 5; i++)
        {
            ClickUpgrade();
            Manager.PurchaseCart();
        }

        Assert.Equal(5, Customizer.UpgradeManager.EngineLevel);
        Assert.Equal(3750, oneCart);
        Assert.Equal(oneCart, 10000 - Brint.GetMoney());
    }

    [Fact]
    public void After_a_purchase_or_a_clear_the_next_step_is_charged_alone()
    {
        Store.SetInt("Money", 10000);
        ClickUpgrade();
        // Two steps cost 250 + 500 = 750.
        ClickUpgrade();
        Manager.PurchaseCart();
        Assert.Equal(10000 - 750, Brint.GetMoney());

        ClickUpgrade();
        // The third step costs 750 by itself, by chance the same as the first two together. Were
        // those still counted, the total would be 1500.
        Assert.Equal(750, Manager.CartTotal());
        Manager.ClearCart();
        // Lets the label return to the bought level 2. A click before that would price the step
        // from the level just cleared.
        _rig.Loop.RunFrames(1, Dt);
        ClickUpgrade();
        // The same 750 again shows that clearing goes back to the bought level and not to stock,
        // where a step costs 250.
        Assert.Equal(750, Manager.CartTotal());
    }

    [Fact]
    public void Two_engine_steps_leave_one_item_priced_at_both_steps_and_the_cart_sums_the_upgrades()
    {
        ClickUpgrade();
        ClickUpgrade();
        var speed = new Brint_CartItem { itemType = CartItemType.UpgradeSpeed, saveKey = "Upgrade_Speed", price = 400 };
        Manager.CheckUpgradePurchased(speed);

        Assert.Equal(2, Customizer.UpgradeManager!.EngineLevel);
        Assert.Equal("2", _engineButton.levelText!.Text);
        // This is the price of the third step, 250 × 3, and not the 250 + 500 held by the item;
        // the two happen to be equal.
        Assert.Equal("$750", _enginePrice.priceText!.Text);
        Assert.Equal(2, Manager.itemsInCart.Count);
        Assert.Equal(250 + 500, _enginePrice.item.price);
        // 750 for the two engine steps plus 400 for the speed upgrade.
        Assert.Equal(1150, Manager.CartTotal());
    }

    [Fact]
    public void The_back_button_keeps_the_player_in_the_panel_while_the_cart_holds_anything()
    {
        var back = new SceneObject("Back").AddComponent<Brint_UI_CustomizationBackButton>();
        back.mainMenuPanel = _mainPanel;
        // One pending item is enough to hold the player back.
        Manager.AddItemToCart(_paintButton.item);

        back.OnClick();
        _rig.Loop.RunFrames(1, Dt);
        Assert.Equal("You've left items in your cart, please clear or purchase the items!", _rig.Informer.infoText!.Text);
        Assert.False(_mainPanel.ActiveSelf);

        Manager.ClearCart();
        back.OnClick();
        Assert.True(_mainPanel.ActiveSelf);
        Assert.Equal("Main Menu", Manager.panelTitleText!.Text);
    }

    [Fact]
    public void The_upgraded_bars_show_the_car_at_the_top_level_whatever_its_level_now()
    {
        // Raises the car one step first, so bars that added the full upgrade on top of the present
        // level would come out too long.
        ClickUpgrade();
        _rig.Loop.RunFrames(1, Dt);

        Assert.Equal(0.68333f, Manager.vehicleStats_Engine_Upgraded!.FillAmount, 1e-4f);
        Assert.Equal(0.24f, Manager.vehicleStats_Handling_Upgraded!.FillAmount, 1e-4f);
        Assert.Equal(0.6861f, Manager.vehicleStats_Speed_Upgraded!.FillAmount, 1e-4f);
    }

    [Fact]
    public void A_cart_row_names_the_upgrade_by_the_levels_its_steps_reach()
    {
        Manager.cartPanel!.SetActive(true);
        ClickUpgrade();
        _rig.Loop.RunFrames(2, Dt);
        Assert.Equal(("UpgradeEngine", "Engine level 1"), (Rows().Single().itemNameText!.Text, Rows().Single().optionNameText!.Text));

        ClickUpgrade();
        ClickUpgrade();
        _rig.Loop.RunFrames(2, Dt);
        // Three steps in one cart, starting from level 0, reach levels 1 to 3 and are named as a
        // range.
        Assert.Equal("Engine levels 1-3", Rows().Single().optionNameText!.Text);

        // Bought, the next step starts from the level the car has now.
        Store.SetInt("Money", 10000);
        // Buying ends the range, so the next click is named as a single level, counted from 3.
        Manager.PurchaseCart();
        ClickUpgrade();
        _rig.Loop.RunFrames(2, Dt);
        Assert.Equal("Engine level 4", Rows().Single().optionNameText!.Text);
    }

    [Fact]
    public void A_bought_option_shows_owned_where_its_price_was()
    {
        var owned = new SceneObject("Owned");
        _paintButton.ownedMark = owned;
        // The check sets the mark as well as the price, so it has to run after the mark is
        // assigned.
        _paintButton.CheckPurchase();
        Assert.False(owned.ActiveSelf);

        Store.SetInt("Money", 5000);
        Click(_paintButton);
        Manager.PurchaseCart();

        // No frame runs after the purchase: buying itself must refresh the button.
        Assert.True(owned.ActiveSelf);
        Assert.False(_paintButton.pricePanel!.ActiveSelf);
    }

    /// <summary>
    /// Searches inactive rows too and leaves out the template, so the result matches the cart's
    /// items in order.
    /// </summary>
    private List<Brint_UI_CartItem> Rows() =>
        Manager.cartItemsContent!.GetComponentsInChildren<Brint_UI_CartItem>(true).Where(r => r != Manager.cartItemReference).ToList();

    private static Label Label(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Label>();
    }

    private static void Click(Brint_UI_PurchaseItem button) => button.OnPointerClick(new PointerEventData());

    // As the shop's upgrade button does: the price from the level shown, then the raise.
    private void ClickUpgrade()
    {
        // The order matters: raising first would move the label to level 1, and the click would
        // charge 500 for a step shown at 250.
        _enginePrice.OnPointerClick(new PointerEventData());
        _engineButton.OnClick();
    }

    private static Brint_UI_PurchaseItem PurchaseButton(string name, CartItemType type, string key, int price)
    {
        var o = new SceneObject(name);
        o.AddComponent<Button>();
        var panel = new SceneObject(name + " Price Panel");
        var text = Label(o, name + " Price");
        // The fields are filled in by the callback given to AddComponent, which keeps the item,
        // its price display and its name together.
        return o.AddComponent<Brint_UI_PurchaseItem>(p =>
        {
            p.item = new Brint_CartItem { itemType = type, saveKey = key, price = price };
            p.pricePanel = panel;
            p.priceText = text;
            p.optionName = name;
        });
    }

    private static (Zelvo_UI_Upgrade, Brint_UI_PurchaseUpgrade) UpgradeButton(int basePrice)
    {
        var o = new SceneObject("Engine Upgrade");
        var level = Label(o, "Level");
        var upgrade = o.AddComponent<Zelvo_UI_Upgrade>(u => u.levelText = level);
        var panel = new SceneObject("Engine Price Panel");
        var text = Label(o, "Engine Price");
        var price = o.AddComponent<Brint_UI_PurchaseUpgrade>(p =>
        {
            p.item = new Brint_CartItem { itemType = CartItemType.UpgradeEngine, saveKey = "Upgrade_Engine", price = basePrice };
            p.pricePanel = panel;
            p.priceText = text;
            p.optionName = "Engine";
        });
        // Rechecks the price whenever the level changes, so a second click without a frame in
        // between is already priced at the new level.
        upgrade.OnLevelChanged.AddListener(() => price.CheckPurchase());
        return (upgrade, price);
    }
}
