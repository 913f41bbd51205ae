using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// Runs the garage: spawns every catalogue vehicle hidden at the spawn point with its saved
/// loadout, shows one at a time, keeps the money, price, buttons and statistics bars up to date
/// every frame, sells the shown vehicle, stores the selection and the chosen driving scene, and
/// starts that scene. It keeps the cart's operations, which join it with the customisation shop;
/// the cart's work is <see cref="GarageCart"/>'s and the bars are filled by <see cref="GarageStatBars"/>.
/// </summary>
public sealed class Brint_SceneManager : Component
{
    /// <summary>How long the garage shows what a damaged save gave back.</summary>
    public const float RecoveryNoticeSeconds = 10f;

    // The store whose recovery the player has been told of (the garage opens many times a session).
    private static PreferenceStore? _toldRecoveryOf;

    private static Brint_SceneManager? instance;

    private List<Zelvo_CarController?> allPlayerVehicles = new();

    /// <summary>Where the catalogue's vehicles stand in the showroom.</summary>
    public Transform? spawnPoint;

    /// <summary>The vehicle shown now; none before the first frame or when its entry has no template.</summary>
    public Zelvo_CarController? currentVehicle;

    /// <summary>The garage's panels; <see cref="OpenPanel"/> shows one and hides the others.</summary>
    public SceneObject?[]? panels;

    /// <summary>Shows the player's money, "$ " and the amount.</summary>
    public Label? cashText;

    /// <summary>Shows the open panel's title.</summary>
    public Label? panelTitleText;

    /// <summary>Shows the shown vehicle's price, or nothing once it is owned.</summary>
    public Label? vehiclePriceText;

    /// <summary>The select button, shown while the shown vehicle is owned.</summary>
    public SceneObject? selectVehicleButton;

    /// <summary>The purchase button, shown while the shown vehicle is not owned.</summary>
    public SceneObject? purchaseVehicleButton;

    /// <summary>The cart's purchase button, shown while the cart holds anything.</summary>
    public SceneObject? purchaseCartButton;

    /// <summary>The shown vehicle's engine bar, stock figure.</summary>
    public Image? vehicleStats_Engine;

    /// <summary>The shown vehicle's handling bar, stock figure.</summary>
    public Image? vehicleStats_Handling;

    /// <summary>The shown vehicle's speed bar, stock figure.</summary>
    public Image? vehicleStats_Speed;

    /// <summary>The shown vehicle's engine bar at its upgraded figure.</summary>
    public Image? vehicleStats_Engine_Upgraded;

    /// <summary>The shown vehicle's handling bar at its upgraded figure.</summary>
    public Image? vehicleStats_Handling_Upgraded;

    /// <summary>The shown vehicle's speed bar at its upgraded figure.</summary>
    public Image? vehicleStats_Speed_Upgraded;

    /// <summary>Catalogue index of the vehicle shown; the stored selection when the garage opens.</summary>
    public int selectedVehicleIndex = 0;

    /// <summary>The cart panel, open while the cart holds anything.</summary>
    public SceneObject? cartPanel;

    /// <summary>The parent of the cart's rows.</summary>
    public SceneObject? cartItemsContent;

    /// <summary>The row template each cart item is copied from.</summary>
    public Brint_UI_CartItem? cartItemReference;

    /// <summary>The items in the cart, in the order they were added.</summary>
    public List<Brint_CartItem> itemsInCart = new();

    private GarageCart? _cart;

    // The labels change only when their figures do, so a frame of the garage makes no new strings.
    private int _shownMoney = int.MinValue;
    private string _moneyText = "";
    private int _shownPrice = int.MinValue;
    private string _priceText = "";

