using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Puts a vehicle design together on the kit's structure, the way the kit's own car is laid out:
/// the controller and physics body on the root, every sub-component on a direct child (engine,
/// clutch, gearbox, differential, axles, stability, aerodynamics, input, lights, damage,
/// particles, audio, other add-ons), sprung wheels under "Wheels" with their tyre and rim
/// models under "Models". The design builders call its steps in the order a designer would
/// add the pieces; the assembler only creates and places objects.
/// </summary>
public sealed class VehicleAssembler
{
    // The headlights' light, each of the two. A lamp 0.7 m up meets the road at a glancing angle
    // that thins its light with the distance, so the beam is strong and its range long: measured on
    // the crash lab's asphalt at night (NightLightsRenderTests), the low beams lift the road from
    // about 6 to about 30 at 40 m ahead (of 255), 65 at 20 m and 125 at 10 m; the high beams reach
    // that 30 some 60 m out, in a narrower cone.
    private const float LowBeamIntensity = 14f;
    private const float LowBeamRange = 500f;
    private const float LowBeamAngle = 44f;
    private const float HighBeamIntensity = 26f;
    private const float HighBeamRange = 900f;
    private const float HighBeamAngle = 30f;

    private const float PanelOffset = 0.012f;
    private const float GlassOpacity = 0.7f;

    // The body collider: its stations and ring samples, how far in (a share of the length) its
    // flat ends lie, and a cross-section boxy enough for upright sides.
    private const int HullStations = 14;
    private const int HullRingSamples = 16;
    private const float HullEndRing = 0.004f;
    private const float HullSectionRoundness = 10f;

    private const float WheelDamageRadius = 1.2f;
    private const float WheelDamageMultiplier = 18f;

    // The bumpers take back the first few km/h of a knock on the nose or tail (the design's
    // bumperElasticKmh), so the lamps and panels behind them take a stronger share of the rest:
    // a 30 km/h barrier hit still breaks the headlamps and loosens the bumper, as it does a real car.
    private const float LightDamageMultiplier = 2.6f;
    private const float PartDamageMultiplier = 2.6f;
    private const float PanelThickness = 0.025f;

    // The wheel sets every road car can be fitted with, after its stock wheels.
    private static readonly (string Name, int Spokes, ColorRgba Color)[] WheelChoices =
    [
        ("Turbine", 10, new ColorRgba(0.24f, 0.25f, 0.27f, 1f)),
        ("Gold Six", 6, new ColorRgba(0.8f, 0.62f, 0.26f, 1f)),
        ("Chrome Five", 5, new ColorRgba(0.93f, 0.94f, 0.96f, 1f)),
    ];

    private readonly List<Zelvo_DetachablePart> _parts = new();
    private readonly List<Zelvo_Light> _lamps = new();
    private readonly Zelvo_WheelCollider[] _wheels = new Zelvo_WheelCollider[4];
    private SceneObject? _frontBumper;
    private SceneObject? _rearBumper;
    private float _bumperDepth;

    /// <summary>Starts a vehicle template named after <paramref name="design"/>, with its materials.</summary>
    public VehicleAssembler(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        Design = design;
        Shape = new BodyShape(design.body);
        Lines = new ShutLines(Shape);
        Root = SceneObject.CreateTemplate(design.designName);

        Paint = new Material(design.designName + " Paint", design.paintColor) { Metallic = design.paintMetallic, Smoothness = design.paintSmoothness, Surface = SurfaceKind.Paint };
        // Tinted: the cabin shows through at a glance, the sky mirrors in it at a slant.
        Glass = new Material(design.designName + " Glass", new ColorRgba(0.1f, 0.13f, 0.17f, GlassOpacity)) { Metallic = 0.2f, Smoothness = 0.95f, Surface = SurfaceKind.Glass };
        Trim = new Material(design.designName + " Trim", design.trimColor) { Smoothness = 0.35f, Surface = SurfaceKind.Plastic };
        Rubber = new Material(design.designName + " Tyre", new ColorRgba(0.06f, 0.06f, 0.06f, 1f)) { Smoothness = 0.15f, Surface = SurfaceKind.Rubber };
        RimMetal = new Material(design.designName + " Rim", design.rimColor) { Metallic = 0.9f, Smoothness = 0.8f, Surface = SurfaceKind.Chrome };
        RimRecess = new Material(design.designName + " Rim Recess", new ColorRgba(0.04f, 0.04f, 0.045f, 1f)) { Smoothness = 0.2f, Surface = SurfaceKind.Plastic };
        Chrome = new Material(design.designName + " Chrome", new ColorRgba(0.86f, 0.87f, 0.9f, 1f)) { Metallic = 1f, Smoothness = 0.9f, Surface = SurfaceKind.Chrome };
        BrakeDisc = new Material(design.designName + " Brake Disc", new ColorRgba(0.36f, 0.35f, 0.34f, 1f)) { Metallic = 0.6f, Smoothness = 0.45f, Surface = SurfaceKind.Plastic };
    }

