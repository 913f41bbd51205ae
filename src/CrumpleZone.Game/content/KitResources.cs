using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>The vehicle kit's assets, registered by name so the kit's look-ups find them.</summary>
public static class KitResources
{
    /// <summary>
    /// Registers the kit's assets under their names (settings, ground grip, input actions, prototype
    /// content, demo scenes); each is made on its first load.
    /// </summary>
    public static void Register()
    {
        Resources.Register(Zelvo_Settings.ResourceName, static () => DataAsset.Create<Zelvo_Settings>());
        Resources.Register(Zelvo_GroundMaterials.ResourceName, static () => DataAsset.Create<Zelvo_GroundMaterials>());
        // The key comes from the type's name, so renaming the type changes the key too.
        Resources.Register(nameof(Zelvo_InputActions), static () => KitInputActions.CreateAsset());
        Resources.Register(nameof(Zelvo_PrototypeContent), static () => PrototypeContent());
        Resources.Register(nameof(Zelvo_DemoScenes), static () => UI.Zelvo_DemoHub.CreateDemoScenes());
    }

    /// <summary>
    /// Offers a single vehicle, the kit car, referenced through the controller component on its
    /// template.
    /// </summary>
    private static Zelvo_PrototypeContent PrototypeContent()
    {
        var content = DataAsset.Create<Zelvo_PrototypeContent>();
        content.vehicles = [KitCarTemplate.Create().GetComponent<Zelvo_CarController>()];
        return content;
    }
}
