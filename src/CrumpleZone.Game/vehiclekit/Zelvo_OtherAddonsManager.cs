/// <summary>Holds the vehicle's optional add-ons (fuel tank, wheel blur and others). A slot for now, filled in later.</summary>
public class Zelvo_OtherAddonsManager : Zelvo_Component
{
    /// <summary>The fuel tank's fill share, 0 to 1, for the HUD; negative while the vehicle has no fuel tank.</summary>
    public virtual float FuelFillAmount => -1f;
}
