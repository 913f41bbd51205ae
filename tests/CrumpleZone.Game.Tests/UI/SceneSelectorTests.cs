/*
 * Clicks scene buttons and reads which build index the demo hub was asked to load. The constructor
 * registers the scene paths before fetching the shared instance, which tests then alter. A click
 * looks up the stored path for the chosen scene and requests a load only if it names one of the
 * game's scenes.
 */
using CrumpleZone.Game.UI;
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Tests.UI;

/// <summary>The demonstration-scene buttons load only the game's own scenes.</summary>
public sealed class SceneSelectorTests : IDisposable
{
    private readonly KitTestLoop _kit = new();
    private readonly Zelvo_DemoScenes _scenes;

    public SceneSelectorTests()
    {
        Resources.Register(nameof(Zelvo_DemoScenes), Zelvo_DemoHub.CreateDemoScenes());
        _scenes = Zelvo_DemoScenes.Instance!;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Resets the request to -1 first, so a returned -1 means the click asked for no scene.
    /// </summary>
    private static int Click(Zelvo_UI_SceneSelector.DemoScene scene)
    {
        Zelvo_DemoHub.Instance.lastRequestedScene = -1;
        new SceneObject("Scene Button").AddComponent<Zelvo_UI_SceneSelector>(s => s.demoScene = scene).OnClick();
        return Zelvo_DemoHub.Instance.lastRequestedScene;
    }

    [Theory]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.Blank, 9)]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.City, 1)]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.Transport, 2)]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.CitySelectVehicle, 0)]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.Prototype, -1)]
    [InlineData(Zelvo_UI_SceneSelector.DemoScene.Replay, -1)]
    public void Each_handled_scene_loads_the_scene_its_path_names(Zelvo_UI_SceneSelector.DemoScene scene, int buildIndex)
    {
        Assert.Equal(buildIndex, Click(scene));
    }

    [Fact]
    public void The_blank_scene_follows_the_path_stored_for_it()
    {
        // The stored path decides, not the button: Blank normally gives 9 and now gives the
        // demolition yard's 2.
        _scenes.path_demo_BlankMobile = "Scenes/DemolitionYard";

        Assert.Equal(2, Click(Zelvo_UI_SceneSelector.DemoScene.Blank));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("Scenes/crashlab")]
    [InlineData("")]
    [InlineData("Scenes/CrashLab\nFAKE LOG LINE")]
    public void A_path_that_names_none_of_the_games_scenes_is_logged_and_ignored(string path)
    {
        _scenes.path_demo_Damage = path;

        Assert.Equal(-1, Click(Zelvo_UI_SceneSelector.DemoScene.Damage));
        Assert.Equal(1, Log.Count("Ignored the demonstration scene path", LogLevel.Warning));
        // Even the path containing a line break must produce a single-line log entry.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains('\n', StringComparison.Ordinal));
    }
}
