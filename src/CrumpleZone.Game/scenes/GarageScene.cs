using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using static CrumpleZone.Engine.UI.UIKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The garage (build index 0): a dark showroom with a lit turntable where the shown car stands,
/// studio lights that bring out the paint, and the main panel: the car's name, the money, the
/// statistics bars, previous and next, select or purchase, the notice line, the choice of
/// driving scene and start. Started with --dev, F12 opens a developer panel with the three test
/// operations (the reset asks first).
/// </summary>
public static class GarageScene
{
    /// <summary>The garage's build index, where the program starts.</summary>
    public const int BuildIndex = 0;

    /// <summary>The scene's one-word name.</summary>
    public const string Name = "Garage";

    /// <summary>Object name of the previous button; scripts reach it with "click PreviousButton".</summary>
    public const string PreviousButtonName = "PreviousButton";

    /// <summary>Object name of the next button; scripts reach it with "click NextButton".</summary>
    public const string NextButtonName = "NextButton";

    /// <summary>Object name of the select button; scripts reach it with "click SelectButton".</summary>
    public const string SelectButtonName = "SelectButton";

    /// <summary>Object name of the purchase button; scripts reach it with "click PurchaseButton".</summary>
    public const string PurchaseButtonName = "PurchaseButton";

    /// <summary>Object name of the start button; scripts reach it with "click StartButton".</summary>
    public const string StartButtonName = "StartButton";

    /// <summary>
    /// Object name of the button that opens the customisation shop; scripts reach it with "click
    /// CustomizeButton".
    /// </summary>
    public const string CustomizeButtonName = "CustomizeButton";

    /// <summary>Object name of the scene dropdown, "SceneDropdown".</summary>
    public const string SceneDropdownName = "SceneDropdown";

    /// <summary>
    /// Object name of the developer panel's add-money button; scripts reach it with "click AddMoneyButton".
    /// </summary>
    public const string AddMoneyButtonName = "AddMoneyButton";

    /// <summary>
    /// Object name of the developer panel's unlock-all button; scripts reach it with "click
    /// UnlockAllButton".
    /// </summary>
    public const string UnlockAllButtonName = "UnlockAllButton";

    /// <summary>
    /// Object name of the developer panel's reset button; scripts reach it with "click ResetSaveButton".
    /// </summary>
    public const string ResetSaveButtonName = "ResetSaveButton";

    /// <summary>
    /// Object name of the button that confirms the reset; scripts reach it with "click ConfirmResetSaveButton".
    /// </summary>
    public const string ConfirmResetButtonName = "ConfirmResetSaveButton";

    /// <summary>
    /// Object name of the button that keeps the save after all; scripts reach it with "click CancelResetSaveButton".
    /// </summary>
    public const string CancelResetButtonName = "CancelResetSaveButton";

    /// <summary>Where the cars stand: on the turntable's top.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, TurntableHeight, 0f);

    /// <summary>
    /// One height feeds the disc, its collider, the shadow patch and SpawnPosition, so they move
    /// together. As a constant it can be used by SpawnPosition above, whatever the order of the
    /// static fields.
    /// </summary>
    private const float TurntableHeight = 0.08f;

    internal static readonly ColorRgba PanelColor = new(0.05f, 0.055f, 0.07f, 0.86f);
    internal static readonly ColorRgba TrackColor = new(0.16f, 0.17f, 0.2f, 1f);
    internal static readonly ColorRgba Accent = new(0.96f, 0.45f, 0.1f, 1f);
    /// <summary>
    /// Accent's red, green and blue at 0.3 alpha; a new accent colour has to be entered in both.
    /// </summary>
    internal static readonly ColorRgba AccentSoft = new(0.96f, 0.45f, 0.1f, 0.3f);
    internal static readonly ColorRgba ButtonColor = new(0.17f, 0.18f, 0.22f, 1f);
    internal static readonly ColorRgba Muted = new(0.62f, 0.65f, 0.72f, 1f);
    internal static readonly ColorRgba Green = new(0.2f, 0.62f, 0.34f, 1f);

