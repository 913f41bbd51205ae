/*
 * Checks the garage's orbiting camera, and the settings panel together with the stored quality and
 * volumes. Orbit tests feed in drags and fixed frame steps and read yaw and pitch back; settings
 * tests call the panel's methods, and some then call GameBoot.ApplyStoredSettings to act as a new
 * run. Quality level, AutoQuality and the listener volume are static and outlive any one panel, so
 * the tests that change the volume set it back to 1.
 */
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Tests.Garage;

public sealed class OrbitAndSettingsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public OrbitAndSettingsTests()
    {
        CrumpleZone.Game.Content.GarageResources.Register();
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void With_no_drag_the_camera_circles_at_7_5_degrees_a_second_and_keeps_its_pitch()
    {
        var orbit = Orbit(pitch: 20f);
        _loop.RunSeconds(3f, Dt);
        float before = Yaw(orbit);

        _loop.RunSeconds(2f, Dt);

        // Two seconds at 7.5 degrees a second make 15. Measuring from a reading taken after three
        // seconds keeps the start-up swing out of the result.
        Assert.Equal(15f, Yaw(orbit) - before, 1);
        Assert.Equal(20f, Pitch(orbit), 2);
    }

    [Fact]
    public void A_100_pixel_drag_turns_the_wanted_yaw_6_degrees_and_a_tenth_of_a_second_frame_shows_it_at_once()
    {
        var orbit = Orbit(pitch: 20f);
        _loop.RunFrames(1, 0.1f);
        float before = Yaw(orbit);

        Drag(new Vector2(100f, 0f));
        _loop.RunFrames(1, 0.1f);

        // 100 pixels at 0.06 degrees each make 6. The automatic orbit would have added 7.5 * 0.1 =
        // 0.75 in this frame, so an exact 6 also shows that it pauses while dragging.
        Assert.Equal(6f, Yaw(orbit) - before, 3);
    }

    /// <summary>
    /// The start pitch of 20 lies between the limits 10 and 45. A negative vertical drag lowers the
    /// pitch and a positive one raises it.
    /// </summary>
    [Theory]
    [InlineData(-4000f, 10f)]
    [InlineData(4000f, 45f)]
    public void A_long_drag_never_takes_the_pitch_past_its_limits(float pixels, float limit)
    {
        var orbit = Orbit(pitch: 20f);
        // The drag is split over 30 frames, so the limit must hold when more drag keeps arriving
        // after it is reached.
        for (int i = 0; i < 30; i++)
        {
            Drag(new Vector2(0f, pixels / 30f));
            _loop.RunFrames(1, 0.1f);
        }

        Assert.Equal(limit, Pitch(orbit), 3);
    }

    [Fact]
    public void The_automatic_orbit_comes_back_1_5_seconds_after_the_last_dragged_frame()
    {
        var orbit = Orbit(pitch: 20f);
        _loop.RunFrames(1, 0.1f);
        Drag(new Vector2(10f, 0f));
        _loop.RunFrames(1, 0.1f);
        float held = Yaw(orbit);

        // Thirteen frames are 1.3 s, still inside the 1.5 s pause, so the yaw has not moved. Five
        // more make 1.8 s, which leaves roughly 0.3 s of orbit, or over 2 degrees, well clear of
        // the 1 degree asked for.
        _loop.RunFrames(13, 0.1f);
        Assert.Equal(held, Yaw(orbit), 3);

        _loop.RunFrames(5, 0.1f);
        Assert.True(Yaw(orbit) > held + 1f);
    }

    [Fact]
    public void At_quality_2_the_high_button_is_lit_and_the_other_three_dimmed()
    {
        var settings = Settings(out var buttons);

        settings.SetQualityLevel(2);

        for (int i = 0; i < 4; i++)
        {
            var expected = i == 2 ? buttons[i].Colors.HighlightedColor : buttons[i].Colors.DisabledColor;
            Assert.Equal(expected, buttons[i].GetComponent<Image>()!.Color);
        }

        // The argument is 0, so a result of 2 has to come from the stored choice.
        Assert.Equal(2, Brint.GetQualityLevel(0));
    }

    [Fact]
    public void The_chosen_quality_and_volume_come_back_on_the_next_run_unless_the_command_line_picks_one()
    {
        Settings(out _).SetQualityLevel(3);
        Brint.SetAudioVolume(0.4f);
        // The live level and volume are changed without going through the store, so the values
        // read after ApplyStoredSettings must have been restored from it.
        QualitySettings.SetQualityLevel(1);
        AudioListener.Volume = 1f;

        GameBoot.ApplyStoredSettings(null);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(0.4f, AudioListener.Volume);

        // A level passed in wins over the stored 3, even when it is 0; only null means that none
        // was given.
        GameBoot.ApplyStoredSettings(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void Auto_is_the_first_runs_choice_and_a_level_picked_later_is_kept_over_it()
    {
        GameBoot.ApplyStoredSettings(null);
        Assert.True(AutoQuality.Enabled);
        // llvmpipe is Mesa's software renderer, and naming it makes the automatic choice drop to
        // level 0.
        AutoQuality.RendererKnown("llvmpipe (LLVM 15.0.6, 256 bits)");
        var settings = Settings(out var buttons);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(buttons[4].Colors.HighlightedColor, buttons[4].GetComponent<Image>()!.Color);
        // Level 0 is in force, yet its button stays dimmed: while auto is on, only the auto button
        // is lit.
        Assert.Equal(buttons[0].Colors.DisabledColor, buttons[0].GetComponent<Image>()!.Color);

        settings.SetQualityLevel(1);
        Assert.False(AutoQuality.Enabled);
        Assert.Equal(buttons[1].Colors.HighlightedColor, buttons[1].GetComponent<Image>()!.Color);
        Assert.Equal(buttons[4].Colors.DisabledColor, buttons[4].GetComponent<Image>()!.Color);
        GameBoot.ApplyStoredSettings(null);
        Assert.False(AutoQuality.Enabled);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        // Back to Auto: it chooses from the renderer again at once, and stays chosen.
        settings.SetAutoQuality();
        // No renderer name is given again here, so the level comes from the one reported earlier.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(buttons[4].Colors.HighlightedColor, buttons[4].GetComponent<Image>()!.Color);
        // Switching auto off directly leaves the stored choice alone, so the next
        // ApplyStoredSettings turns it on again.
        AutoQuality.Disable();
        GameBoot.ApplyStoredSettings(null);
        Assert.True(AutoQuality.Enabled);
    }

    [Fact]
    public void A_forced_level_on_the_command_line_switches_auto_off()
    {
        GameBoot.ApplyStoredSettings(3);

        Assert.False(AutoQuality.Enabled);
        // With auto on, this name would bring the level down to 0; staying at 3 proves the forced
        // level is left alone.
        AutoQuality.RendererKnown("llvmpipe");
        Assert.Equal(3, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Both_sliders_open_at_the_stored_volumes_and_the_music_follows_its_slider()
    {
        Brint.SetAudioVolume(0.3f);
        Brint.SetMusicVolume(0.25f);
        var music = new SceneObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("Loop", new float[1000], 1, 1000);
        music.AddComponent<Brint_Soundtrack>(s => s.AuthoringReset());
        var settings = Settings(out _);
        // Turning the panel off and on repeats its opening, which is when the sliders take the
        // stored volumes.
        settings.SceneObject.SetActive(false);

        settings.SceneObject.SetActive(true);
        Assert.Equal(0.3f, settings.audioSlider!.Value);
        Assert.Equal(0.25f, settings.musicSlider!.Value);

        _loop.RunFrames(1, Dt);
        Assert.Equal(0.25f, source.Volume);
        settings.musicSlider.Value = 0.8f;
        // The handler is called by hand because this test wires no listener to the slider. The
        // music source picks up the new volume on the next frame.
        settings.SetMusicVolume(settings.musicSlider);
        _loop.RunFrames(1, Dt);
        Assert.Equal(0.8f, source.Volume);
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// The camera is given no reference to this surface, so the drag reaches it through state they
    /// share. A new surface for each call is therefore enough.
    /// </summary>
    private static void Drag(Vector2 pixels)
    {
        var surface = new SceneObject("Drag").AddComponent<Brint_UI_Drag>();
        surface.OnDrag(new PointerEventData { Delta = pixels });
    }

    private static float Yaw(Brint_Camera_Orbit orbit) => Unwrapped(orbit.Transform.EulerAngles.Y);

    private static float Pitch(Brint_Camera_Orbit orbit) => Mathx.WrapDegrees(orbit.Transform.EulerAngles.X);

    // Yaw readings in these tests stay well inside one turn of the start.
    private static float Unwrapped(float degrees) => degrees > 270f ? degrees - 360f : degrees;

    /// <summary>
    /// The camera's pitch is set before the orbit component is added, so the orbit takes it as its
    /// starting angle.
    /// </summary>
    private Brint_Camera_Orbit Orbit(float pitch)
    {
        var target = new SceneObject("Target");
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Mathx.Euler(pitch, 0f, 0f);
        var orbit = camera.AddComponent<Brint_Camera_Orbit>(o => o.target = target);

        // The shown angles start at 0 and swing to the camera's own; let them settle first.
        _loop.RunFrames(1, 0.1f);
        return orbit;
    }

    /// <summary>
    /// Builds a panel whose buttons 0 to 3 match the quality levels and whose button 4 is auto.
    /// Each button carries an Image, since the tests read its colour, and the highlighted and
    /// disabled colours differ so that lit and dimmed can be told apart.
    /// </summary>
    private static Brint_UI_Settings Settings(out Button[] buttons)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Settings");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<UIRect>();
        buttons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var b = new SceneObject("Quality " + i);
            b.Transform.SetParent(panel.Transform, false);
            b.AddComponent<UIRect>();
            b.AddComponent<Image>();
            buttons[i] = b.AddComponent<Button>();
            buttons[i].Colors = ColorBlock.Default with { HighlightedColor = new ColorRgba(1f, 0.5f, 0f), DisabledColor = new ColorRgba(0.2f, 0.2f, 0.2f) };
        }

        var audio = new SceneObject("Audio").AddComponent<Slider>();
        var musicSlider = new SceneObject("Music Slider").AddComponent<Slider>();
        // C# does not let a lambda capture an out parameter, so the array is passed on through a
        // local.
        var all = buttons;
        return panel.AddComponent<Brint_UI_Settings>(s =>
        {
            s.lowQualityButton = all[0];
            s.medQualityButton = all[1];
            s.highQualityButton = all[2];
            s.ultraQualityButton = all[3];
            s.autoQualityButton = all[4];
            s.audioSlider = audio;
            s.musicSlider = musicSlider;
        });
    }
}
