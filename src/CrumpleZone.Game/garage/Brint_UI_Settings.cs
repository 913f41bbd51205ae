using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The settings panel: the Auto button and four quality buttons (Auto's button lit in its
/// highlighted colour while Auto chooses, else the current level's, the others dimmed to their
/// disabled colour), the master volume slider and the music slider, both showing the stored values
/// whenever the panel opens.
/// </summary>
public class Brint_UI_Settings : Component
{
    /// <summary>Auto: the game picks the level from the renderer and the frame rate.</summary>
    public Button? autoQualityButton;

    /// <summary>Quality level 0.</summary>
    public Button? lowQualityButton;

    /// <summary>Quality level 1.</summary>
    public Button? medQualityButton;

    /// <summary>Quality level 2.</summary>
    public Button? highQualityButton;

    /// <summary>Quality level 3.</summary>
    public Button? ultraQualityButton;

    /// <summary>The master volume.</summary>
    public Slider? audioSlider;

    /// <summary>The music's loudness.</summary>
    public Slider? musicSlider;

    /// <summary>Sets the picture quality (kept for the next run) and marks its button.</summary>
    public void SetQualityLevel(int level)
    {
        Brint.SetQualityLevel(level);
        CheckQualityButtons();
    }

    /// <summary>Leaves the picture quality to Auto (kept for the next run) and marks its button.</summary>
    public void SetAutoQuality()
    {
        Brint.SetAutoQuality();
        CheckQualityButtons();
    }

    /// <summary>Sets and stores the master volume from the slider.</summary>
    public void SetAudioVolume(Slider slider) => Brint.SetAudioVolume(slider.Value);

    /// <summary>Stores the music volume from the slider; the soundtrack follows it.</summary>
    public void SetMusicVolume(Slider slider) => Brint.SetMusicVolume(slider.Value);

    /// <summary>Lights Auto's button while Auto chooses, else the current level's, and dims the others.</summary>
    public void CheckQualityButtons()
    {
        int level = QualitySettings.GetQualityLevel();
        if (level is < 0 or > 3)
        {
            return;
        }

        bool auto = AutoQuality.Enabled;
        Button?[] buttons = [lowQualityButton, medQualityButton, highQualityButton, ultraQualityButton];
        for (int i = 0; i < buttons.Length; i++)
        {
            Mark(buttons[i], !auto && i == level);
        }

        Mark(autoQualityButton, auto);
    }

    private static void Mark(Button? button, bool lit)
    {
        if (button is not null && Target(button) is { } graphic)
        {
            graphic.Color = lit ? button.Colors.HighlightedColor : button.Colors.DisabledColor;
        }
    }

    /// <summary>Shows the stored volumes on the sliders without raising their change events.</summary>
    public void CheckAudioSliders()
    {
        audioSlider?.SetValueWithoutNotify(Brint.GetAudioVolume());

        // The music slider shows its stored value too: one that opens at a value the music is not
        // playing at would read as broken.
        musicSlider?.SetValueWithoutNotify(Brint.GetMusicVolume());
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        CheckQualityButtons();
        CheckAudioSliders();
    }

    private static Graphic? Target(Button button) => button.TargetGraphic ?? button.GetComponent<Graphic>();
}
