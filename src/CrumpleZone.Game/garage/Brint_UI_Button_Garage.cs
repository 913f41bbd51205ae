namespace CrumpleZone.Game.Garage;

/// <summary>A button that loads one scene by build index; clicks after the first do nothing.</summary>
public class Brint_UI_Button_Garage : Component
{
    /// <summary>Build index of the scene to load.</summary>
    public int targetSceneIndex;

    private SceneLoadOperation? loadingLevel;

    /// <summary>Starts loading the scene, once.</summary>
    public void OnClick()
    {
        if (loadingLevel is not null)
        {
            return;
        }

        loadingLevel = GameLoop.Current?.LoadSceneAsync(targetSceneIndex);
    }
}
