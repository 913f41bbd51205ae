namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The underglow: puts a neon material on the vehicle's neon slot, which projects it onto the
/// ground under the car. A colour from the loadout is shown through this vehicle's own copy of
/// <see cref="neonMaterial"/>, so one car's colour never reaches another.
/// </summary>
public sealed class Zelvo_NeonManager : Zelvo_Component
{
    /// <summary>The glow the colours are made from (its texture gives the glow's shape).</summary>
    public Material? neonMaterial;

    /// <summary>The slot that projects the glow under the car; none shows nothing.</summary>
    public IZelvo_NeonSlot? slot;

    /// <summary>The colour now glowing; <see cref="Zelvo_CustomizationLoadout.NoColor"/> while off.</summary>
    public ColorRgba color = Zelvo_CustomizationLoadout.NoColor;

    // Not copied: a copy of the vehicle makes its own.
    private Material? _ownNeon;

    /// <summary>Fits <paramref name="material"/> as it is; none switches the glow off.</summary>
    public void Upgrade(Material? material)
    {
        if (slot is EngineObject { IsAlive: true })
        {
            slot.SetNeonMaterial(material);
        }

        color = material is null ? Zelvo_CustomizationLoadout.NoColor : material.BaseColor;
    }

    /// <summary>Glows in <paramref name="newColor"/>; the no-colour value switches the glow off.</summary>
    public void SetColor(ColorRgba newColor)
    {
        if (newColor.Equals(Zelvo_CustomizationLoadout.NoColor) || !EngineObject.IsLive(neonMaterial))
        {
            Restore();
            return;
        }

        if (_ownNeon is null)
        {
            _ownNeon = neonMaterial.Copy();
            _ownNeon.Name = neonMaterial.Name + " (custom)";
        }

        _ownNeon.BaseColor = newColor;
        _ownNeon.EmissiveColor = newColor;
        Upgrade(_ownNeon);
    }

    /// <summary>Switches the glow off.</summary>
    public void Restore() => Upgrade(null);
}