    /// <summary>The figures being built.</summary>
    public VehicleDesign Design { get; }

    /// <summary>The body surface of the design's outline.</summary>
    public BodyShape Shape { get; }

    /// <summary>The gaps round the panels and the handle recesses, drawn into the paint by <see cref="Finish"/>.</summary>
    public ShutLines Lines { get; }

    /// <summary>The template's root.</summary>
    public SceneObject Root { get; }

    /// <summary>The body paint.</summary>
    public Material Paint { get; }

    /// <summary>The window glass.</summary>
    public Material Glass { get; }

    /// <summary>The dark trim (bumpers, mirrors, spoiler trim).</summary>
    public Material Trim { get; }

    /// <summary>The tyres.</summary>
    public Material Rubber { get; }

    /// <summary>The rims' metal.</summary>
    public Material RimMetal { get; }

    /// <summary>The dark recess behind the spokes.</summary>
    public Material RimRecess { get; }

    /// <summary>Bright metal: grille slats and frame, badges, mirror glass.</summary>
    public Material Chrome { get; }

    /// <summary>The brake discs seen between the spokes.</summary>
    public Material BrakeDisc { get; }

    /// <summary>The vehicle controller; set by <see cref="Chassis"/>, the first step.</summary>
    public Zelvo_CarController Controller { get; private set; } = null!;

    /// <summary>The lights component; set by <see cref="Chassis"/>.</summary>
    public Zelvo_Lights Lights { get; private set; } = null!;

    /// <summary>The add-ons object; set by <see cref="Chassis"/>.</summary>
    public Zelvo_OtherAddonsManager Addons { get; private set; } = null!;

    /// <summary>The body shell's object; set by <see cref="BodyShell"/>.</summary>
    public SceneObject Body { get; private set; } = null!;

    /// <summary>The detachable parts fitted so far.</summary>
    public IReadOnlyList<Zelvo_DetachablePart> Parts => _parts;

    /// <summary>Controller, physics body, convex body collider and the drivetrain with the design's figures.</summary>
    public VehicleAssembler Chassis()
    {
        var d = Design;
        Controller = Root.AddComponent<Zelvo_CarController>();
        var rigid = Root.AddComponent<PhysicsBody>();
        rigid.Mass = d.mass;
        rigid.CenterOfMass = d.centerOfMass;
        // A car at full speed covers more than a wall's thickness in a step.
        rigid.ContinuousCollision = true;

        // The hull of rings round a coarse copy of the shell: close to the drawn shape, and few
        // enough points for quick contacts. Its sides stand upright: on the drawn shell's rounded
        // section another car's nose meets the side below its widest line, where the surface
        // faces down, so the push would lift that side and roll the car over.
        var hullProfile = CopyProfile(d.body);
        hullProfile.sectionRoundness = MathF.Max(d.body.sectionRoundness, HullSectionRoundness);
        var hull = Root.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(HullPoints(new BodyShape(hullProfile)), []);

        var engine = Child<Zelvo_Engine>(Root, "Engine");
        engine.maximumTorqueAsNM = d.maximumTorqueAsNM;
        engine.maxEngineRPM = d.maxEngineRPM;
        Child<Zelvo_Clutch>(Root, "Clutch");
        var gearbox = Child<Zelvo_Gearbox>(Root, "Gearbox");
        gearbox.gearRatios = [.. d.gearRatios];
        gearbox.reverseGearRatio = d.reverseGearRatio;
        Controller.maxReverseSpeed = d.maxReverseSpeed;
        Controller.bumperElasticSpeed = d.bumperElasticKmh / 3.6f;
        Child<Zelvo_Differential>(Root, "Differential").finalDriveRatio = d.finalDriveRatio;
        Child<Zelvo_Axles>(Root, "Axles");
        Child<Zelvo_Stability>(Root, "Stability").tractionHelperStrength = d.tractionHelperStrength;
        Child<Zelvo_AeroDynamics>(Root, "AeroDynamics");
        Child<Zelvo_Input>(Root, "Input");
        Lights = Child<Zelvo_Lights>(Root, "Lights");
        Child<Zelvo_Particles>(Root, "Particles");
        Child<Zelvo_Audio>(Root, "Audio");
        Addons = Child<Zelvo_OtherAddonsManager>(Root, "OtherAddons");
        Addons.wheelBlur = Child<Zelvo_WheelBlur>(Addons.SceneObject, "WheelBlur");
        Child<Zelvo_FuelTank>(Addons.SceneObject, "FuelTank");
        Child<Zelvo_Lod>(Root, "Lod");
        return this;
    }

