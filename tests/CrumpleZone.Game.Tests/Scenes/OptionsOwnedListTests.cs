/*
 * Checks which neon and spoiler options a player may pick on the options screen in the crash lab,
 * and which of them carry the tick. DriveTheHatchbackWith writes purchases and the fitted loadout
 * to the preference store, loads the scene, opens the menu with Escape and switches to the vehicle
 * tab. The tests then read the rows through Offered and Ticked and act through Press. The
 * purchases have to be stored before the scene loads, because the scene is expected to start from
 * them.
 */
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>The options screen's neon and spoiler rows in the crash lab, for a player who bought some of the shop's.</summary>
public sealed class OptionsOwnedListTests : IDisposable
{
    private readonly SceneTestHost _host = new();

    public void Dispose() => _host.Dispose();

    // The first road car, with the Hot Pink neon bought and fitted and the Ducktail bought but not fitted.
    private void DriveTheHatchbackWith(bool boughtAnything)
    {
        Brint.GetVehicle();
        Brint.SetVehicle(0);
        if (boughtAnything)
        {
            // Owning a part and having it fitted are stored apart: a save key set to 1 marks the
            // purchase, while the loadout JSON below says what the car wears. The loadout sets
            // just the neon, so the Ducktail is owned and the spoiler row still starts on None.
            PreferenceStore.Shared.SetInt(ShopCatalogue.Neons[1].SaveKey, 1);
            PreferenceStore.Shared.SetInt(ShopCatalogue.Spoilers[0].SaveKey, 1);
            PreferenceStore.Shared.SetString("CompactHatchback_Customization", Json.ToJson(new Zelvo_CustomizationLoadout { neon = ShopCatalogue.Neons[1].Color }));
        }

        _host.Loop.LoadSceneNow(CrashLabScene.BuildIndex);
        _host.Frames(2);
        // Escape is held for one frame and let go for the next, so a later Escape counts as a new
        // press.
        _host.Frames(1, Key.Escape);
        _host.Frames(1);
        SceneObject.Find(OptionsScreen.VehicleTabName)!.GetComponent<Button>()!.Press();
        _host.Frames(2);
    }

    /// <summary>
    /// Options that are not on offer stay in the row's array as inactive objects, so they are
    /// filtered out by ActiveSelf before the labels are read in array order.
    /// </summary>
    private static string[] Offered(string row) =>
        SceneObject.Find(row)!.GetComponent<OwnedOptionsRow>()!.options.Where(o => o!.SceneObject.ActiveSelf).Select(o => o!.SceneObject.GetComponentInChildren<Label>()!.Text).ToArray();

    /// <summary>
    /// The tick is a child object named Fitted, which is switched on or off with the choice.
    /// </summary>
    private static bool Ticked(string button) => SceneObject.Find(button)!.Transform.Find("Fitted")!.SceneObject.ActiveSelf;

    private static void Press(string button) => SceneObject.Find(button)!.GetComponent<Button>()!.Press();

    [Fact]
    public void Only_what_was_bought_is_offered_named_as_the_shop_names_it_and_the_fitted_one_is_ticked()
    {
        DriveTheHatchbackWith(boughtAnything: true);

        Assert.Equal(["Off", "Hot Pink"], Offered("Neon Row"));
        Assert.Equal(["None", "Ducktail"], Offered("Spoiler Row"));
        Assert.True(Ticked("OptionsNeon_1"));
        Assert.False(Ticked("OptionsNeonOff"));
        Assert.True(Ticked("OptionsSpoilerNone"));
    }

    [Fact]
    public void Taking_a_bought_neon_off_keeps_it_on_offer_and_fitting_it_again_brings_it_back()
    {
        DriveTheHatchbackWith(boughtAnything: true);
        // The car is fetched once and kept, since the menu is closed and reopened later without a
        // scene load.
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle!;

        Press("OptionsNeonOff");
        _host.Frames(1);
        // Taking the neon off has to reach the car itself as NoColor, not just move the tick.
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, car.Customizer!.NeonManager!.color);
        Assert.True(Ticked("OptionsNeonOff"));

        // Closed and opened again, the bought neon is still there to fit.
        _host.Frames(1, Key.Escape);
        _host.Frames(1);
        _host.Frames(1, Key.Escape);
        _host.Frames(1);
        Press(OptionsScreen.VehicleTabName);
        _host.Frames(2);
        Assert.Equal(["Off", "Hot Pink"], Offered("Neon Row"));
        Assert.True(PreferenceStore.Shared.HasKey(ShopCatalogue.Neons[1].SaveKey));

        Press("OptionsNeon_1");
        Press("OptionsSpoiler_0");
        _host.Frames(1);
        Assert.Equal(ShopCatalogue.Neons[1].Color, car.Customizer.NeonManager.color);
        // Spoiler indices count from the first real spoiler, so the Ducktail is 0 and None lies
        // outside that count.
        Assert.Equal(0, car.Customizer.SpoilerManager!.spoilerIndex);
        Assert.True(Ticked("OptionsNeon_1") && Ticked("OptionsSpoiler_0"));
    }

    [Fact]
    public void A_player_who_bought_nothing_gets_only_off_and_none_and_a_word_on_where_to_buy()
    {
        DriveTheHatchbackWith(boughtAnything: false);

        Assert.Equal(["Off"], Offered("Neon Row"));
        Assert.Equal(["None"], Offered("Spoiler Row"));
        Assert.Contains("shop", SceneObject.Find("Neon Row Note")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
    }
}
