using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.UI;

/// <summary>
/// Loads a demonstration scene by its path. The path comes from a data asset, which makes it
/// outside input: only the paths of the game's own scenes are known, each standing for its build
/// index, and any other path is logged and ignored.
/// </summary>
public sealed class Zelvo_DemoHub : Zelvo_Singleton<Zelvo_DemoHub>
{
    /// <summary>The path of each of the game's scenes and the build index it loads.</summary>
    public static readonly IReadOnlyDictionary<string, int> KnownScenes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Scenes/Garage"] = 0,
        ["Scenes/ProvingGround"] = 1,
        ["Scenes/DemolitionYard"] = 2,
        ["Scenes/CrashLab"] = 9,
    };

    /// <summary>The build index that was asked for last, or -1.</summary>
    public int lastRequestedScene = -1;

    /// <summary>Loads the scene at <paramref name="path"/> when it is one of the game's own; otherwise logs and does nothing.</summary>
    public void LoadScene(string path)
    {
        if (!KnownScenes.TryGetValue(path ?? "", out int buildIndex))
        {
            Log.Warning("Ignored the demonstration scene path \"" + Printable(path) + "\": it is not one of the game's scenes.", this);
            return;
        }

        lastRequestedScene = buildIndex;
        GameLoop.Current?.LoadSceneAsync(buildIndex);
    }

    /// <summary>The demonstration scenes of this game: each path names one of its own scenes.</summary>
    public static Zelvo_DemoScenes CreateDemoScenes()
    {
        var scenes = DataAsset.Create<Zelvo_DemoScenes>();
        scenes.path_demo_protototype = "Scenes/CrashLab";
        scenes.path_city_AIO = "Scenes/ProvingGround";
        scenes.path_demo_City = "Scenes/ProvingGround";
        scenes.path_demo_CarSelection = "Scenes/Garage";
        scenes.path_demo_APIBlank = "Scenes/CrashLab";
        scenes.path_demo_BlankMobile = "Scenes/CrashLab";
        scenes.path_demo_Damage = "Scenes/CrashLab";
        scenes.path_demo_Customization = "Scenes/ProvingGround";
        scenes.path_demo_OverrideInputs = "Scenes/CrashLab";
        scenes.path_demo_Transport = "Scenes/DemolitionYard";
        return scenes;
    }

    // A path from a file can hold anything; the log gets one short line of it.
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "";
        }

        var text = new System.Text.StringBuilder(Math.Min(path.Length, 80));
        foreach (char c in path)
        {
            if (text.Length == 80)
            {
                text.Append("...");
                break;
            }

            text.Append(char.IsControl(c) ? '?' : c);
        }

        return text.ToString();
    }
}
