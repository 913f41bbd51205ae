/*
 * Exercises the option controls against a player car assembled by hand instead of a loaded scene.
 * The constructor builds the car, hangs the parts below it, registers it with the scene manager
 * and runs two frames; xUnit repeats this for every test case. Tests then add one control, set its
 * value or call its handler, and read the result from the gearbox, neon or spoiler fields.
 * Controls that poll, such as the gear lever, need a frame to run after the value changes, while
 * the button and dropdown handlers act within the call.
 */
using CrumpleZone.Game.UI;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.UI;

/// <summary>
/// The vehicle page's controls on a bare player car with a gearbox, a customizer, a neon slot and
/// two spoilers.
/// </summary>
public sealed class OptionControlsTests : IDisposable
{
    private readonly KitTestLoop _kit = new();
    private readonly Zelvo_CarController _car;
    private readonly Zelvo_Gearbox _gearbox;
    private readonly Zelvo_NeonManager _neon;
    private readonly Zelvo_SpoilerManager _spoilers;

    public OptionControlsTests()
    {
        _car = KitTestLoop.Vehicle("Player Car");
        _gearbox = Child(_car.SceneObject, "Gearbox").AddComponent<Zelvo_Gearbox>();
        var customizer = Child(_car.SceneObject, "Customizer");
        customizer.AddComponent<Zelvo_Customizer>();
        _neon = Child(customizer, "Neon").AddComponent<Zelvo_NeonManager>();
        var spoilers = new[] { Child(_car.SceneObject, "Spoiler A"), Child(_car.SceneObject, "Spoiler B") };
        // Both spoilers start hidden, so one that is active later was switched on by the manager.
        foreach (var s in spoilers)
        {
            s.SetActive(false);
        }

        // Neon and spoiler managers hang below the customizer, one level deeper than the gearbox.
        // The spoiler array is set in the AddComponent callback, and its order defines the index
        // that the spoiler button uses.
        _spoilers = Child(customizer, "Spoilers").AddComponent<Zelvo_SpoilerManager>(m => m.spoilers = spoilers);
        Zelvo_SceneManager.Instance.RegisterPlayer(_car);
        _kit.Loop.RunFrames(2, KitTestLoop.Dt);
    }

    public void Dispose()
    {
        _kit.Dispose();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Builds the lever with its range set before the dashboard component joins it. A test that
    /// needs a value above three passes a larger max.
    /// </summary>
    private static Slider GearSlider(float max = 3f)
    {
        var o = new SceneObject("Gear Lever");
        var slider = o.AddComponent<Slider>();
        slider.MaxValue = max;
        o.AddComponent<Zelvo_UI_DashboardSlider>();
        return slider;
    }

    /// <summary>
    /// The value 2.7 selects reverse, just as 2 does: the fraction is dropped, since rounding would
    /// give 3 and therefore Park.
    /// </summary>
    [Theory]
    [InlineData(1f, Zelvo_Gearbox.GearState.Neutral)]
    [InlineData(2f, Zelvo_Gearbox.GearState.InReverseGear)]
    [InlineData(2.7f, Zelvo_Gearbox.GearState.InReverseGear)]
    [InlineData(3f, Zelvo_Gearbox.GearState.Park)]
    public void The_gear_lever_puts_the_gearbox_in_its_position(float value, Zelvo_Gearbox.GearState state)
    {
        var slider = GearSlider();
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);

        slider.Value = value;
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);

