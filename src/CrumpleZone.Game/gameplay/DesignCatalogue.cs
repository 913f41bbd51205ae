using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Gameplay;

/// <summary>
/// The game's vehicle designs as player templates, each with a customizer, made on first use and
/// kept like a catalogue asset's (made again once the loop that held them is gone). The driving
/// scenes spawn the one at <see cref="SelectedDesign"/>.
/// </summary>
internal static class DesignCatalogue
{
    private static readonly Dictionary<int, SceneObject> Templates = new();

    /// <summary>Index into <see cref="VehicleDesigns.All"/>; out of range picks the first design.</summary>
    public static int SelectedDesign { get; set; }

    public static Zelvo_CarController? Selected()
    {
        var designs = VehicleDesigns.All;
        int index = (uint)SelectedDesign < (uint)designs.Count ? SelectedDesign : 0;
        if (!Templates.TryGetValue(index, out var template) || !template.IsAlive)
        {
            template = designs[index].Create();
            var customizer = SceneObject.CreateTemplate("Customizer");
            customizer.Transform.SetParent(template.Transform, false);
            customizer.AddComponent<Zelvo_Customizer>().saveFileName = designs[index].Name + "_Loadout";
            Templates[index] = template;
        }

        return template.GetComponent<Zelvo_CarController>();
    }
}