    /// <summary>
    /// Builds the garage into <paramref name="scene"/>: showroom, turntable, cars, main panel, shop and
    /// menus.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("Zelvo_SceneManager").AddComponent<Zelvo_SceneManager>();
        var look = new SceneObject("Showroom Look").AddComponent<ShowroomLook>();
        look.ambient = new ColorRgba(0.2f, 0.21f, 0.24f, 1f);

        var spawnPoint = BuildShowroom();
        var manager = new SceneObject("Brint_SceneManager").AddComponent<Brint_SceneManager>();
        manager.spawnPoint = spawnPoint;
        BuildOrbitCamera();
        BuildPanel(manager);
    }

    // The camera circles the shown car, starting at its front three-quarter, and turns with a drag.
    private static void BuildOrbitCamera()
    {
        // The "!" rests on BuildShowroom having run already; with no "Main Camera" in the scene
        // the next line would throw.
        var camera = SceneObject.Find("Main Camera")!;
        // Replaces the look-at rotation that BuildShowroom gave the camera, so a change of the
        // starting angle belongs here.
        camera.Transform.Rotation = Mathx.Euler(14f, 215f, 0f);
        camera.AddComponent<Brint_Camera_Orbit>(orbit =>
        {
            // Runs before the two assignments below, so whatever it resets, the distance and
            // offset set here stand.
            orbit.AuthoringReset();
            orbit.distance = 10.5f;
            orbit.offset = new Vector3(0f, 0.55f, 0f);
        });
    }

    // ---------------------------------------------------------------- the room

    private static Transform BuildShowroom()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(6.9f, 2.1f, 7.1f);
        camera.Transform.Rotation = Mathx.LookRotation(new Vector3(1.2f, 0.85f, -1.4f) - camera.Transform.Position);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 40f;
        view.DrawSky = false;
        view.ClearColor = new ColorRgba(0.03f, 0.035f, 0.045f, 1f);
        view.FarClip = 200f;
        camera.AddComponent<AdditionalCameraData>();

        var floorMaterial = new Material("Showroom Floor", new ColorRgba(0.1f, 0.105f, 0.115f, 1f)) { Smoothness = 0.85f, Metallic = 0.1f };
        var wallMaterial = new Material("Showroom Wall", new ColorRgba(0.16f, 0.17f, 0.2f, 1f)) { Smoothness = 0.3f };
        // Polished black: a little see-through, so the car's mirror image under its top shows (FloorMirror).
        var plinthMaterial = new Material("Turntable", new ColorRgba(0.05f, 0.055f, 0.065f, 0.72f)) { Smoothness = 0.9f, Metallic = 0.3f };
        var glow = new Material("Turntable Ring", new ColorRgba(0.1f, 0.05f, 0.02f, 1f)) { EmissiveColor = new ColorRgba(0.95f, 0.42f, 0.08f, 1f) };
        var stripGlow = new Material("Light Strip", new ColorRgba(0.1f, 0.1f, 0.1f, 1f)) { EmissiveColor = new ColorRgba(0.85f, 0.88f, 0.95f, 1f) };

        // Round the turntable only: nothing solid may stand inside it, where its mirror image lies.
        var floor = Solid("Floor", Disc(45f, 0.001f, "Floor", 3.1f), Vector3.Zero, floorMaterial);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Center = new Vector3(0f, -0.5f, 0f);
        floorCollider.Size = new Vector3(60f, 1f, 60f);

        // Two walls meet behind the car as the camera sees it; the others are out of view. They are
        // drawn from inside the room only, so a camera that stands back past them (a narrow window
        // frames the car from far off) looks in through them.
        var intoRoomFromBack = Vector3.UnitZ;
        var intoRoomFromSide = Vector3.UnitX;
        Solid("Back Wall", PrimitiveMeshes.Wall(40f, 9f, intoRoomFromBack), new Vector3(0f, 4.5f, -10.8f), wallMaterial);
        Solid("Side Wall", PrimitiveMeshes.Wall(40f, 9f, intoRoomFromSide), new Vector3(-10.8f, 4.5f, 0f), wallMaterial);
        for (int i = 0; i < 5; i++)
        {
            Solid("Back Strip " + (i + 1), PrimitiveMeshes.Wall(0.12f, 6.5f, intoRoomFromBack), new Vector3(-8f + (i * 4f), 3.8f, -10.75f), stripGlow);
            Solid("Side Strip " + (i + 1), PrimitiveMeshes.Wall(0.12f, 6.5f, intoRoomFromSide), new Vector3(-10.75f, 3.8f, -8f + (i * 4f)), stripGlow);
        }

        Solid("Back Band", PrimitiveMeshes.Wall(40f, 0.08f, intoRoomFromBack), new Vector3(0f, 0.5f, -10.75f), glow);
        Solid("Side Band", PrimitiveMeshes.Wall(40f, 0.08f, intoRoomFromSide), new Vector3(-10.75f, 0.5f, 0f), glow);

        var turntable = Solid("Turntable", Disc(3.1f, TurntableHeight, "Turntable"), Vector3.Zero, plinthMaterial);
        var mirror = new SceneObject("Turntable Mirror");
        mirror.Transform.Position = new Vector3(0f, TurntableHeight, 0f);
        mirror.AddComponent<FloorMirror>().Reach = 3.1f;
        var top = turntable.AddComponent<BoxCollider>();
        top.Center = new Vector3(0f, TurntableHeight * 0.5f, 0f);
        top.Size = new Vector3(5.8f, TurntableHeight, 5.8f);
        Solid("Turntable Ring", Disc(3.2f, 0.035f, "Turntable Ring", 3.1f), Vector3.Zero, glow);

        // Just below alpha 1, so the patch is drawn with the see-through surfaces, over the turntable.
        var shade = new Material("Car Shadow", new ColorRgba(0f, 0f, 0f, 0.99f)) { ShaderName = "Unlit" };
        Solid("Car Shadow", SoftPatch("Car Shadow"), new Vector3(0f, TurntableHeight + 0.004f, 0f), shade).AddComponent<ShowroomShadow>();

        // The turntable's ring light spills onto the polished floor round it.
        var spill = new Material("Turntable Glow", new ColorRgba(0.95f, 0.45f, 0.12f, 0.99f)) { ShaderName = "Unlit" };
        Solid("Turntable Glow", SoftRing("Turntable Glow", 3.2f, 4.6f, 0.35f), new Vector3(0f, 0.004f, 0f), spill);

        // Studio softboxes round the turntable, lighting it from the back corners.
        var stand = new Material("Softbox Stand", new ColorRgba(0.08f, 0.08f, 0.09f)) { Metallic = 0.6f, Smoothness = 0.5f };
        var panel = new Material("Softbox Panel", new ColorRgba(0.9f, 0.9f, 0.9f)) { EmissiveColor = new ColorRgba(0.7f, 0.72f, 0.78f) };
        Softbox("Softbox Left", new Vector3(-6.2f, 0f, 1.8f), stand, panel);
        Softbox("Softbox Right", new Vector3(1.8f, 0f, -6.2f), stand, panel);
        Softbox("Softbox Back", new Vector3(-4.6f, 0f, -4.6f), stand, panel);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(42f, -135f, 0f);
        var key = sun.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Color = new ColorRgba(1f, 0.97f, 0.92f);
        key.Intensity = 0.75f;

        Lamp("Top Light Front", LightType.Spot, new Vector3(0.5f, 6f, 2.5f), new Vector3(0f, 0.5f, 0.3f), new ColorRgba(1f, 0.98f, 0.95f), 2.6f, 14f, 70f);
        Lamp("Top Light Rear", LightType.Spot, new Vector3(-0.5f, 6f, -2.5f), new Vector3(0f, 0.5f, -0.3f), new ColorRgba(1f, 0.98f, 0.95f), 2.2f, 14f, 70f);
        Lamp("Fill Light", LightType.Point, new Vector3(4.5f, 2.6f, 3.5f), Vector3.Zero, new ColorRgba(1f, 0.95f, 0.88f), 1.3f, 11f, 0f);
        Lamp("Rim Light", LightType.Point, new Vector3(-4f, 3.2f, -4.5f), Vector3.Zero, new ColorRgba(0.6f, 0.75f, 1f), 1.8f, 11f, 0f);

        var spawnPoint = new SceneObject("Brint_SpawnPoint");
        spawnPoint.Transform.SetPositionAndRotation(SpawnPosition, Mathx.Euler(0f, 0f, 0f));
        return spawnPoint.Transform;
    }

    /// <summary>
    /// Only a spot is turned, along target minus position, so for a spot the two points must differ
    /// or there is no direction to look in.
    /// </summary>
    private static void Lamp(string name, LightType type, Vector3 position, Vector3 target, ColorRgba color, float intensity, float range, float angle)
    {
        var lamp = new SceneObject(name);
        lamp.Transform.Position = position;
        if (type == LightType.Spot)
        {
            lamp.Transform.Rotation = Mathx.LookRotation(target - position);
        }

        var light = lamp.AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.SpotAngle = angle;
    }

    // A flat cylinder standing on the ground, its top at the given height (a ring, with an inner radius).
    private static Mesh Disc(float radius, float height, string name, float inner = 0.01f)
    {
        var b = new MeshBuilder();
        Span<Vector2> profile =
        [
            new(0f, inner),
            new(height, inner),
            new(height, radius),
            new(0f, radius),
        ];
        b.AddRevolvedX(0, Vector3.Zero, profile, 72, ColorRgba.White);
        var mesh = b.ToMesh(name);

        // Turn the revolution axis from x to y.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        var vertices = mesh.VerticesSpan.ToArray();
        var normals = mesh.Normals.ToArray();
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], turn);
            normals[i] = Vector3.Transform(normals[i], turn);
        }

        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
        return mesh;
    }

    // A flat disc of radius 1 facing up, dark in the middle and fading out to its rim (in its vertex alpha).
    private static Mesh SoftPatch(string name)
    {
        const int segments = 48;
        (float Radius, float Alpha)[] rings = [(0.6f, 0.85f), (0.82f, 0.5f), (1f, 0f)];
        var b = new MeshBuilder();
        // The index arithmetic below relies on this being vertex 0 with the rings following in
        // order. Segment s of ring r is vertex 1 + r * 48 + s, so the rings start at 1, 49 and 97
        // and there are 145 vertices in all.
        int centre = b.AddVertex(Vector3.Zero, Vector2.Zero, new ColorRgba(1f, 1f, 1f, 0.9f));
        foreach (var (radius, alpha) in rings)
        {
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), Vector2.Zero, new ColorRgba(1f, 1f, 1f, alpha));
            }
        }

        for (int s = 0; s < segments; s++)
        {
            // Wraps, so segment 47 joins back to segment 0 and closes the circle.
            int s1 = (s + 1) % segments;
            // Taken as centre, next, current, the right-hand rule gives a normal along +y, and the
            // two triangles of each band below turn the same way. Swapping two indices would make
            // that face point down.
            b.AddTriangle(0, centre, 1 + s1, 1 + s);
            // Stops one ring short, because each pass joins ring r to ring r + 1. Three rings give
            // two bands, 0.6 to 0.82 and 0.82 to 1, across which the alpha falls from 0.85 to 0.5
            // to 0.
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                int inner = 1 + (r * segments), outer = inner + segments;
                b.AddTriangle(0, inner + s, inner + s1, outer + s1);
                b.AddTriangle(0, inner + s, outer + s1, outer + s);
            }
        }

        return b.ToMesh(name);
    }

    // A flat ring facing up, its vertex alpha fading from the inner edge out to nothing.
    private static Mesh SoftRing(string name, float inner, float outer, float alpha)
    {
        const int segments = 72;
        (float Radius, float Alpha)[] rings = [(inner, alpha), (inner + ((outer - inner) * 0.3f), alpha * 0.4f), (outer, 0f)];
        var b = new MeshBuilder();
        foreach (var (radius, a) in rings)
        {
            for (int s = 0; s < segments; s++)
            {
                float angle = 2f * MathF.PI * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), Vector2.Zero, new ColorRgba(1f, 1f, 1f, a));
            }
        }

        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                int i = r * segments, o = i + segments;
                b.AddTriangle(0, i + s, i + s1, o + s1);
                b.AddTriangle(0, i + s, o + s1, o + s);
            }
        }

        return b.ToMesh(name);
    }

    // A studio softbox on a stand: a glowing panel turned towards the turntable.
    private static void Softbox(string name, Vector3 foot, Material stand, Material panel)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(foot, Mathx.LookRotation(Vector3.Normalize(new Vector3(-foot.X, 0f, -foot.Z)), Vector3.UnitY));
        var pole = Solid("Stand", PrimitiveMeshes.Box(new Vector3(0.05f, 1.4f, 0.05f)), new Vector3(0f, 0.7f, 0f), stand);
        pole.Transform.SetParent(root.Transform, false);
        var foot3 = Solid("Stand Foot", PrimitiveMeshes.Box(new Vector3(0.7f, 0.04f, 0.7f)), new Vector3(0f, 0.02f, 0f), stand);
        foot3.Transform.SetParent(root.Transform, false);
        var box = Solid("Softbox Back", PrimitiveMeshes.Box(new Vector3(1.1f, 1.4f, 0.25f)), new Vector3(0f, 2.0f, -0.15f), stand);
        box.Transform.SetParent(root.Transform, false);
        var face = Solid("Softbox Face", PrimitiveMeshes.Box(new Vector3(0.95f, 1.25f, 0.02f)), new Vector3(0f, 2.0f, 0f), panel);
        face.Transform.SetParent(root.Transform, false);
    }

    /// <summary>
    /// Adds no collider; a caller that needs one puts it on the returned object, as the floor and
    /// the turntable do. The material is shared, so a change to one shows on each object given it,
    /// such as the ten light strips.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    // ---------------------------------------------------------------- the panel

    private static void BuildPanel(Brint_SceneManager manager)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Garage Canvas");
        // The shop and its cart stand side by side: 48 + 560, a gap of 24, 520 + 48.
        canvasObject.AddComponent<Canvas>().MinimumReferenceWidth = 1200f;
        var panel = canvasObject.AddComponent<GaragePanel>();
        panel.garageBuildIndex = BuildIndex;
        var navigation = canvasObject.AddComponent<GarageNavigation>();
        navigation.canvas = canvasObject;

        var main = Rect(canvasObject, "Main Panel").Place(Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f), new Vector2(560f, 1000f));
        Round(main.SceneObject.AddComponent<Image>(), PanelColor, 18f);
        Rect(main.SceneObject, "Title Rule").Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 84f), new Vector2(480f, 2f)).SceneObject.AddComponent<Image>().Color = new ColorRgba(1f, 1f, 1f, 0.08f);

        panel.vehicleNameText = Text(main.SceneObject, "Vehicle Name", new Vector2(40f, 110f), new Vector2(480f, 70f), 44f, TextAlignment.MiddleLeft, ColorRgba.White);
        panel.vehicleNameText.Bold = true;
        panel.counterText = Text(main.SceneObject, "Vehicle Counter", new Vector2(40f, 180f), new Vector2(480f, 36f), 24f, TextAlignment.MiddleLeft, Muted);

        manager.vehicleStats_Engine = StatBar(main.SceneObject, "Engine", 250f, out manager.vehicleStats_Engine_Upgraded);
        manager.vehicleStats_Handling = StatBar(main.SceneObject, "Handling", 340f, out manager.vehicleStats_Handling_Upgraded);
        manager.vehicleStats_Speed = StatBar(main.SceneObject, "Speed", 430f, out manager.vehicleStats_Speed_Upgraded);

        var previous = Button(main.SceneObject, PreviousButtonName, "\u2190", new Vector2(40f, 540f), new Vector2(96f, 88f), ButtonColor, 44f);
        previous.OnClick.AddListener(manager.PreviousVehicle);
        previous.SceneObject.AddComponent<GarageCarStepper>();
        var next = Button(main.SceneObject, NextButtonName, "\u2192", new Vector2(424f, 540f), new Vector2(96f, 88f), ButtonColor, 44f);
        next.OnClick.AddListener(manager.NextVehicle);
        next.SceneObject.AddComponent<GarageCarStepper>();

        var select = Button(main.SceneObject, SelectButtonName, "SELECT", new Vector2(152f, 540f), new Vector2(256f, 88f), Green, 32f);
        select.OnClick.AddListener(manager.SelectVehicle);
        select.OnClick.AddListener(panel.RefreshSelection);
        manager.selectVehicleButton = select.SceneObject;
        select.SceneObject.AddComponent<GarageCarStepper>();
        navigation.selectButton = select.SceneObject;
        panel.selectCaption = select.SceneObject.GetComponentInChildren<Label>();

        var purchase = Button(main.SceneObject, PurchaseButtonName, "BUY", new Vector2(152f, 540f), new Vector2(256f, 88f), Accent, 30f);
        purchase.OnClick.AddListener(manager.PurchaseVehicle);
        manager.purchaseVehicleButton = purchase.SceneObject;
        purchase.SceneObject.AddComponent<GarageCarStepper>();
        navigation.purchaseButton = purchase.SceneObject;
        var buyCaption = purchase.SceneObject.GetComponentInChildren<Label>()!;
        buyCaption.Alignment = TextAlignment.MiddleLeft;
        var captionRect = buyCaption.SceneObject.GetComponent<UIRect>()!;
        captionRect.Stretch();
        captionRect.SizeDelta = new Vector2(-48f, 0f);
        manager.vehiclePriceText = Text(purchase.SceneObject, "Price", new Vector2(100f, 0f), new Vector2(136f, 88f), 28f, TextAlignment.MiddleRight, ColorRgba.White);
        manager.vehiclePriceText.Bold = true;

        var customize = Button(main.SceneObject, CustomizeButtonName, "CUSTOMIZE", new Vector2(40f, 648f), new Vector2(480f, 72f), ButtonColor, 28f);
        panel.customizeButton = customize;
        panel.customizeCaption = customize.SceneObject.GetComponentInChildren<Label>();

        Text(main.SceneObject, "Scene Heading", new Vector2(40f, 740f), new Vector2(480f, 36f), 22f, TextAlignment.MiddleLeft, Muted).Text = "DRIVE IN";
        var dropdownRect = Rect(main.SceneObject, SceneDropdownName).Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 776f), new Vector2(480f, 72f));
        Round(dropdownRect.SceneObject.AddComponent<Image>(), ButtonColor, 12f);
        var dropdown = dropdownRect.SceneObject.AddComponent<Dropdown>();
        dropdown.ItemHeight = 64f;
        dropdown.ItemFontSize = 28f;
        dropdown.CurrentItemColor = new ColorRgba(0.55f, 0.27f, 0.08f, 1f);
        dropdown.CaptionLabel = Text(dropdownRect.SceneObject, "Caption", new Vector2(24f, 0f), new Vector2(440f, 72f), 30f, TextAlignment.MiddleLeft, ColorRgba.White);
        Text(dropdownRect.SceneObject, "Arrow", new Vector2(420f, 0f), new Vector2(44f, 72f), 30f, TextAlignment.MiddleCenter, Muted).Text = "\u2193";
        panel.sceneDropdown = dropdown;
        navigation.sceneDropdown = dropdown;

        var start = Button(main.SceneObject, StartButtonName, "START", new Vector2(40f, 876f), new Vector2(480f, 88f), Accent, 40f);
        start.OnClick.AddListener(manager.StartScene);

        var shop = GarageShop.Build(canvasObject, manager, main.SceneObject, panel, navigation);
        manager.panels = [main.SceneObject, shop];
        navigation.mainPanel = main.SceneObject;
        customize.OnClick.AddListener(() =>
        {
            manager.OpenPanel(shop);
            manager.SetPanelTitleText("CUSTOMIZE");
        });

        // Above both panels, so each shows its title in the same place.
        manager.panelTitleText = Text(canvasObject, "Panel Title", new Vector2(88f, 84f), new Vector2(480f, 40f), 26f, TextAlignment.MiddleLeft, Accent);
        // The same title the back button gives it, so the main panel reads the same every time.
        manager.panelTitleText.Text = "Main Menu";
        manager.panelTitleText.Bold = true;

        var cash = Rect(canvasObject, "Cash").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 48f), new Vector2(340f, 84f));
        Round(cash.SceneObject.AddComponent<Image>(), PanelColor, 42f);
        manager.cashText = Text(cash.SceneObject, "Cash Text", new Vector2(0f, 0f), new Vector2(340f, 84f), 40f, TextAlignment.MiddleCenter, new ColorRgba(0.98f, 0.86f, 0.4f, 1f));
        manager.cashText.Bold = true;

        BuildInformer(canvasObject);
        panel.developerPanel = BuildDeveloperPanel(canvasObject, manager);
        navigation.developerPanel = panel.developerPanel;
        GarageMenus.Build(canvasObject, main.SceneObject, manager.cashText, navigation);
        var events = GarageEventsPanel.Build(canvasObject);
        GarageMenus.BuildQuitDialog(canvasObject, navigation);
        BuildFocusRing(canvasObject);

        // After the orbit camera: it turns the view, the framing places the camera along it.
        SceneObject.Find("Main Camera")!.AddComponent<ShowroomFraming>(f =>
        {
            f.ownCanvas = canvasObject;
            f.shopPanel = shop;
            var canvasTransform = canvasObject.Transform;
            f.obstacles =
            [
                main.SceneObject, shop, manager.cartPanel, cash.SceneObject, panel.developerPanel,
                canvasTransform.Find(GarageMenus.SettingsButtonName)?.SceneObject, canvasTransform.Find(GarageMenus.RewardedButtonName)?.SceneObject,
                canvasTransform.Find(GarageEventsPanel.OpenButtonName)?.SceneObject, events,
            ];
        });
    }

    // Last on the canvas, so the ring is drawn over every panel.
    private static void BuildFocusRing(SceneObject canvas)
    {
        var ring = Rect(canvas, "Focus Ring").Stretch().SceneObject;
        var edges = new Image?[4];
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = Rect(ring, "Focus Edge " + (i + 1)).SceneObject.AddComponent<Image>();
            // White, apart from the orange that marks what the car wears and the panel's accents.
            edge.Color = ColorRgba.White;
            edge.RaycastTarget = false;
            edge.SceneObject.SetActive(false);
            edges[i] = edge;
        }

        ring.AddComponent<FocusRing>().edges = edges;
    }

    /// <summary>
    /// Layers are made in drawing order: track, upgraded, fill. The soft upgraded layer therefore
    /// shows just where it reaches past the fill: with 0.5 filled and 0.7 upgraded, 96 of the 480
    /// units are soft. Both start at 0, so a bar is empty until its FillAmount is set.
    /// </summary>
    private static Image StatBar(SceneObject parent, string title, float y, out Image upgraded)
    {
        Text(parent, title + " Label", new Vector2(40f, y), new Vector2(480f, 34f), 24f, TextAlignment.MiddleLeft, Muted).Text = title.ToUpperInvariant();
        var track = Rect(parent, title + " Bar").Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y + 42f), new Vector2(480f, 16f));
        Round(track.SceneObject.AddComponent<Image>(), TrackColor, 8f);
        upgraded = Round(Rect(track.SceneObject, title + " Upgraded").Stretch().SceneObject.AddComponent<Image>(), AccentSoft, 8f);
        upgraded.FillAmount = 0f;
        var fill = Round(Rect(track.SceneObject, title + " Fill").Stretch().SceneObject.AddComponent<Image>(), Accent, 8f);
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// The informer sits on the outer area, which stays active; only its content child is hidden.
    /// Hiding the area instead would stop the component's own updates along with the notice.
    /// </summary>
    private static void BuildInformer(SceneObject canvas)
    {
        var area = new SceneObject("Brint_UI_Informer");
        area.Transform.SetParent(canvas.Transform, false);
        // Anchored to the middle of the bottom edge: 140 up from it and 280 to the right of
        // centre.
        area.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(280f, -140f), new Vector2(1000f, 80f));
        var informer = area.AddComponent<Brint_UI_Informer>();

        var content = Rect(area, "Notice").Stretch();
        Round(content.SceneObject.AddComponent<Image>(), new ColorRgba(0.05f, 0.055f, 0.07f, 0.92f), 14f);
        Round(Rect(content.SceneObject, "Notice Edge").Place(Vector2.Zero, Vector2.Zero, new Vector2(14f, 20f), new Vector2(8f, 40f)).SceneObject.AddComponent<Image>(), Accent, 4f);
        informer.infoText = Text(content.SceneObject, "Notice Text", new Vector2(32f, 0f), new Vector2(950f, 80f), 30f, TextAlignment.MiddleLeft, ColorRgba.White);
        informer.content = content.SceneObject;
        content.SceneObject.SetActive(false);
    }

    // Only for developers (--dev): the panel changes the save at will.
    private static SceneObject? BuildDeveloperPanel(SceneObject canvas, Brint_SceneManager manager)
    {
        if (!Application.DeveloperTools)
        {
            return null;
        }

        var dev = Rect(canvas, "Developer Panel").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 236f), new Vector2(340f, 330f));
        Round(dev.SceneObject.AddComponent<Image>(), new ColorRgba(0.12f, 0.04f, 0.04f, 0.9f), 18f);
        Text(dev.SceneObject, "Developer Title", new Vector2(24f, 16f), new Vector2(292f, 40f), 24f, TextAlignment.MiddleLeft, new ColorRgba(1f, 0.55f, 0.5f, 1f)).Text = "DEVELOPER  (F12)";
        Button(dev.SceneObject, AddMoneyButtonName, "Add $ 10000", new Vector2(24f, 72f), new Vector2(292f, 68f), ButtonColor, 26f).OnClick.AddListener(manager.Testing_AddMoney);
        Button(dev.SceneObject, UnlockAllButtonName, "Unlock all cars", new Vector2(24f, 152f), new Vector2(292f, 68f), ButtonColor, 26f).OnClick.AddListener(manager.Testing_UnlockAllCars);
        var danger = new ColorRgba(0.5f, 0.12f, 0.1f, 1f);
        var reset = Button(dev.SceneObject, ResetSaveButtonName, "Reset save", new Vector2(24f, 232f), new Vector2(292f, 68f), danger, 26f);

        // The reset wipes money, cars and loadouts at once, so it asks first.
        var confirm = Rect(dev.SceneObject, "Reset Confirm").Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, 342f), new Vector2(340f, 196f));
        Round(confirm.SceneObject.AddComponent<Image>(), new ColorRgba(0.2f, 0.05f, 0.04f, 0.95f), 18f);
        Text(confirm.SceneObject, "Reset Question", new Vector2(24f, 14f), new Vector2(292f, 80f), 22f, TextAlignment.MiddleLeft, ColorRgba.White).Text =
            "Reset the save? All money,\ncars and loadouts are lost.";
        Button(confirm.SceneObject, ConfirmResetButtonName, "Reset", new Vector2(24f, 108f), new Vector2(140f, 64f), danger, 24f).OnClick.AddListener(() =>
        {
            confirm.SceneObject.SetActive(false);
            manager.Testing_ResetSave();
        });
        Button(confirm.SceneObject, CancelResetButtonName, "Keep", new Vector2(176f, 108f), new Vector2(140f, 64f), ButtonColor, 24f).OnClick.AddListener(() => confirm.SceneObject.SetActive(false));
        confirm.SceneObject.SetActive(false);
        reset.OnClick.AddListener(() => confirm.SceneObject.SetActive(true));

        dev.SceneObject.SetActive(false);
        return dev.SceneObject;
    }
}
