using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>
/// A button that jumps to a demonstration scene: looks the scene's stored path up in
/// <see cref="Zelvo_DemoScenes"/> and asks the demo hub to load it. The hub loads only the game's
/// own scenes, so a path that was changed in the asset cannot send the game anywhere else.
/// </summary>
public sealed class Zelvo_UI_SceneSelector : Zelvo_UIComponent
{
    public enum DemoScene
    {
        AIO = 0,
        City = 1,
        CitySelectVehicle = 2,
        Damage = 3,
        Transport = 4,
        Blank = 5,
        BlankAPI = 6,
        BlankCustomization = 7,
        BlankOverrideInputs = 8,
        Prototype = 9,
        Garage = 10,
        Police = 11,
        Race = 12,
        Drift = 13,
        Trailer = 14,
        OffRoad = 15,
        Replay = 16,
    }

    public DemoScene demoScene;
    public string sceneIndex = "";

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
