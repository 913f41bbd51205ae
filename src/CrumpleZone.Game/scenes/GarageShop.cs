/*
 * Builds the customisation panel and the cart panel under the canvas, both hidden, and connects
 * them to the garage's scene manager, main garage panel and navigation. Build works down the shop
 * panel with a running y: Section draws a heading, Row turns a catalogue array into Option tiles,
 * and UpgradeRow draws one upgrade. BuildCart makes the cart and stores its parts in the manager's
 * fields, so it has to run before the navigation fields are filled from them. Nothing here runs
 * per frame: afterwards the attached components and the button listeners do the work, sharing the
 * objects they were handed.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;
using static CrumpleZone.Engine.UI.UIKit;
using static CrumpleZone.Game.Scenes.GarageScene;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The garage's customisation shop: a panel in the main panel's place with rows of paint
/// swatches, wheels, spoilers, decals and neon colours, each showing its price until bought, the
/// four upgrades with their levels, back and the cart button; and the cart panel on the right
/// with one row per item, clear and purchase. Every option previews on the shown car at once.
/// </summary>
public static class GarageShop
{
    /// <summary>Object name of the back button; scripts reach it with "click BackButton".</summary>
    public const string BackButtonName = "BackButton";

    /// <summary>Object name of the cart button; scripts reach it with "click CartButton".</summary>
    public const string CartButtonName = "CartButton";

    /// <summary>Object name of the close cart button; scripts reach it with "click CloseCartButton".</summary>
    public const string CloseCartButtonName = "CloseCartButton";

    /// <summary>Object name of the clear cart button; scripts reach it with "click ClearCartButton".</summary>
    public const string ClearCartButtonName = "ClearCartButton";

    /// <summary>
    /// Object name of the purchase cart button; scripts reach it with "click PurchaseCartButton".
    /// </summary>
    public const string PurchaseCartButtonName = "PurchaseCartButton";

    /// <summary>
    /// Backs both the price and the OWNED captions; partly transparent, so some of the tile's
    /// colour shows through.
    /// </summary>
    private static readonly ColorRgba Badge = new(0f, 0f, 0f, 0.55f);
    private static readonly ColorRgba Gold = new(0.98f, 0.86f, 0.4f, 1f);
    private static readonly ColorRgba OwnedColor = new(0.45f, 0.85f, 0.55f, 1f);

    /// <summary>Builds both panels (hidden) and wires the cart to <paramref name="manager"/>; returns the shop panel.</summary>
    public static SceneObject Build(SceneObject canvas, Brint_SceneManager manager, SceneObject mainPanel, GaragePanel garagePanel, GarageNavigation navigation)
    {
        var shop = Rect(canvas, "Customize Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f), new Vector2(560f, 1000f)).SceneObject;
        // Hidden before anything is added, so every purchase button reads its fields when the panel first opens.
        shop.SetActive(false);
        Round(shop.AddComponent<Image>(), PanelColor, 18f);
        Rect(shop, "Title Rule").Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 84f), new Vector2(480f, 2f)).SceneObject.AddComponent<Image>().Color = new ColorRgba(1f, 1f, 1f, 0.08f);

        // Top edge of the next thing to place. Section adds 28 for the heading and each row adds
        // 76, a 64 high tile and a gap of 12: the PAINT heading is at 100, its tiles at 128, and
        // the WHEELS heading at 204.
        float y = 100f;
        Section(shop, "PAINT", ref y);
        Row(shop, "Paint_Stock", "STOCK", ShopCatalogue.Paints, CartItemType.Paint, Zelvo_CustomizationKind.Paint, ShowroomView.Front, swatches: true, y);
        y += 76f;
        Section(shop, "WHEELS", ref y);
        Row(shop, "Wheel_Stock", "STOCK", ShopCatalogue.Wheels, CartItemType.Wheel, Zelvo_CustomizationKind.Wheel, ShowroomView.Wheel, swatches: false, y);
        y += 76f;
        Section(shop, "SPOILER", ref y);
        Row(shop, "Spoiler_None", "NONE", ShopCatalogue.Spoilers, CartItemType.Spoiler, Zelvo_CustomizationKind.Spoiler, ShowroomView.Rear, swatches: false, y);
        y += 76f;
        Section(shop, "DECAL", ref y);
        Row(shop, "Decal_None", "NONE", ShopCatalogue.Decals, CartItemType.Decal, Zelvo_CustomizationKind.Decal, ShowroomView.Side, swatches: false, y);
        y += 76f;
        Section(shop, "NEON", ref y);
        Row(shop, "Neon_None", "OFF", ShopCatalogue.Neons, CartItemType.Neon, Zelvo_CustomizationKind.Neon, ShowroomView.Floor, swatches: true, y);

        y += 76f;
        Section(shop, "UPGRADES", ref y);
        // The heading above leaves y at 648. The four rows are 58 apart and 50 high, so the last
        // starts at 822 and ends at 872, clear of the bottom buttons at 896. A further section or
        // upgrade needs those buttons and the panel's height moved too.
        UpgradeRow(shop, ShopCatalogue.EngineName, Zelvo_UpgradeClass.Engine, CartItemType.UpgradeEngine, 2000, y);
        UpgradeRow(shop, ShopCatalogue.HandlingName, Zelvo_UpgradeClass.Handling, CartItemType.UpgradeHandling, 1600, y + 58f);
        // A null cart type makes UpgradeRow leave out the purchase component and show FREE, so the
        // base price of 0 is not read.
        UpgradeRow(shop, "Brakes", Zelvo_UpgradeClass.Brake, null, 0, y + 116f);
        UpgradeRow(shop, ShopCatalogue.SpeedName, Zelvo_UpgradeClass.Speed, CartItemType.UpgradeSpeed, 2400, y + 174f);

        // Built before the buttons below because their listeners capture the cart, and because
        // this call sets manager.purchaseCartButton, which the navigation copies further down.
        var cart = BuildCart(canvas, manager, garagePanel);
        var back = Button(shop, BackButtonName, "BACK", new Vector2(40f, 896f), new Vector2(150f, 72f), ButtonColor, 26f);
        var backRule = back.SceneObject.AddComponent<Brint_UI_CustomizationBackButton>();
        backRule.mainMenuPanel = mainPanel;
        back.OnClick.AddListener(backRule.OnClick);
        // Added after backRule.OnClick because it looks at the state that handler leaves: the cart
        // closes only when the shop is hidden by then. If the shop is still showing, the cart
        // stays as it was.
        back.OnClick.AddListener(() =>
        {
            if (!shop.ActiveSelf && cart.ActiveSelf)
            {
                cart.SetActive(false);
            }
        });

        var openCart = Button(shop, CartButtonName, "CART", new Vector2(206f, 896f), new Vector2(314f, 72f), Accent, 26f);
        // The same button opens and closes the cart, depending on whether it is active at the
        // click.
        openCart.OnClick.AddListener(() => cart.SetActive(!cart.ActiveSelf));
        garagePanel.cartCaption = openCart.SceneObject.GetComponentInChildren<Label>(true);
        garagePanel.shopPanel = shop;
        navigation.shopPanel = shop;
        navigation.cartPanel = cart;
        navigation.backButton = back;
        // Found by object name, so the text must match the free name given to the paint row above.
        // If either is renamed alone, the lookup gives null and the field is left null without an
        // error.
        navigation.firstShopOption = shop.Transform.Find("Paint_Stock")?.SceneObject;
        navigation.cartButton = openCart.SceneObject;
        // Filled in by BuildCart; read any earlier, it would not yet hold the new button.
        navigation.purchaseCartButton = manager.purchaseCartButton;
        navigation.closeCartButton = cart.Transform.Find(CloseCartButtonName)?.SceneObject;
        return shop;
    }

    /// <summary>
    /// Writes a heading at y and moves the caller's y past it, 24 for the text and 4 of space, so
    /// that on return y is the top edge for the row's tiles.
    /// </summary>
    private static void Section(SceneObject panel, string title, ref float y)
    {
        var caption = Text(panel, title + " Heading", new Vector2(40f, y), new Vector2(480f, 24f), 20f, TextAlignment.MiddleLeft, Muted);
        caption.Text = title;
        caption.Bold = true;
        y += 28f;
    }

    // The free option first (stock or none), then the catalogue's, each named after its bought key ("Paint_Blue").
    private static void Row(SceneObject panel, string freeName, string freeCaption, ShopCatalogue.Option[] options, CartItemType type,
        Zelvo_CustomizationKind kind, ShowroomView view, bool swatches, float y)
    {
        // One more than the catalogue holds, for the free option; Option divides the panel's width
        // by this number, so it must cover every slot used.
        int count = options.Length + 1;
        // A null save key is what marks the free option in Option. Its choose callback sets the
        // kind alone, leaving the preview's index and colour at their defaults.
        Option(panel, freeName, freeCaption, null, 0, count, y, type, null, 0, "", view, c => c.kind = kind);
        for (int i = 0; i < options.Length; i++)
        {
            var option = options[i];
            // Only the object name loses the prefix, so "Customization_Paint_Blue" gives
            // "Paint_Blue"; the purchase item still gets the full key.
            string name = option.SaveKey.Replace("Customization_", "", StringComparison.Ordinal);
            // A swatch row passes a colour and no caption; the other rows pass a capitalised
            // caption and a null colour, which gives the tile the plain button colour. The slot is
            // i + 1 because the free option has slot 0.
            Option(panel, name, swatches ? "" : option.Name.ToUpperInvariant(), swatches ? option.Color : null, i + 1, count, y, type, option.SaveKey, option.Price, option.Name, view, c =>
            {
                c.kind = kind;
                c.index = option.Index;
                c.color = option.Color;
            });
        }
    }

    // One option of a row of `count` across the panel: a swatch (colour) or a named tile, with a price badge.
    private static void Option(SceneObject panel, string name, string caption, ColorRgba? swatch, int slot, int count, float y,
        CartItemType type, string? saveKey, int price, string optionName, ShowroomView view, Action<Zelvo_UI_Customization> choose)
    {
        const float gap = 8f;
        // Shares 480 among the tiles after taking out the gaps. With 5 tiles each is (480 - 32) /
        // 5 = 89.6 wide, slot 1 starts at 40 + 97.6 = 137.6, and slot 4 at 430.4 ends exactly at
        // 520. A longer catalogue makes narrower tiles, not a second line.
        float width = (480f - (gap * (count - 1))) / count;
        var rect = Rect(panel, name).Place(Vector2.Zero, Vector2.Zero, new Vector2(40f + (slot * (width + gap)), y), new Vector2(width, 64f));
        // The tile is the click target; under its face, a ring shows round the option the car wears now.
        rect.SceneObject.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0f);
        // Reaches 3 beyond the tile on each side, hence width + 6 and 64 + 6 = 70. It is created
        // before the face, which covers all but that rim.
        var mark = Rect(rect.SceneObject, "Worn").Place(Vector2.Zero, Vector2.Zero, new Vector2(-3f, -3f), new Vector2(width + 6f, 70f)).SceneObject;
        Round(mark.AddComponent<Image>(), Accent, 12f);
        // Starts hidden; the preview component receives it as selectedMark below.
        mark.SetActive(false);
        var face = Round(Rect(rect.SceneObject, "Face").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, 64f)).SceneObject.AddComponent<Image>(), swatch ?? ButtonColor, 10f);
        var button = rect.SceneObject.AddComponent<Button>();
        // The button's graphic is the face, since the tile's own image is fully transparent.
        button.TargetGraphic = face;
        rect.SceneObject.AddComponent<ShowroomViewTag>().view = view;
        var preview = rect.SceneObject.AddComponent<Zelvo_UI_Customization>();
        // Runs at once, not on a click, so the preview knows its kind, and for a catalogue option
        // its index and colour, before the click listener is attached.
        choose(preview);
        preview.selectedMark = mark;
        button.OnClick.AddListener(preview.OnClick);

        // Catalogue swatches come with an empty caption and get no label; the free tile of a
        // swatch row still shows STOCK or OFF.
        if (caption.Length > 0)
        {
            // A free tile centres its caption over the full height of 64. A priced one keeps it
            // between 4 and 34, above the price badge that starts at 38. Captions of more than 8
            // characters use the smaller type.
            var label = Text(rect.SceneObject, "Text", new Vector2(4f, saveKey is null ? 0f : 4f), new Vector2(width - 8f, saveKey is null ? 64f : 30f), caption.Length > 8 ? 15f : 17f, TextAlignment.MiddleCenter, ColorRgba.White);
            label.Text = caption;
            label.Bold = true;
        }

        if (saveKey is null)
        {
            // The stock or "none" option: free, it only takes the pending item of its type out of the cart.
            rect.SceneObject.AddComponent<Brint_UI_RemoveItem>(r => r.item = new Brint_CartItem { itemType = type });
            // Leaves before the badge, the owned mark and the purchase component are made, so from
            // here on saveKey is not null.
            return;
        }

        var badge = Rect(rect.SceneObject, "Price Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(4f, 38f), new Vector2(width - 8f, 22f));
        Round(badge.SceneObject.AddComponent<Image>(), Badge, 7f);
        // Gets no text here; the purchase component is handed this label as its priceText.
        var priceText = Text(badge.SceneObject, "Price", Vector2.Zero, new Vector2(width - 8f, 22f), 16f, TextAlignment.MiddleCenter, Gold);
        priceText.Bold = true;
        // Has the same position and size as the price badge, so the two are alternatives and must
        // not show together; this one starts hidden.
        var owned = Rect(rect.SceneObject, "Owned").Place(Vector2.Zero, Vector2.Zero, new Vector2(4f, 38f), new Vector2(width - 8f, 22f));
        Round(owned.SceneObject.AddComponent<Image>(), Badge, 7f);
        var ownedText = Text(owned.SceneObject, "Owned Text", Vector2.Zero, new Vector2(width - 8f, 22f), 14f, TextAlignment.MiddleCenter, OwnedColor);
        ownedText.Text = "OWNED";
        ownedText.Bold = true;
        owned.SceneObject.SetActive(false);
        // Ties the tile to what it sells: the item's type, save key and price go into the cart
        // item, and the two badges are passed along so the component can reach them.
        rect.SceneObject.AddComponent<Brint_UI_PurchaseItem>(p =>
        {
            p.item = new Brint_CartItem { itemType = type, saveKey = saveKey, price = price };
            p.pricePanel = badge.SceneObject;
            p.priceText = priceText;
            p.ownedMark = owned.SceneObject;
            p.optionName = optionName;
        });
    }

    /// <summary>
    /// Lays out one upgrade: its name, a pip per level, the level as a figure, and a button with a
    /// caption and price. The pips and texts are handed to Zelvo_UI_Upgrade. With a null type the
    /// upgrade has no cart item and its button only drives that component.
    /// </summary>
    private static void UpgradeRow(SceneObject panel, string title, Zelvo_UpgradeClass upgradeClass, CartItemType? type, int basePrice, float y)
    {
        var caption = Text(panel, title.ToUpperInvariant() + " Upgrade Label", new Vector2(40f, y), new Vector2(150f, 50f), 20f, TextAlignment.MiddleLeft, ColorRgba.White);
        caption.Text = title.ToUpperInvariant();
        caption.Bold = true;

        // The number of pips follows MaximumLevel, but the space for them is fixed. Five end at
        // 180 + 4 * 26 + 20 = 304, just before the level figure at 314; a sixth would end at 330
        // and run into it.
        var pips = new Image?[Zelvo_UpgradeLevel.MaximumLevel];
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = Rect(panel, title.ToUpperInvariant() + " Pip " + (i + 1)).Place(Vector2.Zero, Vector2.Zero, new Vector2(180f + (i * 26f), y + 18f), new Vector2(20f, 14f));
            pips[i] = Round(pip.SceneObject.AddComponent<Image>(), TrackColor, 4f);
        }

        var level = Text(panel, title.ToUpperInvariant() + " Level", new Vector2(314f, y), new Vector2(24f, 50f), 22f, TextAlignment.MiddleRight, Accent);
        level.Bold = true;
        // The top level is written out as text, so it has to be changed by hand along with
        // MaximumLevel.
        Text(panel, title.ToUpperInvariant() + " Level Top", new Vector2(338f, y), new Vector2(32f, 50f), 18f, TextAlignment.MiddleLeft, Muted).Text = "/5";

        var rect = Rect(panel, "Upgrade_" + upgradeClass).Place(Vector2.Zero, Vector2.Zero, new Vector2(380f, y), new Vector2(140f, 50f));
        rect.SceneObject.AddComponent<ShowroomViewTag>().view = ShowroomView.Front;
        var image = Round(rect.SceneObject.AddComponent<Image>(), ButtonColor, 10f);
        var upgradeCaption = Text(rect.SceneObject, "Text", new Vector2(0f, 3f), new Vector2(140f, 22f), 15f, TextAlignment.MiddleCenter, ColorRgba.White);
        upgradeCaption.Bold = true;
        // Created before the purchase component, which subscribes to this one's OnLevelChanged
        // below.
        var upgrade = rect.SceneObject.AddComponent<Zelvo_UI_Upgrade>(u =>
        {
            u.upgradeClass = upgradeClass;
            u.levelText = level;
            u.levelPips = pips;
            u.caption = upgradeCaption;
        });

        var badge = Rect(rect.SceneObject, "Price Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(6f, 26f), new Vector2(128f, 20f));
        Round(badge.SceneObject.AddComponent<Image>(), Badge, 6f);
        var priceText = Text(badge.SceneObject, "Price", Vector2.Zero, new Vector2(128f, 20f), 15f, TextAlignment.MiddleCenter, Gold);
        priceText.Bold = true;
        // Only an upgrade with a cart type gets a purchase component and the price it works with.
        if (type is { } itemType)
        {
            // Before the button: a click prices the step from the level shown, then the button raises it.
            var purchase = rect.SceneObject.AddComponent<Brint_UI_PurchaseUpgrade>(p =>
            {
                // The key is built from the cart type and the object name from the upgrade class,
                // so the engine has "Upgrade_UpgradeEngine" as its key but "Upgrade_Engine" as its
                // object. Renaming a member of either enum changes the matching string.
                p.item = new Brint_CartItem { itemType = itemType, saveKey = "Upgrade_" + itemType, price = basePrice };
                p.pricePanel = badge.SceneObject;
                p.priceText = priceText;
                p.optionName = title;
            });
            // Checks the purchase again whenever the level changes, so that the button does not go
            // on showing the state of the previous level.
            upgrade.OnLevelChanged.AddListener(() => purchase.CheckPurchase());
        }
        else
        {
            // The cart has no brake item: the brakes are part of the service, free.
            priceText.Text = "FREE";
        }

        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(upgrade.OnClick);
    }

    /// <summary>
    /// Builds the hidden cart with a single template row and stores the panel, the list, the
    /// template and the purchase button in the manager. Returns the panel so that Build can toggle
    /// it and search it for the close button.
    /// </summary>
    private static SceneObject BuildCart(SceneObject canvas, Brint_SceneManager manager, GaragePanel garagePanel)
    {
        // On the right of the showroom, below the money and a row of buttons under it.
        var cart = Rect(canvas, "Cart Panel").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 236f), new Vector2(520f, 620f)).SceneObject;
        cart.SetActive(false);
        Round(cart.AddComponent<Image>(), PanelColor, 18f);
        var title = Text(cart, "Cart Title", new Vector2(32f, 24f), new Vector2(380f, 40f), 26f, TextAlignment.MiddleLeft, Accent);
        title.Text = "CART";
        title.Bold = true;
        // Only hides the panel; the items in the cart are left alone.
        Button(cart, CloseCartButtonName, "\u00d7", new Vector2(440f, 20f), new Vector2(56f, 48f), ButtonColor, 30f).OnClick.AddListener(() => cart.SetActive(false));
        Rect(cart, "Cart Rule").Place(Vector2.Zero, Vector2.Zero, new Vector2(32f, 80f), new Vector2(456f, 2f)).SceneObject.AddComponent<Image>().Color = new ColorRgba(1f, 1f, 1f, 0.08f);

        // Rows are 40 high with 8 between them, so eight take 8 * 40 + 7 * 8 = 376 of the 384
        // here, which matches the eight cart item types this shop sells. A ninth row would end at
        // 424, past the list.
        var content = Rect(cart, "Cart Items").Place(Vector2.Zero, Vector2.Zero, new Vector2(32f, 96f), new Vector2(456f, 384f));
        content.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 8f;
        // The template for cart rows. Its position is zero because the layout group on the parent
        // places the rows.
        var row = Rect(content.SceneObject, "Cart Row").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(456f, 40f));
        Round(row.SceneObject.AddComponent<Image>(), ButtonColor, 10f);
        var cartRow = row.SceneObject.AddComponent<Brint_UI_CartItem>();
        cartRow.itemNameText = Text(row.SceneObject, "Item Name", new Vector2(16f, 0f), new Vector2(140f, 40f), 16f, TextAlignment.MiddleLeft, Muted);
        cartRow.optionNameText = Text(row.SceneObject, "Option Name", new Vector2(158f, 0f), new Vector2(200f, 40f), 19f, TextAlignment.MiddleLeft, ColorRgba.White);
        cartRow.optionNameText.Bold = true;
        cartRow.priceText = Text(row.SceneObject, "Item Price", new Vector2(340f, 0f), new Vector2(100f, 40f), 20f, TextAlignment.MiddleRight, Gold);
        cartRow.priceText.Bold = true;
        // The template itself stays hidden; the manager gets it as cartItemReference.
        row.SceneObject.SetActive(false);
        // A child of the panel and not of the list, so the layout group does not count it as a
        // row.
        var empty = Text(cart, "Cart Empty", new Vector2(32f, 200f), new Vector2(456f, 80f), 22f, TextAlignment.MiddleCenter, Muted);
        empty.Text = "Your cart is empty.\nPick an option to try it on the car.";
        garagePanel.emptyCartText = empty;
        manager.cartPanel = cart;
        manager.cartItemsContent = content.SceneObject;
        manager.cartItemReference = cartRow;

        Button(cart, ClearCartButtonName, "CLEAR", new Vector2(32f, 500f), new Vector2(160f, 96f), new ColorRgba(0.5f, 0.12f, 0.1f, 1f), 26f).OnClick.AddListener(manager.ClearCart);
        // Made without a caption and hidden just below; the manager holds the object through
        // purchaseCartButton.
        var purchase = Button(cart, PurchaseCartButtonName, "", new Vector2(208f, 500f), new Vector2(280f, 96f), Green, 26f);
        purchase.OnClick.AddListener(manager.PurchaseCart);
        manager.purchaseCartButton = purchase.SceneObject;
        purchase.SceneObject.SetActive(false);
        return cart;
    }
}
