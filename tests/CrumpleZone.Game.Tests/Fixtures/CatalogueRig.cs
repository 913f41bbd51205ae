using CrumpleZone.Game.Content;
using CrumpleZone.Game.State;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// A <see cref="TestLoop"/> with the kit's assets, default settings and a catalogue of small
/// vehicle templates: each a controller with an engine, stability and differential (figures
/// given per entry), lights, and a customizer whose paint manager paints one body renderer and
/// whose wheel manager has two wheel sets for one rim.
/// </summary>
public sealed class CatalogueRig : IDisposable
{
    private readonly TestLoop _test = new();

    public CatalogueRig(params int[] prices)
    {
        KitResources.Register();
        Settings = DataAsset.Create<Brint_Settings>();
        Catalogue = DataAsset.Create<Brint_PlayerVehicles>();
        var entries = new Brint_PlayerVehicles.PlayerVehicle[prices.Length];
        for (int i = 0; i < prices.Length; i++)
        {
            entries[i] = new Brint_PlayerVehicles.PlayerVehicle { vehicle = Template("Car" + i), price = prices[i] };
        }

        Catalogue.playerVehicles = entries;
        Install(Brint_Settings.ResourceName, Settings, () => Brint_Settings.Instance);
        Install(Brint_PlayerVehicles.ResourceName, Catalogue, () => Brint_PlayerVehicles.Instance);
    }

    public GameLoop Loop => _test.Loop;

    public Brint_Settings Settings { get; }

    public Brint_PlayerVehicles Catalogue { get; }

    public static PreferenceStore Store => PreferenceStore.Shared;

    public Zelvo_CarController TemplateAt(int index) => Catalogue.playerVehicles[index].vehicle!;

    /// <summary>A vehicle template named <paramref name="name"/> with the marker (save name "Player_" + name).</summary>
    public static Zelvo_CarController Template(string name, float torque = 350f, float traction = 0.1f, float finalDrive = 3.9f)
    {
        var root = SceneObject.CreateTemplate(name);
        var car = root.AddComponent<Zelvo_CarController>();
        Child<Zelvo_Engine>(root, "Engine").maximumTorqueAsNM = torque;
        Child<Zelvo_Stability>(root, "Stability").tractionHelperStrength = traction;
        Child<Zelvo_Differential>(root, "Differential").finalDriveRatio = finalDrive;
        Child<Zelvo_Lights>(root, "Lights");

        var paint = new Material(name + " Paint", new ColorRgba(0.8f, 0.1f, 0.1f, 1f));
        var body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().SharedMesh = new Mesh(name + " Body");
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterials = [paint, new Material(name + " Glass", ColorRgba.Black)];

        var rim = SceneObject.CreateTemplate("Rim_FL");
        rim.Transform.SetParent(root.Transform, false);
        var rimFilter = rim.AddComponent<MeshFilter>();
        rimFilter.SharedMesh = new Mesh(name + " Stock Rim");
        rim.AddComponent<MeshRenderer>().SharedMaterial = new Material(name + " Stock Rim", ColorRgba.Gray);

        var customizer = Child<Zelvo_Customizer>(root, "Customizer");
        customizer.saveFileName = name + "_Customization";
        var painter = Child<Zelvo_PaintManager>(customizer.SceneObject, "PaintManager");
        painter.stockPaint = paint;
        painter.paintRenderers = [bodyRenderer];
        var wheels = Child<Zelvo_WheelManager>(customizer.SceneObject, "WheelManager");
        wheels.rims = [rimFilter];
        wheels.wheelSets =
        [
            new Zelvo_WheelSet { wheelName = "A", rimMesh = new Mesh(name + " Rim A"), rimMaterials = [new Material("A", ColorRgba.White)] },
            new Zelvo_WheelSet { wheelName = "B", rimMesh = new Mesh(name + " Rim B"), rimMaterials = [new Material("B", ColorRgba.Yellow)] },
        ];

        root.AddComponent<Brint_Player>().vehicleSaveName = "Player_" + name;
        return car;
    }

    public static T Child<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<T>();
    }

    public void Dispose() => _test.Dispose();

    // The assets cache their look-ups across loops; after the reset the cached ones are gone, so ours is found.
    private static void Install<T>(string name, T asset, Func<T?> instance)
        where T : DataAsset
    {
        Resources.Register(name, asset);
        Assert.Same(asset, instance());
    }
}