        Assert.Equal(state, _gearbox.gearState);
    }

    [Fact]
    public void Back_to_zero_drives_and_a_value_past_three_changes_nothing()
    {
        // Going to Park first makes both later steps visible: 4 has to leave Park standing, and 0
        // has to replace it with the forward gear.
        var slider = GearSlider(max: 5f);
        slider.Value = 3f;
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);
        Assert.Equal(Zelvo_Gearbox.GearState.Park, _gearbox.gearState);

        slider.Value = 4f;
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);
        Assert.Equal(Zelvo_Gearbox.GearState.Park, _gearbox.gearState);

        slider.Value = 0f;
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);
        Assert.Equal(Zelvo_Gearbox.GearState.InForwardGear, _gearbox.gearState);
    }

    [Theory]
    [InlineData(0, Zelvo_Gearbox.TransmissionType.Automatic)]
    [InlineData(1, Zelvo_Gearbox.TransmissionType.Automatic_DNRP)]
    [InlineData(2, Zelvo_Gearbox.TransmissionType.Manual)]
    [InlineData(3, Zelvo_Gearbox.TransmissionType.Automatic_DNRP)]
    [InlineData(-1, Zelvo_Gearbox.TransmissionType.Automatic_DNRP)]
    public void The_gearbox_choice_sets_the_player_cars_mode(int index, Zelvo_Gearbox.TransmissionType type)
    {
        // Starting from Automatic_DNRP shows that 3 and -1 are ignored: an index outside 0 to 2
        // leaves the mode as it was.
        _gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Automatic_DNRP;
        var control = new SceneObject("Gearbox").AddComponent<Zelvo_UI_SetGearbox>();

        control.GetGearbox(index);

        Assert.Equal(type, _gearbox.transmissionType);
    }

    [Fact]
    public void A_newly_selected_manual_car_shows_option_two_without_changing_anything()
    {
        var obj = new SceneObject("Gearbox");
        var dropdown = obj.AddComponent<Dropdown>();
        // The labels stand in index order, so position 2 is Manual, matching the index that
        // GetGearbox takes.
        dropdown.Options.AddRange(["Automatic", "Automatic (D-N-R-P)", "Manual"]);
        // Counts notifications, because showing the mode of a new car must not look like a choice
        // made by the user.
        int raised = 0;
        dropdown.OnValueChanged.AddListener(_ => raised++);
        obj.AddComponent<Zelvo_UI_SetGearbox>();
        // The fixture's car is still the player here, and its automatic gearbox corresponds to
        // option 0.
        Assert.Equal(0, dropdown.Value);

        var manual = KitTestLoop.Vehicle("Manual Car", new Vector3(10f, 0f, 0f));
        var box = Child(manual.SceneObject, "Gearbox").AddComponent<Zelvo_Gearbox>();
        box.transmissionType = Zelvo_Gearbox.TransmissionType.Manual;
        Zelvo_SceneManager.Instance.RegisterPlayer(manual);
        // The control picks up the newly registered car during this frame, not within
        // RegisterPlayer's caller.
        _kit.Loop.RunFrames(1, KitTestLoop.Dt);

        Assert.Equal(2, dropdown.Value);
        Assert.Equal(0, raised);
        Assert.Equal(Zelvo_Gearbox.TransmissionType.Manual, box.transmissionType);
    }

    [Fact]
    public void The_quality_dropdown_shows_the_level_in_force_and_sets_the_one_picked()
    {
        // The level is set before the control is added, as the dropdown has to show 2 straight
        // after AddComponent.
        QualitySettings.SetQualityLevel(2);
        var obj = new SceneObject("Quality");
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options.AddRange(QualitySettings.Names);
        var control = obj.AddComponent<Zelvo_UI_SetQuality>();
        Assert.Equal(2, dropdown.Value);

        // Changing the value silently leaves the explicit SetQualityLevel call as the step that
        // applies it; the handler reads the index from the dropdown passed in.
        dropdown.SetValueWithoutNotify(0);
        control.SetQualityLevel(dropdown);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Sound_option_one_pauses_everything_and_the_panel_shows_it_again()
    {
        var obj = new SceneObject("Sound");
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["On", "Off"]);
        var control = obj.AddComponent<Zelvo_UI_SetAudio>();

        dropdown.SetValueWithoutNotify(1);
        control.SetAudio(dropdown);
        Assert.True(AudioListener.Pause);

        // The dropdown is put to the wrong option while hidden. Reactivating the object must read
        // the pause state again and bring option 1 back.
        obj.SetActive(false);
        dropdown.SetValueWithoutNotify(0);
        obj.SetActive(true);
        Assert.Equal(1, dropdown.Value);

        // Option 0 resumes the sound, which also keeps the global pause flag from staying set
        // after this test.
        dropdown.SetValueWithoutNotify(0);
        control.SetAudio(dropdown);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void The_neon_and_spoiler_buttons_fit_their_parts_to_the_player_car()
    {
        var blue = new Material("Neon Blue", new ColorRgba(0.1f, 0.4f, 1f));
        // The material is assigned in the AddComponent callback, before Upgrade reads it; its base
        // colour is what ends up in the neon manager.
        new SceneObject("Neon Button").AddComponent<Zelvo_UI_Neon>(n => n.material = blue).Upgrade();
        new SceneObject("Spoiler Button").AddComponent<Zelvo_UI_Spoiler>(s => s.index = 1).OnClick();

        Assert.Equal(blue.BaseColor, _neon.color);
        Assert.Equal(1, _spoilers.spoilerIndex);
        Assert.True(_spoilers.spoilers[1]!.ActiveSelf);
        Assert.False(_spoilers.spoilers[0]!.ActiveSelf);
    }

    [Fact]
    public void Without_a_player_car_or_its_managers_the_buttons_do_nothing()
    {
        // This car has no gearbox, neon or spoiler parts, so the first two clicks find a player
        // but no manager. After DeRegisterPlayer the next two calls find no player at all.
        var bare = KitTestLoop.Vehicle("Bare Car", new Vector3(20f, 0f, 0f));
        Zelvo_SceneManager.Instance.RegisterPlayer(bare);
        new SceneObject("Neon Button").AddComponent<Zelvo_UI_Neon>().Upgrade();
        new SceneObject("Spoiler Button").AddComponent<Zelvo_UI_Spoiler>().OnClick();

        Zelvo_SceneManager.Instance.DeRegisterPlayer();
        new SceneObject("Neon Button").AddComponent<Zelvo_UI_Neon>().Upgrade();
        new SceneObject("Gearbox").AddComponent<Zelvo_UI_SetGearbox>().GetGearbox(2);

        // The fixture's car is no longer the player, so its parts must still hold their starting
        // values: no spoiler chosen, no neon colour and the automatic mode.
        Assert.Equal(-1, _spoilers.spoilerIndex);
        Assert.Equal(Zelvo_CustomizationLoadout.NoColor, _neon.color);
        Assert.Equal(Zelvo_Gearbox.TransmissionType.Automatic, _gearbox.transmissionType);
    }

    [Fact]
    public void The_credits_name_the_kit_its_studio_and_its_author_on_three_lines()
    {
        var obj = new SceneObject("Credits");
        var label = obj.AddComponent<Label>();
        obj.AddComponent<Zelvo_UI_CreditsText>();

        Assert.Equal(3, label.Text.Split('\n').Length);
        Assert.StartsWith("Zelvo Vehicle Kit", label.Text, StringComparison.Ordinal);
    }
}
