namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// An upgrade button: when enabled it writes the player vehicle's level of its class into
/// <see cref="levelText"/> (a decimal integer, which the garage's price reads); a click raises
/// that level by one (5 at most) and writes the new one. <see cref="levelPips"/> light up to the
/// level and <see cref="caption"/> reads "MAX" at the top. Bind <see cref="OnClick"/> to the
/// button's click. The label also follows a level that changes by other means (a cleared cart
/// puts the saved levels back), and <see cref="OnLevelChanged"/> runs whenever it shows a new one.
/// </summary>
public sealed class Zelvo_UI_Upgrade : Component
{
    /// <summary>The upgrade the button raises (engine by default).</summary>
    public Zelvo_UpgradeClass upgradeClass = Zelvo_UpgradeClass.Engine;

    /// <summary>Shows the level as a decimal integer; the garage's price reads it.</summary>
    public Label? levelText;

    /// <summary>One pip per level, lit up to the level.</summary>
    public Image?[] levelPips = [];

    /// <summary>Colour of a lit pip.</summary>
    public ColorRgba pipOn = new(0.96f, 0.45f, 0.1f, 1f);

    /// <summary>Colour of an unlit pip.</summary>
    public ColorRgba pipOff = new(0.16f, 0.17f, 0.2f, 1f);

    /// <summary>
    /// The button's caption: <see cref="upgradeCaption"/>, or <see cref="maximumCaption"/> at the top
    /// level.
    /// </summary>
    public Label? caption;

    /// <summary>Caption while the upgrade can still rise.</summary>
    public string upgradeCaption = "UPGRADE";

    /// <summary>Caption at the top level.</summary>
    public string maximumCaption = "MAX";

    /// <summary>Runs after the label has taken a new level (on a click or otherwise), so neighbours can refresh.</summary>
    public UIEvent OnLevelChanged { get; } = new();

    private int _shownLevel = -1;

    /// <summary>The player vehicle's upgrade manager; none without one.</summary>
    public static IZelvo_UpgradeManager? Manager => Zelvo_SceneRegistry.Instance?.PlayerVehicle?.Customizer?.UpgradeManager;

    /// <summary>Shows the level now.</summary>
    protected override void OnEnabled() => ShowLevel();

    /// <summary>
    /// Each frame: shows the level again when it changed by other means, and raises
    /// <see cref="OnLevelChanged"/>.
    /// </summary>
    protected override void OnUpdate()
    {
        if (CurrentLevel() != _shownLevel)
        {
            ShowLevel();
            OnLevelChanged.Invoke();
        }
    }

    /// <summary>
    /// The button's click: raises the player vehicle's level of this class by one (5 at most) and shows it.
    /// </summary>
    public void OnClick()
    {
        var manager = Manager;
        if (manager is not null)
        {
            switch (upgradeClass)
            {
                case Zelvo_UpgradeClass.Engine:
                    manager.UpgradeEngine();
                    break;
                case Zelvo_UpgradeClass.Handling:
                    manager.UpgradeHandling();
                    break;
                case Zelvo_UpgradeClass.Brake:
                    manager.UpgradeBrake();
                    break;
                case Zelvo_UpgradeClass.Speed:
                    manager.UpgradeSpeed();
                    break;
            }
        }

        ShowLevel();
        OnLevelChanged.Invoke();
    }

    /// <summary>Writes the player vehicle's current level (0 without one) into the label and pips.</summary>
    public void ShowLevel()
    {
        int level = CurrentLevel();
        _shownLevel = level;

        if (levelText is not null)
        {
            levelText.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < levelPips.Length; i++)
        {
            if (levelPips[i] is { } pip)
            {
                pip.Color = i < level ? pipOn : pipOff;
            }
        }

        if (caption is not null)
        {
            caption.Text = level >= Zelvo_UpgradeLevel.MaximumLevel ? maximumCaption : upgradeCaption;
        }
    }

    private int CurrentLevel()
    {
        var manager = Manager;
        return manager is null ? 0 : upgradeClass switch
        {
            Zelvo_UpgradeClass.Engine => manager.EngineLevel,
            Zelvo_UpgradeClass.Handling => manager.HandlingLevel,
            Zelvo_UpgradeClass.Brake => manager.BrakeLevel,
            _ => manager.SpeedLevel,
        };
    }
}
