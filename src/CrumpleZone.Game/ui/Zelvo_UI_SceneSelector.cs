using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>
/// A button that jumps to a demonstration scene: looks the scene's stored path up in
/// <see cref="Zelvo_DemoScenes"/> and asks the demo hub to load it. The hub loads only the game's
/// own scenes, so a path that was changed in the asset cannot send the game anywhere else.
/// </summary>
public sealed class Zelvo_UI_SceneSelector : Zelvo_UIComponent
{
    /// <summary>
    /// The demonstration scenes a selector button can name; those without a stored path load nothing.
    /// </summary>
    public enum DemoScene
    {
        /// <summary>The all-in-one city.</summary>
        AIO = 0,

        /// <summary>The city.</summary>
        City = 1,

        /// <summary>The city with the car selection.</summary>
        CitySelectVehicle = 2,

        /// <summary>The damage demonstration.</summary>
        Damage = 3,

        /// <summary>The transport demonstration.</summary>
        Transport = 4,

        /// <summary>The blank mobile scene.</summary>
        Blank = 5,

        /// <summary>The blank scripting scene.</summary>
        BlankAPI = 6,

        /// <summary>The blank customisation scene.</summary>
        BlankCustomization = 7,

        /// <summary>The blank input override scene.</summary>
        BlankOverrideInputs = 8,

        /// <summary>The prototype scene; no stored path.</summary>
        Prototype = 9,

        /// <summary>The garage demonstration; no stored path.</summary>
        Garage = 10,

        /// <summary>The police demonstration; no stored path.</summary>
        Police = 11,

        /// <summary>The race demonstration; no stored path.</summary>
        Race = 12,

        /// <summary>The drift demonstration; no stored path.</summary>
        Drift = 13,

        /// <summary>The trailer demonstration; no stored path.</summary>
        Trailer = 14,

        /// <summary>The off-road demonstration; no stored path.</summary>
        OffRoad = 15,

        /// <summary>The replay demonstration; no stored path.</summary>
        Replay = 16,
    }

    /// <summary>The scene the button loads.</summary>
    public DemoScene demoScene;

    /// <summary>Build index text kept with the button; the stored path decides the scene.</summary>
    public string sceneIndex = "";

    /// <summary>
    /// The button's click: asks the demo hub to load the scene's stored path; only the game's own scenes
    /// load.
    /// </summary>
    public void OnClick()
    {
        var scenes = Zelvo_DemoScenes.Instance;
        if (scenes is null)
        {
            Log.Info("Zelvo_DemoScenes couldn't be found, the demonstration scene can't be loaded.", this);
            return;
        }

        string? path = demoScene switch
        {
            DemoScene.AIO => scenes.path_city_AIO,
            DemoScene.City => scenes.path_demo_City,
            DemoScene.CitySelectVehicle => scenes.path_demo_CarSelection,
            DemoScene.Damage => scenes.path_demo_Damage,
            DemoScene.Transport => scenes.path_demo_Transport,
            DemoScene.Blank => scenes.path_demo_BlankMobile,
            DemoScene.BlankAPI => scenes.path_demo_APIBlank,
            DemoScene.BlankCustomization => scenes.path_demo_Customization,
            DemoScene.BlankOverrideInputs => scenes.path_demo_OverrideInputs,
            _ => null,
        };

        if (path is not null)
        {
            Zelvo_DemoHub.Instance.LoadScene(path);
        }
    }
}
