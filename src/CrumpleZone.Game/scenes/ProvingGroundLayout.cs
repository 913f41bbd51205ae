using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes.Components;
using static CrumpleZone.Game.Scenes.DrivingSceneKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The proving ground round its infield, piece by piece: the roads that meet the loop (to the
/// airfield, the workshop, the jumps and the warehouses), the airfield with its runway for top
/// speed, hangars and tower, the jump road with the ramps, the skid pad, the grandstand and the
/// buildings, and the perimeter fence that closes it all. Everything here stands still, so it is
/// built of a few large meshes (or small pieces under one root, which the renderer merges).
/// </summary>
internal static class ProvingGroundLayout
{
    /// <summary>Height of the spur roads' surface: under the loop where they meet it, over the grass.</summary>
    private const float SpurHeight = 0.02f;

    /// <summary>Width of a spur road, the same as the loop's.</summary>
    private const float RoadWidth = ProvingGroundScene.RoadWidth;

    /// <summary>The loop's straights lie this far either side of the middle.</summary>
    private const float LoopSide = ProvingGroundScene.LoopSpacing * 0.5f;

    /// <summary>The far end of the loop's bends from the middle, along Z.</summary>
    private const float LoopEnd = (ProvingGroundScene.LoopStraight * 0.5f) + LoopSide;

    /// <summary>The roads that leave the loop: west to the airfield, east to the workshop, north to the jumps, south to the warehouses.</summary>
    public static void Roads(Materials m)
    {
        float edge = LoopSide + (RoadWidth * 0.5f);
        float runwayEdge = ProvingGroundScene.RunwayX + (ProvingGroundScene.RunwayWidth * 0.5f);
        Road("Airfield Road", new Vector3(-edge, 0f, 0f), new Vector3(runwayEdge, 0f, 0f), m);
        Road("Workshop Road", new Vector3(edge, 0f, 0f), new Vector3(ProvingGroundScene.WorkshopPosition.X - 5.5f, 0f, 0f), m);

        // North off the far bend, then east along the jump road.
        float jumpZ = ProvingGroundScene.JumpRoadZ;
        Road("Jump Road North", new Vector3(0f, 0f, LoopEnd + 2f), new Vector3(0f, 0f, jumpZ + (RoadWidth * 0.5f)), m);
        Road("Jump Road", new Vector3(RoadWidth * 0.5f, 0f, jumpZ), new Vector3(ProvingGroundScene.JumpRoadEnd, 0f, jumpZ), m);

        // South off the near bend to the service road, which runs from the runway to the warehouses.
        float serviceZ = ProvingGroundScene.ServiceRoadZ;
        Road("Service Road South", new Vector3(0f, 0f, -LoopEnd - 2f), new Vector3(0f, 0f, serviceZ + (RoadWidth * 0.5f)), m);
        Road("Service Road", new Vector3(runwayEdge, 0f, serviceZ), new Vector3(150f, 0f, serviceZ), m);

        SkidPad(new Vector3(-76f, 0f, -62f), 22f, m);
    }

    /// <summary>
    /// The airfield west of the loop: the runway (the ground's long straight, for top speed) with
    /// its threshold bars and distance boards, the apron, three open hangars and the tower.
    /// </summary>
    public static void Airfield(Materials m)
    {
        float x = ProvingGroundScene.RunwayX;
        float half = ProvingGroundScene.RunwayLength * 0.5f;
        float width = ProvingGroundScene.RunwayWidth;
        var paint = new MeshBuilder(2);
        Flat(paint, 0, new Vector3(x, 0f, 0f), new Vector2(width, half * 2f));
        for (float z = -half + 30f; z < half - 30f; z += 30f)
        {
            Flat(paint, 1, new Vector3(x, 0.01f, z + 7.5f), new Vector2(0.6f, 15f));
        }

        foreach (float end in new[] { -1f, 1f })
        {
            for (int bar = 0; bar < 6; bar++)
            {
                Flat(paint, 1, new Vector3(x - (width * 0.5f) + 2f + (bar * ((width - 4f) / 5f)), 0.01f, end * (half - 12f)), new Vector2(1.4f, 18f));
            }
        }

        var runway = CrashLabScene.Solid("Runway", paint.ToMesh("Runway"), new Vector3(0f, SpurHeight, 0f), Quaternion.Identity, m.Asphalt);
        runway.GetComponent<MeshRenderer>()!.SharedMaterials = [m.Asphalt, m.Line];

        // Boards every 100 m counting down to the north end, where a car at top speed must brake.
        var boards = new SceneObject("Runway Boards");
        for (int metres = 100; metres <= 300; metres += 100)
        {
            var at = new Vector3(x + (width * 0.5f) + 3f, 0f, half - 12f - metres);
            Piece(boards, "Board Post", PropMeshes.Column(0.08f, 0.08f, 2.6f, 8, "Board Post"), at, m.Dark);
            Piece(boards, "Board " + metres, PrimitiveMeshes.Box(new Vector3(0.1f, 1.2f, 1.6f)), at + new Vector3(0f, 2.6f, 0f), metres == 100 ? m.Red : m.SignFace);
        }

        var apron = new Material("Apron", new ColorRgba(0.5f, 0.5f, 0.48f)) { Surface = SurfaceKind.Concrete };
        CrashLabScene.Solid("Apron", PrimitiveMeshes.Plane(20f, 200f, "Apron"), new Vector3(x - (width * 0.5f) - 10f, SpurHeight, 0f), Quaternion.Identity, apron);

        var metal = new Material("Hangar Metal", new ColorRgba(0.46f, 0.5f, 0.55f)) { Metallic = 0.4f, Smoothness = 0.4f };
        var roof = new Material("Hangar Roof", new ColorRgba(0.3f, 0.32f, 0.36f)) { Metallic = 0.3f, Smoothness = 0.3f };
        float front = x - (width * 0.5f) - 20f;
        for (int i = 0; i < 3; i++)
        {
            Hangar("Hangar " + (i + 1), new Vector3(front - 12f, 0f, -70f + (i * 70f)), metal, roof, m);
        }

        var tower = new SceneObject("Control Tower");
        tower.Transform.Position = new Vector3(front - 8f, 0f, -122f);
        Piece(tower, "Tower Shaft", PrimitiveMeshes.Box(new Vector3(4f, 14f, 4f)), new Vector3(0f, 7f, 0f), m.White);
        Piece(tower, "Tower Cab", PrimitiveMeshes.Box(new Vector3(7f, 3.2f, 7f)), new Vector3(0f, 15.6f, 0f), m.Screen);
        Piece(tower, "Tower Roof", PrimitiveMeshes.Box(new Vector3(8f, 0.5f, 8f)), new Vector3(0f, 17.45f, 0f), m.Dark);
        Collider(tower, new Vector3(0f, 7f, 0f), new Vector3(4f, 14f, 4f));
    }

    /// <summary>
    /// The jump road north of the loop: the road ramp and then the kicker, each with room to land
    /// beyond it, and a tyre wall where the road ends.
    /// </summary>
    public static void Jumps(Materials m)
    {
        float z = ProvingGroundScene.JumpRoadZ;
        var stripes = new Material("Ramp Paint", new ColorRgba(0.9f, 0.7f, 0.1f));
        CrashLabScene.Ramp("Road Ramp", new Vector3(45f, 0f, z), new Vector3(7f, 0.4f, 10f), -8f, 90f, stripes);
        CrashLabScene.Ramp("Kicker", new Vector3(105f, 0f, z), new Vector3(7f, 0.3f, 5f), -10f, 90f, stripes);
        TyreWall("Tyre Wall", new Vector3(ProvingGroundScene.JumpRoadEnd + 3f, 0f, z), 90f, 12, m);
        TyreWall("Runway End", new Vector3(ProvingGroundScene.RunwayX, 0f, (ProvingGroundScene.RunwayLength * 0.5f) + 4f), 0f, 16, m);
    }

    /// <summary>The grandstand beside the loop's east straight, the warehouses by the service road and the offices by the airfield road.</summary>
    public static void Buildings(Materials m, NightLights lights)
    {
        Grandstand(new Vector3(LoopSide + 14f, 0f, 45f), m);

        var wall = new Material("Warehouse Wall", new ColorRgba(0.62f, 0.56f, 0.46f));
        var roof = new Material("Warehouse Roof", new ColorRgba(0.36f, 0.2f, 0.16f));
        float serviceZ = ProvingGroundScene.ServiceRoadZ;
        Building(lights, "Warehouse 1", new Vector3(45f, 0f, serviceZ + 27f), new Vector3(34f, 9f, 20f), -1f, wall, roof);
        Building(lights, "Warehouse 2", new Vector3(100f, 0f, serviceZ + 27f), new Vector3(40f, 11f, 22f), -1f, wall, roof);
        Building(lights, "Warehouse 3", new Vector3(60f, 0f, serviceZ - 24f), new Vector3(50f, 10f, 18f), 1f, wall, roof);
        Building(lights, "Depot", new Vector3(-50f, 0f, serviceZ - 22f), new Vector3(30f, 7f, 16f), 1f, m.Brick, roof);
        Building(lights, "Offices", new Vector3(-78f, 0f, 48f), new Vector3(22f, 8f, 14f), -1f, m.White, m.Dark);
        Building(lights, "Clubhouse", new Vector3(-76f, 0f, 90f), new Vector3(16f, 5f, 12f), -1f, m.Brick, m.Dark);
    }

    /// <summary>The perimeter fence along <see cref="ProvingGroundScene.EdgeDistance"/> = 0, with the hills rising beyond it.</summary>
    public static void Edge()
    {
        var posts = new Material("Fence Post", new ColorRgba(0.16f, 0.3f, 0.2f)) { Metallic = 0.3f, Smoothness = 0.4f };
        var wires = new Material("Fence Wire", new ColorRgba(0.55f, 0.58f, 0.6f)) { Metallic = 0.5f, Smoothness = 0.5f };
        var line = WorldEdges.RoundedRectangle(ProvingGroundScene.EdgeHalfX, ProvingGroundScene.EdgeHalfZ, ProvingGroundScene.EdgeCorner, 12);
        WorldEdges.Fence("Boundary Fence", line, closed: true, height: 3.6f, inside: Vector3.Zero, posts, wires);
    }

    // A straight road from one point to another on the ground: asphalt, white edge lines and a
    // dashed middle line, one object with two parts.
    private static void Road(string name, Vector3 from, Vector3 to, Materials m)
    {
        Vector3 span = to - from;
        float length = new Vector2(span.X, span.Z).Length();
        var b = new MeshBuilder(2);
        Flat(b, 0, Vector3.Zero, new Vector2(RoadWidth, length));
        Flat(b, 1, new Vector3((-RoadWidth * 0.5f) + 0.5f, 0.01f, 0f), new Vector2(0.25f, length));
        Flat(b, 1, new Vector3((RoadWidth * 0.5f) - 0.5f, 0.01f, 0f), new Vector2(0.25f, length));
        for (float d = (-length * 0.5f) + 3f; d < (length * 0.5f) - 3f; d += 9f)
        {
            Flat(b, 1, new Vector3(0f, 0.01f, d + 1.5f), new Vector2(0.15f, 3f));
        }

        var road = CrashLabScene.Solid(name, b.ToMesh(name), ((from + to) * 0.5f) + new Vector3(0f, SpurHeight, 0f), Mathx.LookRotation(Vector3.Normalize(new Vector3(span.X, 0f, span.Z)), Vector3.UnitY), m.Asphalt);
        road.GetComponent<MeshRenderer>()!.SharedMaterials = [m.Asphalt, m.Line];
    }

    private static void SkidPad(Vector3 centre, float radius, Materials m)
    {
        var b = new MeshBuilder(2);
        Disc(b, 0, Vector3.Zero, radius, 0f, 48);
        Disc(b, 1, new Vector3(0f, 0.01f, 0f), radius - 0.6f, radius - 0.9f, 48);
        Disc(b, 1, new Vector3(0f, 0.01f, 0f), 8.3f, 8f, 32);
        var pad = CrashLabScene.Solid("Skid Pad", b.ToMesh("Skid Pad"), centre + new Vector3(0f, SpurHeight, 0f), Quaternion.Identity, m.Asphalt);
        pad.GetComponent<MeshRenderer>()!.SharedMaterials = [m.Asphalt, m.Line];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            Cone(centre + new Vector3(MathF.Cos(a) * 8.6f, 0f, MathF.Sin(a) * 8.6f), m.Orange);
        }
    }

    // Open towards +X: back and side walls, a gabled roof and the beam over the doorway.
    private static void Hangar(string name, Vector3 position, Material metal, Material roof, Materials m)
    {
        const float depth = 24f, width = 36f, height = 9f;
        var root = new SceneObject(name);
        root.Transform.Position = position;
        Wall(root, "Back Wall", new Vector3(-depth * 0.5f, height * 0.5f, 0f), new Vector3(0.5f, height, width), metal);
        Wall(root, "Side Wall", new Vector3(0f, height * 0.5f, -width * 0.5f), new Vector3(depth, height, 0.5f), metal);
        Wall(root, "Side Wall", new Vector3(0f, height * 0.5f, width * 0.5f), new Vector3(depth, height, 0.5f), metal);
        Piece(root, "Door Beam", PrimitiveMeshes.Box(new Vector3(0.8f, 1.5f, width)), new Vector3(depth * 0.5f, height - 0.75f, 0f), m.Dark);
        float slope = MathF.Atan2(3f, width * 0.5f) * 180f / MathF.PI;
        float slab = MathF.Sqrt(9f + (width * width * 0.25f));
        var left = Piece(root, "Roof", PrimitiveMeshes.Box(new Vector3(depth + 1f, 0.3f, slab)), new Vector3(0f, height + 1.5f, -width * 0.25f), roof);
        left.Transform.LocalRotation = Mathx.Euler(-slope, 0f, 0f);
        var right = Piece(root, "Roof", PrimitiveMeshes.Box(new Vector3(depth + 1f, 0.3f, slab)), new Vector3(0f, height + 1.5f, width * 0.25f), roof);
        right.Transform.LocalRotation = Mathx.Euler(slope, 0f, 0f);
        Piece(root, "Gable", PrimitiveMeshes.Box(new Vector3(0.4f, 3f, width * 0.5f)), new Vector3(-depth * 0.5f, height + 1.5f, 0f), metal);
        Piece(root, "Hangar Floor", PrimitiveMeshes.Plane(depth, width, "Hangar Floor"), new Vector3(0f, SpurHeight, 0f), m.Concrete);
    }

    private static void Grandstand(Vector3 position, Materials m)
    {
        var root = new SceneObject("Grandstand");
        root.Transform.Position = position;
        const float length = 48f;
        for (int step = 0; step < 4; step++)
        {
            var tier = new Vector3(4f, 0.9f * (step + 1), length);
            Wall(root, "Tier", new Vector3(-3f + (step * 2f), tier.Y * 0.5f, 0f), new Vector3(2.2f, tier.Y, length), step % 2 == 0 ? m.Concrete : m.White);
        }

        Wall(root, "Stand Back", new Vector3(4.4f, 3.5f, 0f), new Vector3(0.4f, 7f, length), m.Concrete);
        Piece(root, "Stand Roof", PrimitiveMeshes.Box(new Vector3(10f, 0.3f, length + 2f)), new Vector3(0.5f, 7.2f, 0f), m.Red);
        for (int p = 0; p < 5; p++)
        {
            Piece(root, "Stand Pillar", PropMeshes.Column(0.15f, 0.15f, 7f, 8, "Stand Pillar"), new Vector3(-4f, 0f, (-length * 0.5f) + 2f + (p * (length - 4f) / 4f)), m.Dark);
        }
    }

    // A closed block with its roof and a door on the side towards the road (-1: -Z, 1: +Z).
    private static void Building(NightLights lights, string name, Vector3 position, Vector3 size, float doorSide, Material wall, Material roof)
    {
        Scenery.Windows(lights, position, size);
        var root = new SceneObject(name);
        root.Transform.Position = position;
        Wall(root, "Walls", new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        Piece(root, "Roof", PrimitiveMeshes.Box(new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f)), new Vector3(0f, size.Y + 0.2f, 0f), roof);
        var door = new Material("Door", new ColorRgba(0.22f, 0.23f, 0.25f)) { Metallic = 0.5f };
        Piece(root, "Door", PrimitiveMeshes.Box(new Vector3(MathF.Min(6f, size.X * 0.3f), MathF.Min(5f, size.Y * 0.6f), 0.1f)), new Vector3(0f, MathF.Min(2.5f, size.Y * 0.3f), doorSide * ((size.Z * 0.5f) + 0.05f)), door);
    }

    // Tyres stacked three high in a row across local X, with one collider for the whole wall.
    private static void TyreWall(string name, Vector3 position, float yaw, int stacks, Materials m)
    {
        var rubber = new Material("Tyre", new ColorRgba(0.07f, 0.07f, 0.08f)) { Surface = SurfaceKind.Rubber };
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        var tyre = PropMeshes.Column(0.36f, 0.36f, 0.26f, 12, "Tyre");
        float width = stacks * 0.74f;
        for (int s = 0; s < stacks; s++)
        {
            for (int h = 0; h < 3; h++)
            {
                Piece(root, "Tyre", tyre, new Vector3((-width * 0.5f) + 0.37f + (s * 0.74f), h * 0.27f, 0f), h == 1 ? m.Red : rubber);
            }
        }

        Collider(root, new Vector3(0f, 0.4f, 0f), new Vector3(width, 0.8f, 0.8f));
    }

    // A box with a collider, under a root.
    private static SceneObject Wall(SceneObject root, string name, Vector3 local, Vector3 size, Material material)
    {
        var piece = Piece(root, name, PrimitiveMeshes.Box(size), local, material);
        piece.AddComponent<BoxCollider>().Size = size;
        return piece;
    }

    private static SceneObject Piece(SceneObject root, string name, Mesh mesh, Vector3 local, Material material)
    {
        var piece = CrashLabScene.Solid(name, mesh, Vector3.Zero, Quaternion.Identity, material);
        piece.Transform.SetParent(root.Transform, false);
        piece.Transform.LocalPosition = local;
        return piece;
    }

    private static void Collider(SceneObject root, Vector3 centre, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    // A flat rectangle facing up, size.X across local X and size.Y along local Z.
    private static void Flat(MeshBuilder b, int part, Vector3 centre, Vector2 size)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        int a = b.AddVertex(centre + new Vector3(-hx, 0f, -hz), new Vector2(0f, 0f), ColorRgba.White);
        int c = b.AddVertex(centre + new Vector3(hx, 0f, -hz), new Vector2(1f, 0f), ColorRgba.White);
        int d = b.AddVertex(centre + new Vector3(hx, 0f, hz), new Vector2(1f, 1f), ColorRgba.White);
        int e = b.AddVertex(centre + new Vector3(-hx, 0f, hz), new Vector2(0f, 1f), ColorRgba.White);
        b.AddQuadFacing(part, a, c, d, e, centre - Vector3.UnitY);
    }

    // A flat ring (a disc when inner is 0) facing up.
    private static void Disc(MeshBuilder b, int part, Vector3 centre, float outer, float inner, int segments)
    {
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex(centre + (dir * outer), new Vector2(0.5f + (dir.X * 0.5f), 0.5f + (dir.Z * 0.5f)), ColorRgba.White);
            b.AddVertex(centre + (dir * inner), new Vector2(0.5f, 0.5f), ColorRgba.White);
        }

        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            b.AddQuadFacing(part, first + (2 * s), first + (2 * s) + 1, first + (2 * n) + 1, first + (2 * n), centre - Vector3.UnitY);
        }
    }
}