    /// <summary>
    /// Rings of the body collider: the coarse shell's stations, the first and last just inside the
    /// tips, and before each end ring a point at the middle of the nose (or tail) standing a
    /// little proud of it: a wall or another car meets the car there first, square to the middle
    /// of its face, as it would meet the bumper. On a flat face the solver would take one corner
    /// of it as the contact, which spins and rolls the car.
    /// </summary>
    private static Vector3[] HullPoints(BodyShape shape)
    {
        var points = new List<Vector3>();
        for (int i = 0; i <= HullStations; i++)
        {
            float f = Math.Clamp(BodyMeshGenerator.StationF(i, HullStations), HullEndRing, 1f - HullEndRing);
            if (i == 0 || i == HullStations)
            {
                float tip = i == 0 ? 0f : 1f;
                points.Add(new Vector3(0f, (shape.Top(tip) + shape.Bottom(tip)) * 0.5f, shape.Z(tip)));
            }

            for (int j = 0; j < HullRingSamples; j++)
            {
                points.Add(shape.Point(f, 2f * MathF.PI * j / HullRingSamples));
            }
        }

        return [.. points];
    }

    /// <summary>The readable body shell, paint and glass.</summary>
    public VehicleAssembler BodyShell()
    {
        Body = Child(Root, "Body");
        Body.AddComponent<MeshFilter>().SharedMesh = BodyMeshGenerator.Build(Design.body, Design.designName + " Body");
        Body.AddComponent<MeshRenderer>().SharedMaterials = [Paint, Glass];
        return this;
    }

    /// <summary>Four sprung wheels on the body's axle lines, each with a tyre model and a rim model of its own.</summary>
    public VehicleAssembler Wheels()
    {
        var d = Design;
        float rimRadius = d.wheelRadius * d.rimShare;
        var tyreMesh = WheelMeshes.Tyre(d.wheelRadius, d.tyreWidth, rimRadius, d.designName + " Tyre");
        var rimMesh = WheelMeshes.Rim(rimRadius, d.tyreWidth * 0.92f, d.rimSpokes, d.designName + " Rim");
        var wheelRoot = Child(Root, "Wheels");
        var models = Child(Root, "Models");
        float track = d.body.width - d.tyreWidth - (2f * d.wheelInset);
        float mountHeight = d.wheelRadius + (d.suspensionDistance * 0.5f);
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * track;
            float z = Shape.Z(i < 2 ? d.body.frontAxle : d.body.rearAxle);

            var wheel = Child(wheelRoot, "Wheel_" + names[i]);
            wheel.Transform.LocalPosition = new Vector3(x, mountHeight, z);
            var physics = wheel.AddComponent<WheelCollider>();
            physics.Radius = d.wheelRadius;
            physics.SuspensionDistance = d.suspensionDistance;

            var tyre = Child(models, "Tyre_" + names[i]);
            tyre.Transform.LocalPosition = new Vector3(x, d.wheelRadius, z);
            tyre.AddComponent<MeshFilter>().SharedMesh = tyreMesh;
            tyre.AddComponent<MeshRenderer>().SharedMaterial = Rubber;

            var rim = Child(tyre, "Rim_" + names[i]);
            rim.AddComponent<MeshFilter>().SharedMesh = rimMesh;
            rim.AddComponent<MeshRenderer>().SharedMaterials = [RimMetal, RimRecess, BrakeDisc];

            _wheels[i] = wheel.AddComponent<Zelvo_WheelCollider>();
            _wheels[i].wheelModel = tyre.Transform;
        }

