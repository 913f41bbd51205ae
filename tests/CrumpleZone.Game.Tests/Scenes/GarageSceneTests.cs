/*
 * Plays the garage, its shop and the drive into the crash lab, from a new player's first view to a
 * damaged save, a rewarded ad and the way back. Each test loads a scene through the loop, runs
 * frames and reads labels, bars, managers and the log. Buttons are worked in two ways: Click moves
 * the pointer and runs whole frames, so layout and hit-testing take part, while Press calls the
 * button at once and runs none. Saved state goes through PreferenceStore.Shared, so a test that
 * needs a save of its own puts it there before the load.
 */
using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Music;
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>The game's own garage and crash lab as the program registers them, played frame by frame.</summary>
public sealed class GarageSceneTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second, for the frames that Click runs on the loop itself.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly SceneTestHost _host = new();
    private readonly GameLoop _loop;

    public GarageSceneTests()
    {
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    [Fact]
    public void A_new_player_sees_the_first_road_car_its_bars_and_money_and_the_proving_ground_as_the_drive()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);

        var manager = Brint_SceneManager.Instance!;
        Assert.Equal(5, manager.AllPlayerVehicles.Count);
        Assert.Equal("Compact Hatchback", SceneObject.Find("Vehicle Name")!.GetComponent<Label>()!.Text);
        Assert.Equal("$ 10000", manager.cashText!.Text);
        // The lower bound matters as much as the upper one: a bar that was never filled reads 0
        // and fails.
        Assert.All([manager.vehicleStats_Engine!, manager.vehicleStats_Handling!, manager.vehicleStats_Speed!], bar => Assert.InRange(bar.FillAmount, 0.05f, 1f));
        Assert.True(manager.selectVehicleButton!.ActiveSelf);
        Assert.Equal(ProvingGroundScene.BuildIndex, Brint.GetScene());
        Assert.Equal(["Proving Ground", "Demolition Yard", "Crash Lab"], SceneObject.Find(GarageScene.SceneDropdownName)!.GetComponent<Dropdown>()!.Options);
        Assert.True(Log.Contains("Garage ready: 5 vehicles in the showroom, showing 0."));

        // Catalogue prices: the first car is free, one more is within a new player's money, the rest are not.
        var prices = Brint_PlayerVehicles.Instance!.playerVehicles.Select(v => v.price).ToArray();
        Assert.Equal(0, prices[0]);
        Assert.Equal(1, prices.Skip(1).Count(p => p <= 10000));
    }

    [Fact]
    public void After_a_damaged_save_the_garage_tells_the_player_what_was_recovered()
    {
        using var data = new TempFolder();
        // The block closes the store before the file is overwritten below, so the rows are on disk
        // and nothing else holds the file.
        using (var store = PreferenceStore.Open(data.Path))
        {
            PreferenceStore.Shared = store;
            _loop.LoadSceneNow(GarageScene.BuildIndex);
            Frames(2);
            // These are the figures the notice must give back: 10000 to start with and 2345 more
            // make 12345, and car 1 beside the free first car makes 2 cars.
            Brint.ChangeMoney(2345);
            Brint.UnlockVehicle(1);
            store.SetString("Sedan_Customization", "{}");
            // 3000 values of 120 characters come to 360,000, more than five pages of 65536 bytes,
            // so a page in the middle can be lost with readable ones on both sides.
            for (int i = 0; i < 3000; i++)
            {
                store.SetString($"zFiller{i:D4}", new string('x', 120));
            }
        }

        // One page in the middle of the rows spoilt: what lies before and after it is still readable.
        long pages = new FileInfo(data.File("prefs.db")).Length / 65536;
        using (var file = new FileStream(data.File("prefs.db"), FileMode.Open, FileAccess.Write))
        {
            // The integer division lands on the start of a whole page: of 9 pages it takes page 4,
            // at byte 262144.
            file.Position = (pages / 2) * 65536;
            file.Write(Enumerable.Repeat((byte)0xA5, 65536).ToArray());
        }

        // Declared after the folder, so at the end of the test the store is closed before the
        // folder is deleted.
        using var recovered = PreferenceStore.Open(data.Path);
        PreferenceStore.Shared = recovered;
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);

        var informer = Brint_UI_Informer.Instance!;
        // Money and cars must be exact, while the other two counts are left open, as they depend
        // on which rows lay in the spoilt page.
        Assert.Matches(@"^Your save was damaged; recovered: \$ 12345, 2 cars, \d+ loadouts and \d+ other settings\.$", informer.infoText!.Text);
        Assert.True(informer.content!.ActiveSelf);
        // Three frames have already run, so the notice must have been given more than the usual
        // ShowSeconds.
        Assert.True(informer.Timer > Brint_UI_Informer.ShowSeconds, "the notice goes by too fast to read");
        Assert.True(Log.Contains("Garage notice: Your save was damaged; recovered: $ 12345", LogLevel.Info));
        Assert.True(Log.Contains("Recovered ", LogLevel.Warning));

        // Told once a session.
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);
        // The log runs on across both loads, so a count of one means that the second visit to the
        // garage said nothing.
        Assert.Equal(1, Log.Count("Garage notice: Your save was damaged"));
    }

    // As a player clicks: the pointer pressed at the button's centre for two frames, then let go.
    private void Click(string buttonName)
    {
        // Single throws unless exactly one active button has the name, so a hidden or doubled
        // button fails here and not in a later assertion.
        var button = _loop.FindAll<Button>().Single(b => b.SceneObject.Name == buttonName && b.IsActiveAndEnabled);
        var centre = UIRect.RectOf(button.SceneObject, out _).Center;
        foreach (bool down in new[] { true, true, false, false })
        {
            // Position and button state are set together in each frame, so the release falls on
            // the same point as the press and makes a click.
            _loop.HostFrame(Dt, () =>
            {
                Input.SetMousePosition(centre);
                Input.SetMouseButton(MouseButton.Left, down);
            });
        }
    }

    [Fact]
    public void The_shop_previews_each_choice_on_the_car_prices_it_in_the_cart_and_keeps_the_player_until_the_cart_is_settled()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);
        var manager = Brint_SceneManager.Instance!;
        var car = manager.currentVehicle!;
        var customizer = car.Customizer!;
        // Read before the first upgrade, as the value the car must return to when the cart is
        // cleared.
        float stockTorque = car.Engine!.maximumTorqueAsNM;

        Click(GarageScene.CustomizeButtonName);
        Click("Paint_Blue");
        Click("Spoiler_1");
        Click("Upgrade_Engine");
        Click("Upgrade_Engine");

        Assert.Equal(ShopCatalogue.Paints[1].Color, customizer.PaintManager!.color);
        Assert.Equal(1, customizer.SpoilerManager!.spoilerIndex);
        Assert.True(customizer.SpoilerManager.spoilers[1]!.ActiveSelf);
        // Each click on the engine upgrade goes one level up from the last, so two clicks stand at
        // level 2.
        Assert.Equal(2, customizer.UpgradeManager!.EngineLevel);
        Assert.True(car.Engine.maximumTorqueAsNM > stockTorque);
        // Engine steps at a base price of 2000: 500 from level 0, then 1000 from level 1; the cart charges both.
        Assert.Equal([CartItemType.Paint, CartItemType.Spoiler, CartItemType.UpgradeEngine], manager.itemsInCart.Select(i => i.itemType));
        // 500 and 2000 for the paint and the spoiler, then 500 and 1000 for the engine, make 4000.
        // The single UpgradeEngine entry therefore has to carry both steps, 1500 in all.
        Assert.Equal(500 + 2000 + 500 + 1000, manager.CartTotal());

        Click(GarageShop.BackButtonName);
        // BACK was clicked with items in the cart and is refused, so the shop stays open; the same
        // click works below once the cart is empty.
        Assert.True(SceneObject.Find("Customize Panel")!.ActiveSelf);

        Click(GarageShop.CartButtonName);
        Click(GarageShop.ClearCartButtonName);
        Assert.Empty(manager.itemsInCart);
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, customizer.PaintManager.color);
        // -1 stands for no spoiler, as 0 is already a place in the list.
        Assert.Equal(-1, customizer.SpoilerManager.spoilerIndex);
        // Compared without a tolerance: clearing the cart must restore the very same torque, not
        // undo the upgrade by a calculation that leaves a remainder.
        Assert.Equal(stockTorque, car.Engine.maximumTorqueAsNM);

        Click(GarageShop.BackButtonName);
        Assert.False(SceneObject.Find("Customize Panel")!.ActiveSelf);
        Assert.Equal("Main Menu", manager.panelTitleText!.Text);
    }

    [Fact]
    public void A_car_on_sale_keeps_the_customize_button_in_its_place_greyed_and_saying_why()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);
        var customize = SceneObject.Find(GarageScene.CustomizeButtonName)!.GetComponent<Button>()!;
        var caption = customize.SceneObject.GetComponentInChildren<Label>()!;
        Assert.True(customize.IsInteractable());
        Assert.Equal("CUSTOMIZE", caption.Text);

        // A new player does not own the second car, so one step is enough to reach a car on sale.
        Brint_SceneManager.Instance!.NextVehicle();
        Frames(2);
        Assert.True(customize.SceneObject.ActiveInHierarchy);
        Assert.False(customize.IsInteractable());
        Assert.Equal("BUY TO CUSTOMIZE", caption.Text);

        // Stepping back shows that caption and state follow the car on show and do not stay as the
        // last car left them.
        Brint_SceneManager.Instance.PreviousVehicle();
        Frames(2);
        Assert.True(customize.IsInteractable());
        Assert.Equal("CUSTOMIZE", caption.Text);
    }

    [Fact]
    public void The_cart_names_each_option_as_the_shop_does_beside_its_type()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);
        Click(GarageScene.CustomizeButtonName);
        Click("Paint_Red");
        Click("Neon_1");
        Click("Upgrade_Engine");
        Click("Upgrade_Engine");
        Click(GarageShop.CartButtonName);
        Frames(2);

        var rows = Brint_SceneManager.Instance!.cartItemsContent!.GetComponentsInChildren<Brint_UI_CartItem>()
            .Select(r => (r.itemNameText!.Text, r.optionNameText!.Text));
        // Two clicks on the engine share one row, which gives the range of levels bought, 1-2,
        // where the paint and the neon give the name of the option.
        Assert.Equal([("Paint", "Racing Red"), ("Neon", "Hot Pink"), ("UpgradeEngine", "Engine levels 1-2")], rows);
    }

    [Fact]
    public void The_five_cars_bars_differ_as_the_cars_do_and_each_upgraded_bar_stands_clear_of_its_plain_one()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(3);
        var manager = Brint_SceneManager.Instance!;
        var bars = new List<(float Engine, float Handling, float Speed)>();
        for (int car = 0; car < 5; car++)
        {
            // The bars are read only after two frames, so that they show the car just stepped to
            // and not the one before it.
            Frames(2);
            var plain = (manager.vehicleStats_Engine!.FillAmount, manager.vehicleStats_Handling!.FillAmount, manager.vehicleStats_Speed!.FillAmount);
            var top = (manager.vehicleStats_Engine_Upgraded!.FillAmount, manager.vehicleStats_Handling_Upgraded!.FillAmount, manager.vehicleStats_Speed_Upgraded!.FillAmount);
            bars.Add(plain);

            // A full bar has no room left to show an upgrade: no car starts at the top.
            Assert.All([plain.Item1, plain.Item2, plain.Item3], fill => Assert.InRange(fill, 0.1f, 0.95f));
            // Each upgraded bar must lead its plain one by 0.08 of the full width: a plain bar at
            // 0.60 needs an upgraded one at 0.68 or more.
            Assert.True(top.Item1 >= plain.Item1 + 0.08f && top.Item2 >= plain.Item2 + 0.08f && top.Item3 >= plain.Item3 + 0.08f, $"car {car}: plain {plain}, upgraded {top}");
            manager.NextVehicle();
        }

        // Every bar tells the five cars apart.
        Assert.Equal(5, bars.Select(b => MathF.Round(b.Engine, 2)).Distinct().Count());
        // Rounding to two places makes near misses count as equal: 0.612 and 0.614 both become
        // 0.61, which leaves four distinct values and fails.
        Assert.Equal(5, bars.Select(b => MathF.Round(b.Handling, 2)).Distinct().Count());
        Assert.Equal(5, bars.Select(b => MathF.Round(b.Speed, 2)).Distinct().Count());
    }

    [Fact]
    public void With_the_developer_tools_F12_opens_and_closes_the_developer_panel_and_the_arrow_keys_step_through_the_cars()
    {
        // Turned on before the load, as the panel is found in the scene only when the developer
        // tools are on.
        Application.DeveloperTools = true;
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(2);
        var developer = SceneObject.Find("Developer Panel")!;
        Assert.False(developer.ActiveInHierarchy);

        Frames(1, Key.F12);
        // The key is let go for a frame, so the F12 further down is a new press that closes the
        // panel.
        Frames(1);
        Assert.True(developer.ActiveInHierarchy);

        Frames(1, Key.Right);
        Frames(1);
        Assert.Equal(1, Brint_SceneManager.Instance!.selectedVehicleIndex);
        Assert.Equal("Saloon", SceneObject.Find("Vehicle Name")!.GetComponent<Label>()!.Text);

        Frames(1, Key.F12);
        Frames(1);
        Assert.False(developer.ActiveInHierarchy);
    }

    [Fact]
    public void A_player_without_the_developer_tools_has_no_developer_panel_and_F12_changes_nothing()
    {
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(2);

        Frames(1, Key.F12);
        Frames(1);
        // Find returns inactive objects too, as the developer's test relies on, so null means the
        // panel does not exist at all and is not merely hidden.
        Assert.Null(SceneObject.Find("Developer Panel"));
        Assert.Null(SceneObject.Find(GarageScene.AddMoneyButtonName));
        Assert.Null(SceneObject.Find(GarageScene.ResetSaveButtonName));
        Assert.Equal(10000, Brint.GetMoney());
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Reset_save_asks_first_and_only_the_confirmation_wipes_the_save()
    {
        Application.DeveloperTools = true;
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(2);
        Frames(1, Key.F12);
        Frames(1);
        // The button adds 10000, which lifts the balance to 20000; without it a wiped save and an
        // untouched one would both read 10000.
        Press(GarageScene.AddMoneyButtonName);
        Assert.Equal(20000, Brint.GetMoney());

        var confirm = SceneObject.Find("Reset Confirm")!;
        Assert.False(confirm.ActiveInHierarchy);
        Press(GarageScene.ResetSaveButtonName);
        Frames(1);
        Assert.True(confirm.ActiveInHierarchy);
        // Asking must not wipe anything yet, and the balance is the proof; it is read again after
        // the cancel for the same reason.
        Assert.Equal(20000, Brint.GetMoney());

        Press(GarageScene.CancelResetButtonName);
        Frames(1);
        Assert.False(confirm.ActiveInHierarchy);
        Assert.Equal(20000, Brint.GetMoney());

        Press(GarageScene.ResetSaveButtonName);
        Press(GarageScene.ConfirmResetButtonName);
        Frames(2);
        // Back to what a new player starts with, so the added money went with the rest of the
        // save.
        Assert.Equal(10000, Brint.GetMoney());
    }

    [Theory]
    [InlineData(true, 10500)]
    [InlineData(false, 10000)]
    public void A_rewarded_ad_watched_to_its_end_adds_500_with_a_notice_and_a_skipped_one_adds_nothing(bool watch, int money)
    {
        var settings = HouseAdCatalogue.Settings(LocalAdMode.On);
        // One second keeps the test short, and still leaves the ad running when it is checked
        // after 20 frames.
        settings.RewardedLength = 1f;
        var service = new LocalAdService(HouseAdCatalogue.Load(), settings);
        // The service is in place before the garage loads, so the rewarded button shows its ad
        // from this one.
        Advertisement.Service = service;
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        Frames(30);

        Press(GarageMenus.RewardedButtonName);
        Frames(20);
        Assert.Equal(HouseAdCatalogue.RewardedUnit, service.Showing);
        if (watch)
        {
            // 200 frames are over three seconds at 60 a second, well past the end of an ad one
            // second long.
            Frames(200);
        }
        else
        {
            // Closed after 20 frames, short of the end; the result must be true, which shows there
            // was an ad to close.
            Assert.True(service.CloseFullScreen());
        }

        Frames(5);
        Assert.Null(service.Showing);
        Assert.Equal(money, Brint.GetMoney());
        // The counts are checked in both cases, so a reward paid twice fails as surely as one paid
        // for a skipped ad.
        Assert.Equal(watch ? 1 : 0, Log.Count("Garage notice: Thanks for watching! $ 500 added."));
        Assert.Equal(watch ? 1 : 0, Log.Count("Rewarded show complete , Distribute the rewards"));
        if (watch)
        {
            Assert.Equal("$ 10500", Brint_SceneManager.Instance!.cashText!.Text);
        }
    }

    /// <summary>
    /// Works without the pointer and runs no frame, so whatever needs one must be waited for by the
    /// caller. A missing object or button throws here, but the result of the press is dropped, so a
    /// refused press shows only in the assertions that follow.
    /// </summary>
    private static void Press(string name) => SceneObject.Find(name)!.GetComponent<Button>()!.Press();

    [Fact]
    public void A_garage_frame_allocates_nothing_once_warm()
    {
        // The soundtrack's clip is made once, in the first frame after its worker has composed it;
        // on a busy machine that frame fell inside the window counted below.
        SoundtrackMusic.StartComposing();
        // SpinUntil returns false after a minute, so a soundtrack that never arrives ends in this
        // message and not in a hang.
        Assert.True(SpinWait.SpinUntil(() => SoundtrackMusic.Clip is not null, TimeSpan.FromMinutes(1)), "the soundtrack was never composed");
        _loop.LoadSceneNow(GarageScene.BuildIndex);
        // What is made on first use falls into these frames, ahead of the count.
        Frames(60);

        // The counter covers this thread alone, so what workers allocate is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit leaves room for a stray allocation but not for a steady one: a single object
        // of 24 bytes in each of the 120 frames makes 2880 bytes and fails.
        Assert.True(allocated < 1024, $"{allocated} bytes over 120 frames");
    }

    [Fact]
    public void Without_a_garage_save_the_crash_lab_starts_with_the_kit_car()
    {
        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(2);

        Assert.Equal("KitCar(Clone)", Zelvo_SceneManager.Instance.activePlayerVehicle!.SceneObject.Name);
        // Falling back to the kit car must not be stored as a choice, so the key for the selected
        // vehicle is still missing after the load.
        Assert.False(PreferenceStore.Shared.HasKey("Vehicle"));
    }

    [Fact]
    public void The_crash_lab_drives_the_car_selected_in_the_garage_with_its_loadout_and_Esc_goes_back_to_the_garage()
    {
        var teal = new ColorRgba(0.05f, 0.55f, 0.5f, 1f);
        Brint.GetVehicle();
        Brint.UnlockVehicle(2);
        Brint.SetVehicle(2);
        // The loadout is saved under the car's name without its space. It is written before the
        // load, so the teal paint on the car can only have come from the store.
        PreferenceStore.Shared.SetString("MuscleCar_Customization", Json.ToJson(new Zelvo_CustomizationLoadout { paint = teal }));

        _loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(2);
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle!;
        Assert.Equal("Muscle Car(Clone)", car.SceneObject.Name);
        Assert.Equal(teal, car.Customizer!.PaintManager!.color);
        Assert.True(car.canControl);

        Frames(1, Key.Escape);
        Frames(1);
        // Esc has brought up the options screen with the way back to the garage; the press must
        // report true, so a button that refuses it fails here and not at the scene check.
        Assert.True(SceneObject.Find(OptionsScreen.GarageButtonName)!.GetComponent<Button>()!.Press());
        Frames(2);
        Assert.Equal(GarageScene.BuildIndex, _loop.ActiveScene!.BuildIndex);
        // The selection has survived the trip: the garage opens on car 2, not on the first one.
        Assert.Equal(2, Brint_SceneManager.Instance!.selectedVehicleIndex);
    }
}
