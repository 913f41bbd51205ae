namespace CrumpleZone.Game.Vehicle;

/// <summary>Templates of the customisation rig as a whole and of each of its parts.</summary>
public sealed class Zelvo_CustomizationSetups : DataAsset
{
    private static Zelvo_CustomizationSetups? instance;

    /// <summary>Template of the whole customisation rig.</summary>
    public SceneObject? customization;

    /// <summary>Template of the decal part of the rig.</summary>
    public SceneObject? decals;

    /// <summary>Template of the neon part of the rig.</summary>
    public SceneObject? neons;

    /// <summary>Template of the paint part of the rig.</summary>
    public SceneObject? paints;

    /// <summary>Template of the siren part of the rig.</summary>
    public SceneObject? sirens;

    /// <summary>Template of the spoiler part of the rig.</summary>
    public SceneObject? spoilers;

    /// <summary>Template of the upgrades part of the rig.</summary>
    public SceneObject? upgrades;

    /// <summary>Template of the wheels part of the rig.</summary>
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
