namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A customisation option of the menus: <see cref="OnClick"/> shows it on the player vehicle at
/// once (paint <see cref="color"/>, wheel, spoiler or decal <see cref="index"/>, neon
/// <see cref="color"/>) and keeps it in the vehicle's loadout. An index of -1, or the no-colour
/// value, puts the stock part back. Bind it to the button's click.
/// </summary>
public sealed class Zelvo_UI_Customization : Component
{
    /// <summary>What the option changes (paint by default).</summary>
    public Zelvo_CustomizationKind kind = Zelvo_CustomizationKind.Paint;

    /// <summary>The wheel set, spoiler or decal to fit; -1 for the stock one.</summary>
    public int index = -1;

    /// <summary>The paint or neon colour; the no-colour value for the stock one.</summary>
    public ColorRgba color = Zelvo_CustomizationLoadout.NoColor;

    /// <summary>Shown while the player vehicle wears this option (optional).</summary>
    public SceneObject? selectedMark;

    /// <summary>
    /// Each frame: shows <see cref="selectedMark"/> while the player vehicle wears this option.
    /// </summary>
    protected override void OnUpdate()
    {
        if (selectedMark is null)
        {
            return;
        }

        var customizer = Zelvo_SceneRegistry.Instance?.PlayerVehicle?.Customizer;
        bool worn = customizer is not null && IsWorn(customizer.loadout);
        if (selectedMark.ActiveSelf != worn)
        {
            selectedMark.SetActive(worn);
        }
    }

    /// <summary>Whether <paramref name="loadout"/> holds this option.</summary>
    public bool IsWorn(Zelvo_CustomizationLoadout loadout) => kind switch
    {
        Zelvo_CustomizationKind.Paint => loadout.paint.Equals(color),
        Zelvo_CustomizationKind.Wheel => loadout.wheel == index,
        Zelvo_CustomizationKind.Spoiler => loadout.spoiler == index,
        Zelvo_CustomizationKind.Decal => loadout.decal == index,
        _ => loadout.neon.Equals(color),
    };

    /// <summary>
    /// The button's click: shows the option on the player vehicle and keeps it in the loadout (saved when
    /// the customizer saves by itself).
    /// </summary>
    public void OnClick()
    {
        var customizer = Zelvo_SceneRegistry.Instance?.PlayerVehicle?.Customizer;
        if (customizer is null)
        {
            return;
        }

        switch (kind)
        {
            case Zelvo_CustomizationKind.Paint when color.Equals(Zelvo_CustomizationLoadout.NoColor):
                customizer.loadout.paint = color;
                customizer.PaintManager?.Restore();
                break;
            case Zelvo_CustomizationKind.Paint:
                customizer.Paint(color);
                break;
            case Zelvo_CustomizationKind.Wheel when index < 0:
                customizer.loadout.wheel = -1;
                customizer.WheelManager?.Restore();
                break;
            case Zelvo_CustomizationKind.Wheel:
                customizer.ChangeWheels(index);
                break;
            case Zelvo_CustomizationKind.Spoiler:
                customizer.ChangeSpoiler(index);
                break;
            case Zelvo_CustomizationKind.Decal:
                customizer.ChangeDecal(index);
                break;
            case Zelvo_CustomizationKind.Neon:
                customizer.ChangeNeon(color);
                break;
        }
    }
}
