namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The demonstration scenes and their stored project paths. Scene references exist only while
/// authoring; the running game reads the path strings kept in the asset.
/// </summary>
public sealed class Zelvo_DemoScenes : DataAsset
{
    private static Zelvo_DemoScenes? instance;

    /// <summary>Id of the asset when it was authored; kept for the record.</summary>
    public int instanceId;

    /// <summary>The prototype demo scene while authoring; none in the running game.</summary>
    public object? demo_protototype;

    /// <summary>The all-in-one city demo scene while authoring; none in the running game.</summary>
    public object? city_AIO;

    /// <summary>The city demo scene while authoring; none in the running game.</summary>
    public object? demo_City;

    /// <summary>The car selection demo scene while authoring; none in the running game.</summary>
    public object? demo_CarSelection;

    /// <summary>The blank scripting demo scene while authoring; none in the running game.</summary>
    public object? demo_APIBlank;

    /// <summary>The blank mobile demo scene while authoring; none in the running game.</summary>
    public object? demo_BlankMobile;

    /// <summary>The damage demo scene while authoring; none in the running game.</summary>
    public object? demo_Damage;

    /// <summary>The customisation demo scene while authoring; none in the running game.</summary>
    public object? demo_Customization;

    /// <summary>The input override demo scene while authoring; none in the running game.</summary>
    public object? demo_OverrideInputs;

    /// <summary>The transport demo scene while authoring; none in the running game.</summary>
    public object? demo_Transport;

    /// <summary>Project path of the prototype demo scene, kept in the asset.</summary>
    public string path_demo_protototype = "";

    /// <summary>Project path of the all-in-one city demo scene, kept in the asset.</summary>
    public string path_city_AIO = "";

    /// <summary>Project path of the city demo scene, kept in the asset.</summary>
    public string path_demo_City = "";

    /// <summary>Project path of the car selection demo scene, kept in the asset.</summary>
    public string path_demo_CarSelection = "";

    /// <summary>Project path of the blank scripting demo scene, kept in the asset.</summary>
    public string path_demo_APIBlank = "";

    /// <summary>Project path of the blank mobile demo scene, kept in the asset.</summary>
    public string path_demo_BlankMobile = "";

    /// <summary>Project path of the damage demo scene, kept in the asset.</summary>
    public string path_demo_Damage = "";

    /// <summary>Project path of the customisation demo scene, kept in the asset.</summary>
    public string path_demo_Customization = "";

    /// <summary>Project path of the input override demo scene, kept in the asset.</summary>
    public string path_demo_OverrideInputs = "";

    /// <summary>Project path of the transport demo scene, kept in the asset.</summary>
    public string path_demo_Transport = "";

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_DemoScenes? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_DemoScenes>(nameof(Zelvo_DemoScenes));
            }

            return instance;
        }
    }

    /// <summary>Authoring step: stores the path of each set scene reference, the empty string for the others.</summary>
    public void GetPaths()
    {
        path_demo_protototype = PathOf(demo_protototype);
        path_city_AIO = PathOf(city_AIO);
        path_demo_City = PathOf(demo_City);
        path_demo_CarSelection = PathOf(demo_CarSelection);
        path_demo_APIBlank = PathOf(demo_APIBlank);
        path_demo_BlankMobile = PathOf(demo_BlankMobile);
        path_demo_Damage = PathOf(demo_Damage);
        path_demo_Customization = PathOf(demo_Customization);
        path_demo_OverrideInputs = PathOf(demo_OverrideInputs);
        path_demo_Transport = PathOf(demo_Transport);
    }

    /// <summary>Authoring step: forgets every scene reference and every path.</summary>
    public void Clean()
    {
        demo_protototype = null;
        city_AIO = null;
        demo_City = null;
        demo_CarSelection = null;
        demo_APIBlank = null;
        demo_BlankMobile = null;
        demo_Damage = null;
        demo_Customization = null;
        demo_OverrideInputs = null;
        demo_Transport = null;
        path_demo_protototype = "";
        path_city_AIO = "";
        path_demo_City = "";
        path_demo_CarSelection = "";
        path_demo_APIBlank = "";
        path_demo_BlankMobile = "";
        path_demo_Damage = "";
        path_demo_Customization = "";
        path_demo_OverrideInputs = "";
        path_demo_Transport = "";
    }

    private static string PathOf(object? scene) => scene is null ? "" : Zelvo_GetAssetPath.GetAssetPath(scene);
}