    /// <summary>The open scene's garage manager, cached; none outside the garage. Nothing is created.</summary>
    public static Brint_SceneManager? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = GameLoop.Current?.FindFirst<Brint_SceneManager>();
            }

            return instance;
        }
    }

    /// <summary>The spawned vehicles, position i holding catalogue entry i (none where an entry has no template).</summary>
    public IReadOnlyList<Zelvo_CarController?> AllPlayerVehicles => allPlayerVehicles;

    /// <summary>Reads the stored selection as the vehicle to show first.</summary>
    protected override void OnCreate()
    {
        allPlayerVehicles = new List<Zelvo_CarController?>();
        selectedVehicleIndex = Brint.GetVehicle();
    }

    /// <summary>
    /// First frame: spawns every catalogue vehicle hidden at the spawn point, shows the selected one and
    /// logs "Garage ready".
    /// </summary>
    protected override void OnStart()
    {
        SpawnAllPlayerVehicles();
        EnableVehicle();
        TellWhatWasRecovered();
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info("Garage ready: " + allPlayerVehicles.Count + " vehicles in the showroom, showing " + selectedVehicleIndex + ". "
            + sinceStart.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s after the process started.");
    }

    /// <summary>Once a session, the first time the garage opens after a damaged save was partly recovered: what came back.</summary>
    private static void TellWhatWasRecovered()
    {
        var store = PreferenceStore.Shared;
        if (ReferenceEquals(store, _toldRecoveryOf) || Brint.RecoveredSummary(store.RecoveredKeys) is not { } summary)
        {
            return;
        }

        _toldRecoveryOf = store;
        if (Brint_UI_Informer.Instance is { } informer)
        {
            informer.Info(summary, RecoveryNoticeSeconds);
        }
        else
        {
            Log.Info("Garage notice: " + summary);
        }
    }

    /// <summary>The stored selection (not the shown vehicle).</summary>
    public int GetVehicleIndex() => Brint.GetVehicle();

    /// <summary>Makes the shown vehicle the selected one.</summary>
    public void SelectVehicle() => Brint.SetVehicle(selectedVehicleIndex);

    /// <summary>Shows the next catalogue vehicle, after the last the first.</summary>
    public void NextVehicle()
    {
        selectedVehicleIndex++;
        if (selectedVehicleIndex >= CatalogueLength)
        {
            selectedVehicleIndex = 0;
        }

        EnableVehicle();
    }

    /// <summary>Shows the previous catalogue vehicle, before the first the last.</summary>
    public void PreviousVehicle()
    {
        selectedVehicleIndex--;
        if (selectedVehicleIndex < 0)
        {
            selectedVehicleIndex = CatalogueLength - 1;
        }

        EnableVehicle();
    }

    /// <summary>Shows the vehicle at <see cref="selectedVehicleIndex"/> and hides the others; a free vehicle becomes owned.</summary>
    public void EnableVehicle()
    {
        foreach (var vehicle in allPlayerVehicles)
        {
            if (vehicle is not null && vehicle.IsAlive)
            {
                vehicle.SceneObject.SetActive(false);
            }
        }

        if (selectedVehicleIndex >= 0 && selectedVehicleIndex < allPlayerVehicles.Count && allPlayerVehicles[selectedVehicleIndex] is var selected && EngineObject.IsLive(selected))
        {
            currentVehicle = selected;
            currentVehicle.SceneObject.SetActive(true);
            Zelvo_CarSpawner.RegisterPlayerVehicle(currentVehicle, false, false);
        }

        if (PriceOf(selectedVehicleIndex) < 1)
        {
            Brint.UnlockVehicle(selectedVehicleIndex);
        }
    }

    /// <summary>Buys the shown vehicle when the money reaches its price; the selection stays as it was.</summary>
    public void PurchaseVehicle()
    {
        int money = Brint.GetMoney();
        int price = PriceOf(selectedVehicleIndex);
        if (money < price)
        {
            Notice((price - money).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more money needed to purchase this vehicle!");
            return;
        }

        // One purchase, two keys: ownership and money land in one transaction, handed to the
        // writer at once rather than at the next spaced flush.
        using (PreferenceStore.Shared.BeginBatch())
        {
            Brint.UnlockVehicle(selectedVehicleIndex);
            Brint.ChangeMoney(-price);
        }

        _ = PreferenceStore.Shared.SaveAsync();
        Notice("New vehicle has been purchased!");
        EnableVehicle();
    }

    /// <summary>Stores the driving scene the start button loads, by build index.</summary>
    public void SelectScene(int sceneIndex) => Brint.SetScene(sceneIndex);

    /// <summary>Saves the shown vehicle's loadout, then loads the stored driving scene.</summary>
    public void StartScene()
    {
        SaveCustomization();
        Brint.StartGameplayScene();
    }

    /// <summary>Shows <paramref name="activePanel"/> and hides every other panel; none closes them all.</summary>
    public void OpenPanel(SceneObject? activePanel)
    {
        foreach (var panel in panels ?? [])
        {
            panel?.SetActive(false);
        }

        if (EngineObject.IsLive(activePanel))
        {
            activePanel.SetActive(true);
        }
    }

    /// <summary>Sets the panel title.</summary>
    public void SetPanelTitleText(string title)
    {
        if (panelTitleText is not null)
        {
            panelTitleText.Text = title;
        }
    }

    /// <summary>Stores the shown vehicle's loadout.</summary>
    public void SaveCustomization()
    {
        var customizer = CurrentCustomizer();
        customizer?.Save();
        Notice("Customization saved!");
    }

    /// <summary>Reads the shown vehicle's stored loadout.</summary>
    public void LoadCustomization() => CurrentCustomizer()?.Load();

    /// <summary>Shows the shown vehicle's loadout on it.</summary>
    public void ApplyCustomization() => CurrentCustomizer()?.Apply();

    /// <summary>The developer panel's money button: adds 10 000.</summary>
    public void Testing_AddMoney() => Brint.ChangeMoney(10000);

    /// <summary>The developer panel's unlock button: every catalogue vehicle owned.</summary>
    public void Testing_UnlockAllCars() => Brint.UnlockAllVehicles();

    /// <summary>The developer panel's reset button: deletes every preference and reloads the garage.</summary>
    public void Testing_ResetSave() => Brint.ResetGame();

    /// <summary>
    /// Each frame: shows the money, and for the shown vehicle its price, the select, purchase and cart
    /// buttons and the statistics bars.
    /// </summary>
    protected override void OnUpdate()
    {
        int money = Brint.GetMoney();
        if (cashText is not null)
        {
            if (money != _shownMoney)
            {
                _shownMoney = money;
                _moneyText = "$ " + money.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            }

            cashText.Text = _moneyText;
        }

        var vehicle = currentVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        GarageStatBars.Show(this, vehicle);

        bool owned = Brint.IsOwnedVehicle(selectedVehicleIndex);
        if (selectVehicleButton is not null && selectVehicleButton.ActiveSelf != owned)
        {
            selectVehicleButton.SetActive(owned);
        }

        bool purchasable = selectVehicleButton is null ? !owned : !selectVehicleButton.ActiveSelf;
        if (purchaseVehicleButton is not null && purchaseVehicleButton.ActiveSelf != purchasable)
        {
            purchaseVehicleButton.SetActive(purchasable);
        }

        if (vehiclePriceText is not null)
        {
            int price = PriceOf(selectedVehicleIndex);
            if (price != _shownPrice)
            {
                _shownPrice = price;
                _priceText = "$ " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            vehiclePriceText.Text = purchasable ? _priceText : "";
        }

        if (cartPanel is not null && cartPanel.ActiveInHierarchy)
        {
            UpdateCartItemsList();
        }
    }

    // ---------------------------------------------------------------- the cart

    private GarageCart Cart => _cart ??= new GarageCart(this);

    /// <summary>Puts <paramref name="newItem"/> into the cart in place of the pending item of its type, at the end.</summary>
    public void AddItemToCart(Brint_CartItem newItem) => Cart.Add(newItem);

    /// <summary>Takes the pending item of <paramref name="newItem"/>'s type out of the cart.</summary>
    public void RemoveItemFromCart(Brint_CartItem newItem) => Cart.Remove(newItem);

    /// <summary>An option already bought costs nothing and drops the pending item of its type; any other goes into the cart.</summary>
    public void CheckItemPurchased(Brint_CartItem newItem) => Cart.AddUnlessBought(newItem, newItem.saveKey);

    /// <summary>Puts the upgrade item into the cart unless the vehicle's own key for it exists.</summary>
    public void CheckUpgradePurchased(Brint_CartItem newItem)
    {
        var customizer = CurrentCustomizer();
        if (customizer is not null)
        {
            Cart.AddUnlessBought(newItem, customizer.saveFileName + newItem.saveKey);
        }
    }

    /// <summary>The sum of the prices in the cart.</summary>
    public int CartTotal() => Cart.Total();

    /// <summary>Buys the cart: charges the total, marks each item bought, saves the previewed loadout and empties the cart.</summary>
    public void PurchaseCart()
    {
        if (!Cart.Purchase(SaveCustomization))
        {
            Notice("Not enough money to purchase the cart!");
        }
    }

    /// <summary>Empties the cart and puts the shown vehicle back to its saved loadout, dropping every preview.</summary>
    public void ClearCart()
    {
        itemsInCart.Clear();
        LoadCustomization();
        ApplyCustomization();

        var customizer = EngineObject.IsLive(currentVehicle) ? currentVehicle.Customizer : null;
        if (customizer is not null)
        {
            if (customizer.WheelManager is { wheelIndex: -1 } wheels)
            {
                wheels.Restore();
            }

            if (customizer.PaintManager is { } paint && paint.color.Equals(Zelvo_CustomizationLoadout.NoColor))
            {
                paint.Restore();
            }
        }

        Cart.RefreshPurchaseButtons();
    }

    /// <summary>Rebuilds the cart rows from the cart and shows the total on the cart's purchase button.</summary>
    public void UpdateCartItemsList() => Cart.ShowRows();

    private static int CatalogueLength => Brint_PlayerVehicles.Instance?.playerVehicles.Length ?? 0;

    private static int PriceOf(int index)
    {
        var entries = Brint_PlayerVehicles.Instance?.playerVehicles;
        return entries is not null && index >= 0 && index < entries.Length && entries[index] is { } entry ? entry.price : 0;
    }

    private static void Notice(string text) => Brint_UI_Informer.Instance?.Info(text);

    private Zelvo_Customizer? CurrentCustomizer()
    {
        var vehicle = currentVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return null;
        }

        var customizer = vehicle.Customizer;
        if (customizer is null)
        {
            WarnNoCustomizer(vehicle);
        }

        return customizer;
    }

    private static void WarnNoCustomizer(Zelvo_CarController vehicle) =>
        Log.Warning("Customizer couldn't found on this player vehicle named " + vehicle.SceneObject.Name + ", please add customizer component through the Zelvo_CarController!", vehicle.SceneObject);

    private void SpawnAllPlayerVehicles()
    {
        if (spawnPoint is null || !spawnPoint.IsAlive)
        {
            Log.Error("Spawn point of the garage is missing, creating one at the zero position. Create a spawn point and assign it to the main menu manager (Brint_SceneManager).", SceneObject);
            var point = new SceneObject("Tavik_SpawnPoint");
            spawnPoint = point.Transform;
            spawnPoint.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            spawnPoint.Translate(Vector3.UnitY * 1.5f, Space.World);
            spawnPoint.Translate(Vector3.UnitZ * 15f, Space.World);
        }

        var entries = Brint_PlayerVehicles.Instance?.playerVehicles ?? [];
        for (int i = 0; i < entries.Length; i++)
        {
            var template = entries[i]?.vehicle;
            if (!EngineObject.IsLive(template))
            {
                // Keeps list positions matching catalogue indices.
                allPlayerVehicles.Add(null);
                continue;
            }

            var spawned = Zelvo_CarSpawner.SpawnVehicle(template, spawnPoint.Position, spawnPoint.Rotation, true, false, false);
            allPlayerVehicles.Add(spawned);
            if (spawned is null)
            {
                continue;
            }

            var lights = spawned.Lights;
            if (lights is not null)
            {
                lights.SetLowBeamHeadlights(true);
            }
            else
            {
                Log.Warning("Lights couldn't found on this player vehicle named " + spawned.SceneObject.Name + ", please add lights component through the Zelvo_CarController!", spawned.SceneObject);
            }

            var customizer = spawned.Customizer;
            if (customizer is not null)
            {
                if (PreferenceStore.Shared.HasKey(customizer.saveFileName))
                {
                    customizer.Load();
                    customizer.Apply();
                }
                else
                {
                    customizer.Save();
                }
            }
            else
            {
                WarnNoCustomizer(spawned);
            }

            spawned.SceneObject.SetActive(false);
        }
    }
}
