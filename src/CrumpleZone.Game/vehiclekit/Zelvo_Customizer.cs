namespace CrumpleZone.Game.VehicleKit;

/// <summary>The vehicle's customisation loadout. A slot for now: loading, saving and applying are filled in later.</summary>
public class Zelvo_Customizer : Zelvo_Component
{
    public string saveFileName = "";
    public bool autoLoadLoadout = true;
    public bool autoSave = true;
}
