namespace CrumpleZone.Game.Vehicle;

/// <summary>Templates of the customisation rig as a whole and of each of its parts.</summary>
public sealed class Zelvo_CustomizationSetups : DataAsset
{
    private static Zelvo_CustomizationSetups? instance;

    public SceneObject? customization;
    public SceneObject? decals;
    public SceneObject? neons;
    public SceneObject? paints;
    public SceneObject? sirens;
    public SceneObject? spoilers;
    public SceneObject? upgrades;
    public SceneObject? wheels;

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_CustomizationSetups? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_CustomizationSetups>(nameof(Zelvo_CustomizationSetups));
            }

            return instance;
        }
    }
}