        Root.GetComponentInChildren<Zelvo_Axles>(true)!.axles =
        [
            new Zelvo_Axle
            {
                axleName = "Front",
                leftWheelCollider = _wheels[0],
                rightWheelCollider = _wheels[1],
                isSteer = true,
                isPower = d.frontWheelDrive,
                maxSteerAngle = d.maxSteerAngle,
                maxBrakeTorque = d.frontBrakeTorque,
            },
            new Zelvo_Axle
            {
                axleName = "Rear",
                leftWheelCollider = _wheels[2],
                rightWheelCollider = _wheels[3],
                isPower = d.rearWheelDrive,
                isHandbrake = true,
                maxBrakeTorque = d.rearBrakeTorque,
            },
        ];
        return this;
    }

    /// <summary>
    /// Head, brake, reverse and indicator lamps on the nose and tail, at a share of the half
    /// width across and at a height: every lamp a <see cref="Zelvo_Light"/> under the lights object.
    /// </summary>
    public VehicleAssembler Lamps(float headAcross, float headHeight, Vector3 headSize, float tailAcross, float tailHeight, Vector3 tailSize)
    {
        var white = new ColorRgba(1f, 0.97f, 0.9f, 1f);
        var red = new ColorRgba(1f, 0.05f, 0.03f, 1f);
        var amber = new ColorRgba(1f, 0.55f, 0.05f, 1f);
        float halfWidth = Design.body.width * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            float hx = side * headAcross * halfWidth;
            float tx = side * tailAcross * halfWidth;
            var head = Lamp("Headlight_" + s, Zelvo_Light.LightRole.LowBeam, white, new Vector3(hx, headHeight, 0f), headSize, true);
            AddSpot(head, white, LowBeamIntensity, LowBeamRange, LowBeamAngle);
            var beam = head.GetComponent<Zelvo_Light>()!;
            beam.highBeamIntensity = HighBeamIntensity;
            beam.highBeamRange = HighBeamRange;
            beam.highBeamSpotAngle = HighBeamAngle;
            var brake = Lamp("BrakeLight_" + s, Zelvo_Light.LightRole.Brake, red, new Vector3(tx, tailHeight, 0f), tailSize, false);
            AddPoint(brake, red, 1.2f, 4f);

            float inner = side * MathF.Max(0.1f, (tailAcross * halfWidth) - (tailSize.X * 0.9f));
            Lamp("ReverseLight_" + s, Zelvo_Light.LightRole.Reverse, white, new Vector3(inner, tailHeight, 0f), tailSize * new Vector3(0.45f, 0.6f, 1f), false);

            var indicatorRole = side < 0 ? Zelvo_Light.LightRole.IndicatorLeft : Zelvo_Light.LightRole.IndicatorRight;
            float outerHead = side * MathF.Min(halfWidth * 0.93f, (headAcross * halfWidth) + (headSize.X * 0.75f));
            Lamp("IndicatorFront_" + s, indicatorRole, amber, new Vector3(outerHead, headHeight - (headSize.Y * 0.2f), 0f), headSize * new Vector3(0.3f, 0.6f, 1f), true);
            Lamp("IndicatorRear_" + s, indicatorRole, amber, new Vector3(tx, tailHeight - (tailSize.Y * 0.85f), 0f), tailSize * new Vector3(1f, 0.45f, 1f), false);
        }

        return this;
    }

    /// <summary>Front and rear bumper bars across the nose and tail at <paramref name="height"/>.</summary>
    public VehicleAssembler Bumpers(float height, float barHeight, float depth)
    {
        float width = Design.body.width * 0.97f;
        float corner = width * 0.45f;

        // The bar follows the body's plan curve, so its ends do not sink into a rounded nose.
        float front = Shape.EndZ(0f, height, true);
        float frontBow = front - Shape.EndZ(corner, height, true);
        var frontMesh = PartMeshes.Bumper(width, barHeight, depth, frontBow, Design.designName + " Front Bumper");
        _frontBumper = Part("FrontBumper", frontMesh, Trim, new Vector3(0f, height, front + (depth * 0.3f)), Quaternion.Identity, Vector3.UnitX, 25f).SceneObject;

        float rear = Shape.EndZ(0f, height, false);
        float rearBow = Shape.EndZ(corner, height, false) - rear;
        var rearMesh = PartMeshes.Bumper(width, barHeight, depth, rearBow, Design.designName + " Rear Bumper");
        _rearBumper = Part("RearBumper", rearMesh, Trim, new Vector3(0f, height, rear - (depth * 0.3f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Vector3.UnitX, 25f).SceneObject;
        _bumperDepth = depth;

        // A bright strip across the middle of each bar; it falls with its bumper.
        Fitting("FrontBumperStrip", DetailMeshes.BumperStrip(width, barHeight, depth, frontBow, Design.designName + " Front Bumper Strip"), Chrome, Vector3.Zero, _frontBumper);
        Fitting("RearBumperStrip", DetailMeshes.BumperStrip(width, barHeight, depth, rearBow, Design.designName + " Rear Bumper Strip"), Chrome, Vector3.Zero, _rearBumper);
        return this;
    }

    /// <summary>
    /// Number plates reading <paramref name="registration"/> on the face of each bumper, white at
    /// the front and yellow at the back: they hang on the bumpers and fall with them. Needs <see cref="Bumpers"/> first.
    /// </summary>
    public VehicleAssembler Plates(string registration)
    {
        if (_frontBumper is null || _rearBumper is null)
        {
            Log.Warning("Number plates of " + Design.designName + " need the bumpers fitted first; none fitted.");
            return this;
        }

        var mesh = DetailMeshes.Plate(0.5f, 0.11f, Design.designName + " Plate");
        var face = DetailTextures.Plate(registration);
        var white = new Material(Design.designName + " Front Plate", ColorRgba.White) { Smoothness = 0.4f, Surface = SurfaceKind.Plastic, Texture = face };
        var yellow = new Material(Design.designName + " Rear Plate", new ColorRgba(1f, 0.86f, 0.2f, 1f)) { Smoothness = 0.4f, Surface = SurfaceKind.Plastic, Texture = face };
        foreach (var (bumper, material) in (ReadOnlySpan<(SceneObject, Material)>)[(_frontBumper, white), (_rearBumper, yellow)])
        {
            var plate = Fitting(bumper == _frontBumper ? "FrontPlate" : "RearPlate", mesh, material, new Vector3(0f, 0f, _bumperDepth * 0.5f), bumper);
            plate.GetComponent<MeshRenderer>()!.SharedMaterials = [material, Trim];
        }

        return this;
    }

    /// <summary>
    /// Wing mirrors on both front doors' top front corners, <paramref name="from"/> along: a housing
    /// in the body colour, its glass and a dark arm. Each is a part that a knock loosens and tears off.
    /// </summary>
    public VehicleAssembler Mirrors(float from)
    {
        var p = Design.body;
        float f = from + (0.03f / p.length);
        float y = p.beltHeight + 0.01f;
        float z = Shape.Z(f);
        float x = Shape.HalfWidthAt(f, y);
        foreach (bool left in (ReadOnlySpan<bool>)[false, true])
        {
            string name = left ? "Mirror_L" : "Mirror_R";
            var mesh = DetailMeshes.Mirror(left, Design.designName + " " + name);
            PlainPaint(mesh);
            var part = Part(name, mesh, Paint, new Vector3(left ? -x : x, y, z), Quaternion.Identity, Vector3.UnitY, 1.5f);
            part.GetComponent<MeshRenderer>()!.SharedMaterials = [Paint, Chrome, Trim];
        }

        return this;
    }

    /// <summary>
    /// The grille on the nose between the headlamps, <paramref name="height"/> up: a dark mesh behind
    /// <paramref name="slats"/> bright bars in a bright frame, with a badge on it. It stays on the
    /// skin when a dent pushes the nose in.
    /// </summary>
    public VehicleAssembler Grille(float height, float width, float tall, int slats, bool chrome = true)
    {
        float z = Shape.EndZ(0f, height, true);
        var mesh = DetailMeshes.Grille(Shape, height, width, tall, slats, z, Design.designName + " Grille");
        var grille = Fitting("Grille", mesh, Trim, new Vector3(0f, height, z));
        grille.GetComponent<MeshRenderer>()!.SharedMaterials = [Trim, chrome ? Chrome : Paint];
        grille.AddComponent<LensMount>().body = Body?.GetComponent<MeshFilter>();
        if (!chrome)
        {
            PlainPaint(mesh);
        }

        return Badge(height + (tall * 0.5f) + 0.045f, true);
    }

    /// <summary>A bright badge in the middle of the nose or the tail, <paramref name="height"/> up.</summary>
    public VehicleAssembler Badge(float height, bool front)
    {
        float z = Shape.EndZ(0f, height, front);
        var mesh = DetailMeshes.Badge(Shape, height, 0.1f, 0.035f, front, z, Design.designName + (front ? " Front Badge" : " Rear Badge"));
        var badge = Fitting(front ? "FrontBadge" : "RearBadge", mesh, Chrome, new Vector3(0f, height, z));
        if (!front)
        {
            badge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        badge.AddComponent<LensMount>().body = Body?.GetComponent<MeshFilter>();
        return this;
    }

    /// <summary>
    /// The cabin seen through the windows: lining, dashboard, seats (a rear bench when
    /// <paramref name="rearSeats"/>) and the steering wheel, back to <paramref name="rear"/> along the car.
    /// </summary>
    public VehicleAssembler Interior(float rear, bool rearSeats)
    {
        var plastic = new Material(Design.designName + " Cabin", new ColorRgba(0.1f, 0.1f, 0.105f, 1f)) { Smoothness = 0.3f, Surface = SurfaceKind.Plastic };
        var cloth = new Material(Design.designName + " Seats", new ColorRgba(0.24f, 0.22f, 0.2f, 1f)) { Smoothness = 0.1f, Surface = SurfaceKind.Rubber };
        var cabin = Fitting("Interior", InteriorMeshes.Cabin(Shape, rear, rearSeats, Design.designName + " Interior"), plastic, Vector3.Zero);
        var renderer = cabin.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterials = [plastic, cloth];

        // The body around it already shades it.
        renderer.CastShadows = false;
        return this;
    }

    /// <summary>The third brake light: a thin lamp across the middle of the tail, <paramref name="height"/> up.</summary>
    public VehicleAssembler ThirdBrakeLight(float height, float width = 0.3f)
    {
        var red = new ColorRgba(1f, 0.05f, 0.03f, 1f);
        Lamp("BrakeLight_C", Zelvo_Light.LightRole.Brake, red, new Vector3(0f, height, 0f), new Vector3(width, 0.035f, 0.03f), false);
        return this;
    }

    /// <summary>The bonnet, hinged at its rear edge under the windscreen.</summary>
    public VehicleAssembler Bonnet(float from = 0.035f)
    {
        var p = Design.body;
        return Panel("Bonnet", from, p.windscreenBase - 0.01f, MathF.PI * 0.12f, MathF.PI * 0.88f, new Vector2(1f, 0.5f), Vector3.UnitX, 18f);
    }

    /// <summary>Front doors on both sides, hinged at their front edge.</summary>
    public VehicleAssembler FrontDoors(float from, float to)
    {
        var p = Design.body;

        // From just above the sill to just under the window line, all along the door.
        float sill = MathF.Max(Shape.Bottom(from), Shape.Bottom(to)) + 0.1f;
        float belt = p.beltHeight - 0.02f;
        SidePanelPart("Door_FR", from, to, sill, belt, false);
        SidePanelPart("Door_FL", from, to, sill, belt, true);
        Lines.SidePanel(from, to, sill, belt);
        Lines.Handle(to - (0.1f / p.length), belt - 0.07f, 0.13f, 0.025f);
        return this;
    }

    /// <summary>
    /// The shut lines of rear doors cut into the shell behind the front doors, with their
    /// handles: the doors stay part of the body.
    /// </summary>
    public VehicleAssembler RearDoors(float from, float to)
    {
        var p = Design.body;
        float sill = MathF.Max(Shape.Bottom(from), Shape.Bottom(to)) + 0.1f;
        float belt = p.beltHeight - 0.02f;
        Lines.SidePanel(from, to, sill, belt);
        Lines.Handle(to - (0.1f / p.length), belt - 0.07f, 0.13f, 0.025f);
        return this;
    }

    /// <summary>The fuel filler's flap on the right side, at <paramref name="f"/> along and <paramref name="height"/> up.</summary>
    public VehicleAssembler FuelFlap(float f, float height)
    {
        Lines.Flap(f, height, 0.12f);
        return this;
    }

    /// <summary>The boot lid over the rear deck, hinged at its front edge.</summary>
    public VehicleAssembler BootLid(float to = 0.965f)
    {
        var p = Design.body;
        return Panel("BootLid", p.rearWindowBase + 0.01f, to, MathF.PI * 0.14f, MathF.PI * 0.86f, new Vector2(0f, 0.5f), Vector3.UnitX, 15f);
    }

    /// <summary>A tailgate across the back of a load bed or a hatch, hinged along its bottom edge.</summary>
    public VehicleAssembler Tailgate(float bottom, float top, float thickness = 0.05f, float widthShare = 0.86f)
    {
        float width = Design.body.width * widthShare;
        float z = Shape.EndZ(0f, (bottom + top) * 0.5f, false) - (thickness * 0.5f);
        var mesh = PartMeshes.Lamp(new Vector3(width, top - bottom, thickness), Design.designName + " Tailgate");
        PlainPaint(mesh);
        var part = Part("Tailgate", mesh, Paint, new Vector3(0f, (bottom + top) * 0.5f, z), Quaternion.Identity, Vector3.UnitX, 20f);
        part.sagAngle = -8f;
        return this;
    }

    /// <summary>Any extra fitting: a child of the root with a model and a material.</summary>
    public SceneObject Fitting(string name, Mesh mesh, Material material, Vector3 position, SceneObject? parent = null)
    {
        var o = Child(parent ?? Root, name);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>An unlit-glowing lens with a light of its own, switched off until an add-on drives it.</summary>
    public Light Beacon(string name, SceneObject parent, Vector3 position, Vector3 size, ColorRgba color)
    {
        var lens = new Material(name + " Lens", (color * 0.6f).WithAlpha(1f)) { Smoothness = 0.9f, Surface = SurfaceKind.Lens };
        var o = Fitting(name, PartMeshes.Lamp(size, Design.designName + " " + name), lens, position, parent);
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 0f;
        light.Range = 8f;
        o.AddComponent<LightGlow>();
        return light;
    }

    /// <summary>The customizer over everything built so far, the damage component, then the authoring checks every component runs.</summary>
    public SceneObject Finish()
    {
        if (!Lines.IsEmpty)
        {
            Paint.Texture = Lines.Texture();
        }

        Customizer();
        var damage = Child<Zelvo_Damage>(Root, "Damage");
        damage.meshFilters = [Body.GetComponent<MeshFilter>()];
        damage.lights = _lamps.ToArray();
        damage.parts = _parts.ToArray();
        damage.wheels = [.. _wheels];
        damage.saveName = Design.designName;
        TuneCrashFigures(damage);
        damage.deformationRadius = Design.deformationRadius;
        damage.deformationMultiplier = Design.deformationMultiplier;
        damage.maximumDamage = Design.maximumDamage;

        // A wheel comes off past half the maximum damage, which a design's deep crush makes
        // far: the wheels bend harder, so a 100 km/h hit or an offset one loading a corner still
        // tears the wheel there off, and a 56 km/h one bends both.
        damage.wheelDamageRadius = WheelDamageRadius;
        damage.wheelDamageMultiplier = WheelDamageMultiplier;
        damage.lightDamageMultiplier = LightDamageMultiplier;
        damage.partDamageMultiplier = PartDamageMultiplier;
        Lights.lights.AddRange(_lamps);

        foreach (var c in Root.GetComponentsInChildren<Component>(true))
        {
            c.AuthoringValidate();
        }

        return Root;
    }

    /// <summary>
    /// The customizer with its paint manager over every renderer that shows the paint, its
    /// wheel manager over the rims, with the design's own alternative wheel sets, and the
    /// spoilers, decals, neon and upgrades of the customisation shop.
    /// </summary>
    private void Customizer()
    {
        var customizer = Child<Zelvo_Customizer>(Root, "Customizer");
        var spoilers = CustomizationRig.Spoilers(this);
        var paint = Child<Zelvo_PaintManager>(customizer.SceneObject, "PaintManager");
        paint.stockPaint = Paint;
        var painted = new List<MeshRenderer?>();
        foreach (var renderer in Root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (Array.IndexOf(renderer.SharedMaterials, Paint) >= 0)
            {
                painted.Add(renderer);
            }
        }

        paint.paintRenderers = painted.ToArray();

        var wheels = Child<Zelvo_WheelManager>(customizer.SceneObject, "WheelManager");
        var rims = new List<MeshFilter?>();
        foreach (var filter in Root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.SceneObject.Name.StartsWith("Rim_", StringComparison.Ordinal))
            {
                rims.Add(filter);
            }
        }

        wheels.rims = rims.ToArray();
        float rimRadius = Design.wheelRadius * Design.rimShare;
        var sets = new Zelvo_WheelSet[WheelChoices.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            var (wheelName, spokes, color) = WheelChoices[i];
            var metal = new Material(Design.designName + " " + wheelName + " Rim", color) { Metallic = 0.9f, Smoothness = 0.8f };
            sets[i] = new Zelvo_WheelSet
            {
                wheelName = wheelName,
                rimMesh = WheelMeshes.Rim(rimRadius, Design.tyreWidth * 0.92f, spokes, Design.designName + " " + wheelName + " Rim"),
                rimMaterials = [metal, RimRecess, BrakeDisc],
            };
        }

        wheels.wheelSets = sets;
        CustomizationRig.Build(this, customizer, spoilers);
    }

    /// <summary>
    /// The damage figures of a road car. A full-throttle run of 40 m ends near 60 km/h, a hard
    /// frontal crash: it should bend a front wheel, break the headlamps and loosen the bumper or
    /// bonnet. With the stock figures it only dented the shell, because a car-sized impulse comes
    /// out small after scaling and the wheels and lamps sit further from a central contact than
    /// the stock reach.
    /// </summary>
    public static void TuneCrashFigures(Zelvo_Damage damage)
    {
        damage.wheelDamageRadius = 1f;
        damage.wheelDamageMultiplier = 6f;
        damage.lightDamageRadius = 1f;
        damage.lightDamageMultiplier = 2f;
        damage.partDamageMultiplier = 2f;
    }

    /// <summary>
    /// A new template child of <paramref name="parent"/> named <paramref name="name"/>, at its parent's
    /// origin.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A new template child named <paramref name="name"/> carrying a new <typeparamref name="T"/>.
    /// </summary>
    public static T Child<T>(SceneObject parent, string name)
        where T : Component, new() => Child(parent, name).AddComponent<T>();

    /// <summary>
    /// Points every texture coordinate of a painted piece off the body at the paint texture's plain
    /// spot, so it wears no shut line.
    /// </summary>
    public static void PlainPaint(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var uv = new Vector2[mesh.VertexCount];
        Array.Fill(uv, ShutLines.PlainSpot);
        mesh.SetUv(uv);
    }

    private VehicleAssembler Panel(string name, float f0, float f1, float a0, float a1, Vector2 pivot, Vector3 hinge, float mass)
    {
        Lines.Panel(f0, f1, a0, a1);
        var mesh = PartMeshes.Panel(Shape, f0, f1, a0, a1, PanelOffset, PanelThickness, Design.designName + " " + name, pivot, out var origin);
        Part(name, mesh, Paint, origin, Quaternion.Identity, hinge, mass);
        return this;
    }

    private void SidePanelPart(string name, float f0, float f1, float bottom, float top, bool left)
    {
        var mesh = PartMeshes.SidePanel(Shape, f0, f1, bottom, top, left, PanelOffset, PanelThickness, Design.designName + " " + name, new Vector2(0f, 0.5f), out var origin);
        Part(name, mesh, Paint, origin, Quaternion.Identity, Vector3.UnitY, 16f);
    }

    private Zelvo_DetachablePart Part(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 hinge, float mass)
    {
        var o = Child(Root, name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;

        // The shell's hull takes the knocks while the part is on; its own box only counts once it falls off.
        var box = o.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.04f));
        box.Enabled = false;

        var part = o.AddComponent<Zelvo_DetachablePart>();
        part.colliders = [box];
        part.hingeAxis = hinge;
        part.detachedMass = mass;
        _parts.Add(part);
        return part;
    }

    private SceneObject Lamp(string name, Zelvo_Light.LightRole role, ColorRgba color, Vector3 place, Vector3 size, bool front)
    {
        float z = Shape.EndZ(place.X, place.Y, front);
        var lens = new Material(name + " Lens", ColorRgba.Lerp(color, ColorRgba.White, 0.35f) * 0.75f) { Smoothness = 0.95f, Surface = SurfaceKind.Lens };
        if (role == Zelvo_Light.LightRole.LowBeam)
        {
            lens.Texture = DetailTextures.Headlamp();
        }
        else if (role == Zelvo_Light.LightRole.Brake && size.X > 0.1f && size.Y > 0.05f)
        {
            lens.Texture = DetailTextures.TailLamp();
        }

        lens.BaseColor = lens.BaseColor.WithAlpha(1f);
        var o = Child(Lights.SceneObject, name);
        o.Transform.LocalPosition = new Vector3(place.X, place.Y, z);
        if (!front)
        {
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        o.AddComponent<MeshFilter>().SharedMesh = PartMeshes.FlushLens(Shape, place.X, place.Y, size.X, size.Y, front, z, Design.designName + " " + name);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.SharedMaterial = lens;
        o.AddComponent<LensMount>().body = Body?.GetComponent<MeshFilter>();
        var lamp = o.AddComponent<Zelvo_Light>();
        lamp.role = role;
        lamp.lampColor = color;
        lamp.lampRenderer = renderer;
        _lamps.Add(lamp);
        return o;
    }

    private static void AddSpot(SceneObject lamp, ColorRgba color, float intensity, float range, float angle)
    {
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = color;
        light.Intensity = 0f;
        light.Range = range;
        light.SpotAngle = angle;
        var glow = lamp.GetComponent<Zelvo_Light>()!;
        glow.lightSource = light;
        glow.maximumIntensity = intensity;
    }

    private static void AddPoint(SceneObject lamp, ColorRgba color, float intensity, float range)
    {
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 0f;
        light.Range = range;
        var glow = lamp.GetComponent<Zelvo_Light>()!;
        glow.lightSource = light;
        glow.maximumIntensity = intensity;
    }

    private static BodyProfile CopyProfile(BodyProfile p) => new()
    {
        length = p.length,
        width = p.width,
        groundClearance = p.groundClearance,
        noseHeight = p.noseHeight,
        bonnetHeight = p.bonnetHeight,
        roofHeight = p.roofHeight,
        bootHeight = p.bootHeight,
        tailHeight = p.tailHeight,
        beltHeight = p.beltHeight,
        windscreenBase = p.windscreenBase,
        roofFront = p.roofFront,
        roofRear = p.roofRear,
        rearWindowBase = p.rearWindowBase,
        roofWidth = p.roofWidth,
        frontAxle = p.frontAxle,
        rearAxle = p.rearAxle,
        axleHeight = p.axleHeight,
        archRadius = p.archRadius,
        sectionRoundness = p.sectionRoundness,
        planRoundness = p.planRoundness,

        // A hull cannot hold a hollow, so the bed is left out of it.
        bedStart = -1f,
        stations = p.stations,
        ringSamples = p.ringSamples,
    };
}
