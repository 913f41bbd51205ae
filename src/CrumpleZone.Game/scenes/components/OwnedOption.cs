using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// One neon or spoiler button of the options screen, for one of the shop's options (or the free
/// Off / None): it is offered only when the player car can take it and the player has bought it
/// (its key is in the store) or the car's saved loadout wears it, and <see cref="fittedMark"/>
/// shows while the car has it fitted.
/// </summary>
public sealed class OwnedOption : Component
{
    /// <summary>Neon or spoiler.</summary>
    public Zelvo_CustomizationKind kind = Zelvo_CustomizationKind.Neon;

    /// <summary>The key that marks it bought; none for the free Off / None.</summary>
    public string? saveKey;

    /// <summary>The spoiler it fits (-1 for none).</summary>
    public int index = -1;

    /// <summary>The neon colour it lights (the no-colour value for off).</summary>
    public ColorRgba color = Zelvo_CustomizationLoadout.NoColor;

    /// <summary>Shown while the car has it fitted.</summary>
    public SceneObject? fittedMark;

    /// <summary>Whether <paramref name="car"/> can take it and the player may fit it.</summary>
    public bool Offered(Zelvo_CarController? car)
    {
        var customizer = car?.Customizer;
        if (customizer is null)
        {
            return false;
        }

        bool fits = kind == Zelvo_CustomizationKind.Neon
            ? customizer.NeonManager is not null
            : customizer.SpoilerManager is { } spoilers && index < spoilers.spoilers.Length;
        if (!fits)
        {
            return false;
        }

        if (saveKey is null || PreferenceStore.Shared.HasKey(saveKey))
        {
            return true;
        }

        // What the car was bought with is the player's even without its key (an older save).
        return kind == Zelvo_CustomizationKind.Neon ? customizer.loadout.neon.Equals(color) : customizer.loadout.spoiler == index;
    }

    /// <summary>Whether <paramref name="car"/> has it fitted now.</summary>
    public bool Fitted(Zelvo_CarController? car)
    {
        var customizer = car?.Customizer;
        return kind == Zelvo_CustomizationKind.Neon
            ? customizer?.NeonManager is { } neon && neon.color.Equals(color)
            : customizer?.SpoilerManager is { } spoilers && spoilers.spoilerIndex == index;
    }
}
