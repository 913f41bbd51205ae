/*
 * Assembles driving scenes in code from shared pieces. A scene builder calls Basics first, which
 * makes the managers, camera, sun and HUD, and then places props, stations, windmills and
 * floodlights, painting them from one Materials set. Visible pieces start as CrashLabScene solids,
 * which have a mesh and a renderer but no collider, so each builder adds boxes just where a car
 * should hit something, and Prop adds a physics body as well. Part hangs pieces under a root in
 * the root's own coordinates. Meshes held in the static Lazy fields are built once and reused,
 * while the other meshes are made afresh on each call.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The pieces every driving scene is built from, on top of the crash lab's camera, HUD and solids:
/// the repair and hazard buttons, the touch camera, loose props, gas and customisation stations,
/// windmills, parked cars and the player's car.
/// </summary>
internal static class DrivingSceneKit
{
    public const string RepairButtonName = "RepairButton";
    public const string HazardButtonName = "HazardButton";

    private static readonly ColorRgba ButtonBlue = new(0.1f, 0.45f, 0.85f, 0.9f);

    /// <summary>The registry, input, camera (with the touch mode) and HUD (with the all-vehicle buttons and the fuel bar).</summary>
    public static Zelvo_UIManager Basics(string helpLine)
    {
        // The registry is created before the camera, HUD and buttons, in the same order as the
        // crash lab's builder.
        new SceneObject("Zelvo_SceneManager").AddComponent<Zelvo_SceneManager>();
        // The value is dropped because only reading the property matters here.
        _ = Zelvo_InputManager.Instance;
        // This also creates the "Sun" object, so code that looks the sun up by name, as the
        // demolition yard does to add its night, has to run after Basics.
        var rig = CrashLabScene.BuildCamera();

        // A cone between the car and the camera gets knocked aside; it should not pull the view in.
        rig.collisionLayers = new LayerMask(~(1 << GameLayers.Prop));
        // Needs the finished rig, because the touch controls go on the camera object that
        // BuildCamera stored in actualCamera.
        TouchCamera(rig);
        var hud = CrashLabScene.BuildHud(helpLine);
        new SceneObject("Tyre Marks").AddComponent<TyreMarks>();
        GameButtons(hud.SceneObject);
        PanelCloseButton(hud);
        OptionsScreenBuilder.Build();
        return hud;
    }

    // The panel opens at the customisation station; the player closes it when done.
    private static void PanelCloseButton(Zelvo_UIManager hud)
    {
        var panel = hud.customizationPanel;
        // A HUD without a customisation panel gets no close button, and the rest of the scene is
        // built as usual.
        if (panel is null)
        {
            return;
        }

        // The button is a child of the panel, so it shows and hides with it and needs no state of
        // its own.
        var close = Zelvo_UIManager.HudButton(panel, "CloseCustomizationButton", "Close", new Vector2(-20f, 316f));
        close.OnClick.AddListener(() => panel.SetActive(false));
    }

    /// <summary>
    /// Gives the camera a second, touch-driven mode. The pivot is an object of its own that both
    /// the touch controls and the rig refer to, so the two must be handed the same transform. The
    /// controls start disabled, and nothing in this class enables them; the rig holds the
    /// reference.
    /// </summary>
    private static void TouchCamera(Zelvo_Camera rig)
    {
        var pivot = new SceneObject("Touch Camera Target");
        var touch = rig.actualCamera!.SceneObject.AddComponent<MobileCameraControls>();
        touch.target = pivot.Transform;
        touch.Enabled = false;
        rig.touchControls = touch;
        rig.touchPivot = pivot.Transform;
    }

    /// <summary>
    /// Builds the buttons shared by all vehicles and the object that carries the scene's helpers.
    /// The buttons must exist first, since the game manager, the key handler and the repair notice
    /// are all wired to them.
    /// </summary>
    private static void GameButtons(SceneObject canvas)
    {
        var repair = Zelvo_UIManager.HudButton(canvas, RepairButtonName, "Repair", new Vector2(-30f, 190f));
        var hazard = Zelvo_UIManager.HudButton(canvas, HazardButtonName, "Hazard", new Vector2(-30f, 270f));
        repair.SceneObject.GetComponent<Image>()!.Color = ButtonBlue;
        hazard.SceneObject.GetComponent<Image>()!.Color = new ColorRgba(0.95f, 0.6f, 0.05f, 0.9f);

        // This object carries the game manager, keys, crash tools, fuel watch, save notice and car
        // recovery, so destroying or deactivating it would take all of them away together.
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.repairButton = repair;
        manager.hazardButton = hazard;
        var keys = manager.SceneObject.AddComponent<DrivingSceneControls>();
        // The R key is given the button itself instead of a repair call of its own, so key and
        // click share one path, and whatever is hooked to the button serves both.
        keys.repairButton = repair;
        CrashTools.Attach(manager.SceneObject);
        // FuelWatch takes the host first and the canvas second, while Recovery below takes the
        // canvas first. Both parameters are scene objects, so the compiler does not catch a swap.
        FuelWatch.Attach(manager.SceneObject, canvas);
        manager.SceneObject.AddComponent<DamageSaveNotice>();

        // Sits at the bottom centre, 40 units up and 70 high, so it ends at 110. The put-back
        // notice starts at 120, and the two can show together without overlapping.
        var notice = UIKit.Rect(canvas, "Repair Notice").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 70f));
        notice.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.05f, 0.3f, 0.12f, 0.85f);
        var label = UIKit.Text(notice.SceneObject, "Text", Vector2.Zero, new Vector2(420f, 70f), 40f, TextAlignment.MiddleCenter, ColorRgba.White);
        label.Text = "Every vehicle repaired";
        var repairText = repair.SceneObject.AddComponent<RepairText>();
        repairText.textPanel = notice.SceneObject;
        repair.OnClick.AddListener(repairText.OnButtonPress);
        Recovery(canvas, manager.SceneObject);
    }

    /// <summary>Puts overturned and fallen cars back on their wheels, with a notice on the HUD for the player's.</summary>
    public static CarRecovery Recovery(SceneObject canvas, SceneObject host)
    {
        var notice = UIKit.Rect(canvas, "Put Back Notice").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 70f));
        notice.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.1f, 0.2f, 0.4f, 0.85f);
        var label = UIKit.Text(notice.SceneObject, "Text", Vector2.Zero, new Vector2(420f, 70f), 36f, TextAlignment.MiddleCenter, ColorRgba.White);
        // Hidden until a car is put back. The component goes on the host, not on this notice,
        // because a component on an inactive object would not be updated.
        notice.SceneObject.SetActive(false);
        var recovery = host.AddComponent<CarRecovery>();
        recovery.notice = notice.SceneObject;
        recovery.noticeText = label;
        return recovery;
    }

    // ---------------------------------------------------------------- props

    public static SceneObject Cone(Vector3 position, Material material)
    {
        // The cone's origin is at its foot, so the position is the point on the ground and the 0.7
        // m high collider is centred at 0.35.
        var o = CrashLabScene.Solid("Cone", ConeMesh, position, Quaternion.Identity, material);
        return Prop(o, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.4f), 4f);
    }

    /// <summary>
    /// The position is the barrel's foot. Stacks rely on the 0.9 m height: the yard sets its second
    /// layer 0.9 higher, so a change of height has to reach the mesh, the collider size, its centre
    /// at 0.45 and those callers.
    /// </summary>
    public static SceneObject Barrel(Vector3 position, Material material)
    {
        var o = CrashLabScene.Solid("Barrel", BarrelMesh, position, Quaternion.Identity, material);
        return Prop(o, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), 25f);
    }

    /// <summary>
    /// The position is the crate's foot, but the box mesh is centred on its origin, hence the lift
    /// of 0.5 and the collider centre of zero. A crate placed at height 1 spans 1 to 2 and rests
    /// exactly on one placed at 0.
    /// </summary>
    public static SceneObject Crate(Vector3 position, float yaw, Material material)
    {
        var o = CrashLabScene.Solid("Crate", CrateMesh, position + new Vector3(0f, 0.5f, 0f), Mathx.Euler(0f, yaw, 0f), material);
        return Prop(o, Vector3.Zero, Vector3.One, 40f);
    }

    /// <summary>A fence panel of rails on two posts, 3 m long across its local X.</summary>
    public static SceneObject Fence(Vector3 position, float yaw, Material material)
    {
        var o = CrashLabScene.Solid("Fence", FenceMesh, position, Mathx.Euler(0f, yaw, 0f), material);
        return Prop(o, new Vector3(0f, 0.55f, 0f), new Vector3(3f, 1.1f, 0.12f), 30f);
    }

    /// <summary>A sign board on a post, its face towards local -Z.</summary>
    public static SceneObject Sign(Vector3 position, float yaw, Material post, Material face)
    {
        var o = CrashLabScene.Solid("Sign", SignPostMesh, position, Mathx.Euler(0f, yaw, 0f), post);
        // The board is built at the origin and set in place only once it hangs under the post, so
        // its offset follows the sign's yaw. It has no collider; the sign's single box covers post
        // and board.
        var board = CrashLabScene.Solid("Board", SignBoardMesh, Vector3.Zero, Quaternion.Identity, face);
        board.Transform.SetParent(o.Transform, false);
        board.Transform.LocalPosition = new Vector3(0f, 1.9f, -0.06f);
        return Prop(o, new Vector3(0f, 1.2f, 0f), new Vector3(1.2f, 2.4f, 0.15f), 15f);
    }

    /// <summary>
    /// Turns a drawn solid into a loose object that cars can knock about. Centre and size are in
    /// the object's local axes and must match its mesh by hand. Drag uses the wider horizontal side
    /// whichever way the prop is turned: a fence gets 0.6 x 3 x 1.1 = 1.98, a cone 0.6 x 0.4 x 0.7
    /// = 0.168.
    /// </summary>
    private static SceneObject Prop(SceneObject o, Vector3 center, Vector3 size, float mass)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = mass;

        // Air of 1.2 kg/m3 on a blunt shape (drag coefficient about 1) across its upright face.
        body.AirDrag = 0.5f * 1.2f * 1f * MathF.Max(size.X, size.Z) * size.Y;
        o.AddComponent<Zelvo_Prop>();
        return o;
    }

    /// <summary>
    /// Each mesh is built when the first prop of its kind is placed and then handed to every later
    /// one. The fields are static, so the meshes outlast a scene change, and altering one alters it
    /// for all props that use it.
    /// </summary>
    private static readonly Lazy<Mesh> Cones = new(() => PropMeshes.Cone(0.7f, "Cone"));
    private static readonly Lazy<Mesh> Barrels = new(() => PropMeshes.Column(0.3f, 0.3f, 0.9f, 18, "Barrel"));
    private static readonly Lazy<Mesh> Crates = new(() => PrimitiveMeshes.Box(Vector3.One, "Crate"));
    private static readonly Lazy<Mesh> Fences = new(() => FenceModel());
    private static readonly Lazy<Mesh> SignPosts = new(() => PropMeshes.Column(0.05f, 0.05f, 2.4f, 8, "Sign Post"));
    private static readonly Lazy<Mesh> SignBoards = new(() => PrimitiveMeshes.Box(new Vector3(1.2f, 0.8f, 0.04f), "Sign Board"));

    private static Mesh ConeMesh => Cones.Value;

    private static Mesh BarrelMesh => Barrels.Value;

    private static Mesh CrateMesh => Crates.Value;

    private static Mesh FenceMesh => Fences.Value;

    private static Mesh SignPostMesh => SignPosts.Value;

    private static Mesh SignBoardMesh => SignBoards.Value;

    /// <summary>
    /// The posts are centred at 1.45 either side and 0.1 wide, so the panel is exactly 3 m long,
    /// matching the collider given in Fence.
    /// </summary>
    private static Mesh FenceModel()
    {
        var b = new MeshBuilder();
        b.AddBox(0, new Vector3(-1.45f, 0.55f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Quaternion.Identity);
        b.AddBox(0, new Vector3(1.45f, 0.55f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Quaternion.Identity);
        // Rails are centred at 0.3, 0.62 and 0.94 m. At 2.8 m long they end at the inner faces of
        // the posts.
        for (int i = 0; i < 3; i++)
        {
            b.AddBox(0, new Vector3(0f, 0.3f + (i * 0.32f), 0f), new Vector3(2.8f, 0.12f, 0.05f), Quaternion.Identity);
        }

        return b.ToMesh("Fence");
    }

    // ---------------------------------------------------------------- stations and scenery

    /// <summary>A forecourt under a canopy with two pumps; the zone under the canopy refuels.</summary>
    public static SceneObject GasStation(Vector3 position, float yaw, Materials m)
    {
        var root = new SceneObject("Gas Station");
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        // Forecourt, canopy and islands are only drawn, so cars roll on the scene's ground beneath
        // them; pillars and pumps are the solid parts.
        Part(root, CrashLabScene.Solid("Forecourt", PrimitiveMeshes.Box(new Vector3(16f, 0.1f, 12f)), new Vector3(0f, 0.05f, 0f), Quaternion.Identity, m.Concrete));
        Part(root, CrashLabScene.Solid("Canopy", PrimitiveMeshes.Box(new Vector3(14f, 0.6f, 9f)), new Vector3(0f, 5.3f, 0f), Quaternion.Identity, m.White));
        // Slightly larger than the canopy, by 0.05 m on each side, so that its faces stand proud
        // instead of flickering against the canopy's.
        Part(root, CrashLabScene.Solid("Canopy Stripe", PrimitiveMeshes.Box(new Vector3(14.1f, 0.25f, 9.1f)), new Vector3(0f, 5.1f, 0f), Quaternion.Identity, m.Red));
        foreach (var x in new[] { -6f, 6f })
        {
            foreach (var z in new[] { -3.8f, 3.8f })
            {
                var pillar = Part(root, CrashLabScene.Solid("Pillar", PropMeshes.Column(0.2f, 0.2f, 5f, 12, "Pillar"), new Vector3(x, 0f, z), Quaternion.Identity, m.White));
                var c = pillar.AddComponent<BoxCollider>();
                c.Center = new Vector3(0f, 2.5f, 0f);
                c.Size = new Vector3(0.4f, 5f, 0.4f);
            }
        }

        foreach (var x in new[] { -2.5f, 2.5f })
        {
            var pump = Part(root, CrashLabScene.Solid("Pump", PrimitiveMeshes.Box(new Vector3(0.8f, 1.7f, 0.5f)), new Vector3(x, 0.95f, 0f), Quaternion.Identity, m.Red));
            pump.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.7f, 0.5f);
            // Hangs under the pump, so its 0.45 is measured from the pump's middle, which puts it
            // 1.4 m above the ground. At 0.52 deep against the pump's 0.5, it shows on both faces.
            Part(pump, CrashLabScene.Solid("Display", PrimitiveMeshes.Box(new Vector3(0.6f, 0.35f, 0.52f)), new Vector3(0f, 0.45f, 0f), Quaternion.Identity, m.Screen));
            Part(root, CrashLabScene.Solid("Island", PrimitiveMeshes.Box(new Vector3(1.4f, 0.15f, 3f)), new Vector3(x, 0.12f, 0f), Quaternion.Identity, m.Concrete));
        }

        var zone = new SceneObject("Fuel Zone");
        zone.Transform.SetParent(root.Transform, false);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(12f, 3f, 8f);
        // As a trigger the box reports cars without stopping them. It reaches from the ground to 3
        // m and stays within the canopy's outline.
        trigger.IsTrigger = true;
        zone.AddComponent<Zelvo_GasStation>().refillSpeed = 6f;
        return root;
    }

    /// <summary>An open-fronted workshop with a lit pad; a customisable car driving onto the pad opens the customisation panel.</summary>
    public static SceneObject CustomizationStation(Vector3 position, float yaw, Materials m)
    {
        var root = new SceneObject("Customization Station");
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        // The three walls come from Wall and are solid. Roof, banner and pad come from Solid and
        // have no collider, so a car passes under the banner and onto the pad unhindered. The open
        // side faces local -Z.
        Part(root, CrashLabScene.Wall("Back Wall", new Vector3(0f, 2.5f, 5.5f), new Vector3(14f, 5f, 0.4f), m.Brick));
        Part(root, CrashLabScene.Wall("Left Wall", new Vector3(-7f, 2.5f, 0f), new Vector3(0.4f, 5f, 11f), m.Brick));
        Part(root, CrashLabScene.Wall("Right Wall", new Vector3(7f, 2.5f, 0f), new Vector3(0.4f, 5f, 11f), m.Brick));
        Part(root, CrashLabScene.Solid("Roof", PrimitiveMeshes.Box(new Vector3(14.8f, 0.4f, 11.4f)), new Vector3(0f, 5.2f, 0f), Quaternion.Identity, m.Dark));
        Part(root, CrashLabScene.Solid("Banner", PrimitiveMeshes.Box(new Vector3(11f, 0.9f, 0.1f)), new Vector3(0f, 4.4f, -5.7f), Quaternion.Identity, m.Glow));
        Part(root, CrashLabScene.Solid("Pad", PrimitiveMeshes.Box(new Vector3(10f, 0.04f, 8f)), new Vector3(0f, 0.03f, 0f), Quaternion.Identity, m.Glow));
        var lamp = new SceneObject("Workshop Lamp");
        lamp.Transform.SetParent(root.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0f, 4.6f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new ColorRgba(0.6f, 0.5f, 1f);
        light.Intensity = 1.2f;
        light.Range = 12f;

        var zone = new SceneObject("Customization Zone");
        zone.Transform.SetParent(root.Transform, false);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        // Matches the 10 by 8 m pad, so resize the two together, or the panel will open off the
        // lit area.
        trigger.Size = new Vector3(10f, 3f, 8f);
        trigger.IsTrigger = true;
        zone.AddComponent<Zelvo_CustomizationStation>();
        return root;
    }

    /// <summary>A windmill tower with three turning blades facing local -Z.</summary>
    public static SceneObject Windmill(Vector3 position, float yaw, float speed, Materials m)
    {
        var root = new SceneObject("Windmill");
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        var tower = Part(root, CrashLabScene.Solid("Tower", TowerMesh, Vector3.Zero, Quaternion.Identity, m.White));
        var c = tower.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, 9f, 0f);
        c.Size = new Vector3(1.6f, 18f, 1.6f);
        Part(root, CrashLabScene.Solid("Nacelle", PrimitiveMeshes.Box(new Vector3(1.2f, 1.2f, 3f)), new Vector3(0f, 18.4f, 0.3f), Quaternion.Identity, m.White));
        // An empty pivot at the hub's height, in front of the tower. Hub and blades hang from it,
        // so turning this one object about its Z axis spins them while tower and nacelle stay
        // still.
        var blades = new SceneObject("Blades");
        blades.Transform.SetParent(root.Transform, false);
        blades.Transform.LocalPosition = new Vector3(0f, 18.4f, -1.4f);
        // Spreads the starting angles, so windmills with different yaws do not turn in step: a yaw
        // of 20 starts the blades at 74 degrees, a yaw of 0 at 0.
        blades.Transform.LocalRotation = Mathx.Euler(0f, 0f, yaw * 3.7f);
        Part(blades, CrashLabScene.Solid("Hub", PrimitiveMeshes.Box(new Vector3(0.9f, 0.9f, 0.9f)), Vector3.Zero, Quaternion.Identity, m.Red));
        for (int i = 0; i < 3; i++)
        {
            var blade = Part(blades, CrashLabScene.Solid("Blade", BladeMesh, Vector3.Zero, Quaternion.Identity, m.White));
            // The blade mesh already extends outwards from the pivot, so a turn of 0, 120 or 240
            // degrees is enough to place each blade.
            blade.Transform.LocalRotation = Mathx.Euler(0f, 0f, i * 120f);
        }

        blades.AddComponent<Gameplay.Windmill>().rotationspeed = speed;
        return root;
    }

    private static readonly Lazy<Mesh> Towers = new(() => PropMeshes.Column(0.8f, 0.45f, 18f, 16, "Windmill Tower"));
    private static readonly Lazy<Mesh> Blades = new(() =>
    {
        var b = new MeshBuilder();
        // Reaches from 0.4 to 8.8 m from the pivot. The inner end is hidden in the hub, whose half
        // size is 0.45, and the tip passes 9.6 m above the ground at its lowest.
        b.AddBox(0, new Vector3(0f, 4.6f, 0f), new Vector3(0.7f, 8.4f, 0.12f), Quaternion.Identity);
        return b.ToMesh("Windmill Blade");
    });

    private static Mesh TowerMesh => Towers.Value;

    private static Mesh BladeMesh => Blades.Value;

    /// <summary>A pole with a lamp head throwing a wide cone of light down at <paramref name="aim"/>.</summary>
    public static SceneObject Floodlight(Vector3 position, Vector3 aim, Materials m)
    {
        var pole = CrashLabScene.Solid("Floodlight", PropMeshes.Column(0.18f, 0.12f, 12f, 10, "Floodlight Pole"), position, Quaternion.Identity, m.Dark);
        var c = pole.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, 6f, 0f);
        c.Size = new Vector3(0.4f, 12f, 0.4f);
        var head = Part(pole, CrashLabScene.Solid("Lamp Head", PrimitiveMeshes.Box(new Vector3(1.4f, 0.3f, 0.8f)), new Vector3(0f, 12.1f, 0f), Quaternion.Identity, m.Lamp));
        // The light stays a descendant of the returned pole, because the demolition yard searches
        // the pole's children for it to switch it off by day.
        var lamp = new SceneObject("Flood");
        lamp.Transform.SetParent(head.Transform, false);
        Vector3 top = position + new Vector3(0f, 12f, 0f);
        // Set in world space after parenting, since the aim is a world point. A pole at (-48, 0,
        // -48) aimed at (-12, 0, -12) gives the direction (36, -12, 36), about 13 degrees below
        // level. The aim must not be straight below the lamp, where the direction would run
        // parallel to the up vector.
        lamp.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(aim - top), Vector3.UnitY);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new ColorRgba(1f, 0.92f, 0.78f);
        // Bright and far-reaching enough that the middle of the yard, 60 m from every pole, is lit
        // too: its floor reads about 60-80 (of 255) there and 150 under the poles (NightLightsRenderTests).
        light.Intensity = 4f;
        light.Range = 240f;
        light.SpotAngle = 120f;
        return pole;
    }

    /// <summary>
    /// Passing false keeps the child's numbers as local ones, so parts can be written as offsets
    /// from their root. With a gas station at (0, 0, -42), a pump built at (2.5, 0.95, 0) lands at
    /// (2.5, 0.95, -42); keeping the world position would leave it near the scene's origin.
    /// </summary>
    private static SceneObject Part(SceneObject parent, SceneObject child)
    {
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>The colours the stations and scenery share.</summary>
    public sealed class Materials
    {
        /// <summary>
        /// Each Materials instance makes its own set once, and a property returns the same material
        /// on every read. Builders should pass one instance around; changing a colour on it then
        /// changes everything painted with it.
        /// </summary>
        public Material Concrete { get; } = new("Concrete", new ColorRgba(0.62f, 0.61f, 0.58f));
        public Material White { get; } = new("White Paint", new ColorRgba(0.9f, 0.9f, 0.88f)) { Smoothness = 0.6f };
        public Material Red { get; } = new("Red Paint", new ColorRgba(0.8f, 0.1f, 0.08f)) { Smoothness = 0.6f };
        public Material Dark { get; } = new("Dark Metal", new ColorRgba(0.16f, 0.17f, 0.19f)) { Metallic = 0.6f, Smoothness = 0.5f };
        public Material Brick { get; } = new("Brick", new ColorRgba(0.55f, 0.27f, 0.2f));
        public Material Screen { get; } = new("Pump Display", new ColorRgba(0.1f, 0.2f, 0.1f)) { EmissiveColor = new ColorRgba(0.2f, 0.9f, 0.3f) };
        public Material Glow { get; } = new("Workshop Glow", new ColorRgba(0.35f, 0.25f, 0.8f)) { EmissiveColor = new ColorRgba(0.35f, 0.22f, 0.9f) };
        /// <summary>
        /// Emission makes the glass itself look lit, here beyond full white. The light that falls
        /// on the yard comes from the spot light added in Floodlight.
        /// </summary>
        public Material Lamp { get; } = new("Lamp Glass", new ColorRgba(1f, 0.95f, 0.8f)) { EmissiveColor = new ColorRgba(2f, 1.85f, 1.5f) };
        public Material Orange { get; } = new("Cone Orange", new ColorRgba(1f, 0.4f, 0.05f)) { Smoothness = 0.4f };
        public Material Blue { get; } = new("Barrel Blue", new ColorRgba(0.1f, 0.3f, 0.75f)) { Metallic = 0.3f, Smoothness = 0.5f };
        public Material Rust { get; } = new("Barrel Rust", new ColorRgba(0.5f, 0.22f, 0.1f)) { Metallic = 0.3f };
        public Material Wood { get; } = new("Crate Wood", new ColorRgba(0.6f, 0.42f, 0.22f));
        public Material SignFace { get; } = new("Sign Face", new ColorRgba(0.95f, 0.8f, 0.1f));
        public Material Asphalt { get; } = new("Asphalt", new ColorRgba(0.2f, 0.21f, 0.22f)) { Smoothness = 0.25f };
        public Material Line { get; } = new("Road Line", new ColorRgba(0.92f, 0.92f, 0.88f));
    }
}
