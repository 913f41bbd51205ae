using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes.Components;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// What gives a driving scene its depth beyond the places the player drives to: far hills that
/// roll out from the edge of the ground into the haze, and woods. None of it can be reached or
/// hit, so none of it has a collider, and the woods are a few meshes of many trees each.
/// </summary>
internal static class Scenery
{
    /// <summary>Width of the far hills' ground, centred on the scene.</summary>
    public const float FarSize = 1920f;

    /// <summary>The far hills' lowest height, under the drivable ground wherever that lies.</summary>
    public const float FarBase = -4f;

    /// <summary>The far hills' highest height above <see cref="FarBase"/>.</summary>
    public const float FarHeight = 150f;

    private static readonly Material Bark = new("Bark", new ColorRgba(0.3f, 0.22f, 0.15f)) { Surface = SurfaceKind.Foliage };
    private static readonly Material Leaves = new("Leaves", new ColorRgba(0.16f, 0.3f, 0.12f)) { Smoothness = 0.05f, Surface = SurfaceKind.Foliage };

    /// <summary>
    /// A terrain of hills round the scene's own, for looking at only: inside the square of
    /// half-width <paramref name="innerHalf"/> it lies below the ground, on the square's rim it meets
    /// <paramref name="rimHeight"/> (metres), and outward it rises into hills the haze swallows.
    /// The grid's lines fall on the rim, so the two grounds meet at every far vertex there.
    /// </summary>
    public static void FarHills(float innerHalf, Func<float, float, float> rimHeight)
    {
        const int res = 65;
        float cell = FarSize / (res - 1);
        float corner = -FarSize * 0.5f;
        var heights = new float[res, res];
        for (int y = 0; y < res; y++)
        {
            for (int x = 0; x < res; x++)
            {
                float wx = corner + (x * cell), wz = corner + (y * cell);
                heights[y, x] = Math.Clamp((FarGround(wx, wz, innerHalf, rimHeight) - FarBase) / FarHeight, 0f, 1f);
            }
        }

        var data = new TerrainData { HeightmapResolution = res, Size = new Vector3(FarSize, FarHeight, FarSize) };
        data.SetHeights(0, 0, heights);

        // Grass, with rock showing on the higher slopes.
        const int paintRes = 64;
        data.AlphamapResolution = paintRes;
        data.SetAlphamapLayerCount(3);
        var paint = new float[paintRes, paintRes, 3];
        for (int y = 0; y < paintRes; y++)
        {
            for (int x = 0; x < paintRes; x++)
            {
                float h = heights[Math.Min(res - 1, y * (res - 1) / (paintRes - 1)), Math.Min(res - 1, x * (res - 1) / (paintRes - 1))];
                float rock = Math.Clamp((h - 0.45f) * 2.5f, 0f, 0.8f);
                float dirt = 0.15f * (1f - rock);
                paint[y, x, 0] = 1f - rock - dirt;
                paint[y, x, 1] = dirt;
                paint[y, x, 2] = rock;
            }
        }

        data.SetAlphamaps(0, 0, paint);
        var far = new SceneObject("Far Hills");
        far.Transform.Position = new Vector3(corner, FarBase, corner);
        var terrain = far.AddComponent<Terrain>();
        terrain.TerrainData = data;
        terrain.LitByLamps = false;
    }

    /// <summary>
    /// Woods: <paramref name="count"/> trees scattered where <paramref name="allowed"/> says, cut
    /// into stands by a grid of <paramref name="stand"/> metres so that a stand out of view is not drawn.
    /// </summary>
    public static void Woods(string name, int count, Func<float, float, bool> allowed, Func<float, float, float> ground, Vector2 min, Vector2 max, float stand, int seed)
    {
        var trees = SceneryMeshes.Scatter(count, allowed, ground, min, max, seed);
        var root = new SceneObject(name);
        foreach (var group in trees.GroupBy(t => (MathF.Floor(t.Foot.X / stand), MathF.Floor(t.Foot.Z / stand))))
        {
            var wood = CrashLabScene.Solid("Trees", SceneryMeshes.Stand(group.ToList(), "Trees"), Vector3.Zero, Quaternion.Identity, Bark);
            wood.GetComponent<MeshRenderer>()!.SharedMaterials = [Bark, Leaves];
            wood.Transform.SetParent(root.Transform, false);
        }
    }

    // Rolling hills outside the square, starting from the rim's own height.
    private static float FarGround(float x, float z, float innerHalf, Func<float, float, float> rimHeight)
    {
        float outside = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - innerHalf;
        if (outside < -0.01f)
        {
            return FarBase;
        }

        float rim = rimHeight(Math.Clamp(x, -innerHalf, innerHalf), Math.Clamp(z, -innerHalf, innerHalf)) - 0.3f;
        float hills = 30f + (38f * (0.5f + (0.5f * MathF.Sin((x / 151f) + 1.3f) * MathF.Cos(z / 127f))))
            + (22f * MathF.Sin(x / 61f) * MathF.Sin((z / 83f) + 0.7f))
            + (55f * Math.Clamp((outside - 200f) / 400f, 0f, 1f) * (0.6f + (0.4f * MathF.Sin((x + z) / 190f))));
        float t = Math.Clamp(outside / 160f, 0f, 1f);
        t = t * t * (3f - (2f * t));
        return rim + ((hills - rim) * t);
    }

    /// <summary>
    /// The scene's night lights: lamp glass and windows that glow at night, and the pools of lamp
    /// light on the ground (filled by <see cref="StreetLamps"/>).
    /// </summary>
    public static NightLights Lights(string name)
    {
        var lights = new SceneObject(name).AddComponent<NightLights>();
        lights.lampGlass = new Material("Street Lamp Glass", new ColorRgba(0.95f, 0.92f, 0.85f));
        lights.windows = new Material("Window", new ColorRgba(0.12f, 0.15f, 0.2f)) { Smoothness = 0.9f };
        return lights;
    }

    /// <summary>
    /// Street lamps at <paramref name="spots"/>, each a post with an arm over the road (along its
    /// <c>Towards</c> direction) and a lamp head, with a collider per post; and under each head a
    /// soft pool of warm light on the ground, all the pools one see-through mesh lit at night.
    /// </summary>
    public static void StreetLamps(NightLights lights, IReadOnlyList<(Vector3 Foot, Vector3 Towards)> spots, Material metal)
    {
        const float height = 7f, arm = 1.8f, poolRadius = 8f;
        var root = new SceneObject("Street Lamps");
        root.Transform.SetParent(lights.SceneObject.Transform, false);
        var posts = new MeshBuilder(2);
        var pools = new MeshBuilder();
        foreach (var (foot, towards) in spots)
        {
            var turn = Mathx.LookRotation(towards, Vector3.UnitY);
            posts.AddBox(0, foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.16f, height, 0.16f), Quaternion.Identity);
            posts.AddBox(0, foot + new Vector3(0f, height - 0.1f, 0f) + (towards * arm * 0.5f), new Vector3(0.1f, 0.1f, arm), turn);
            Vector3 head = foot + new Vector3(0f, height - 0.22f, 0f) + (towards * arm);
            posts.AddBox(1, head, new Vector3(0.36f, 0.14f, 0.7f), turn);
            SoftDisc(pools, new Vector3(head.X, foot.Y + 0.07f, head.Z), poolRadius, 0.42f);

            var post = new SceneObject("Lamp Post");
            post.Transform.SetParent(root.Transform, false);
            post.Transform.LocalPosition = foot + new Vector3(0f, height * 0.5f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, height, 0.2f);
        }

        var mesh = CrashLabScene.Solid("Lamp Posts", posts.ToMesh("Lamp Posts"), Vector3.Zero, Quaternion.Identity, metal);
        mesh.GetComponent<MeshRenderer>()!.SharedMaterials = [metal, lights.lampGlass!];
        mesh.Transform.SetParent(root.Transform, false);

        // Unlit and see-through: the pool adds its warmth over whatever ground lies under it.
        var glow = new Material("Lamp Light Pool", new ColorRgba(1f, 0.78f, 0.5f, 0.99f)) { ShaderName = "Unlit" };
        var pool = CrashLabScene.Solid("Lamp Light Pools", pools.ToMesh("Lamp Light Pools"), Vector3.Zero, Quaternion.Identity, glow);
        pool.Transform.SetParent(root.Transform, false);
        lights.pools = pool.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// Rows of windows on the long sides (±Z) of a box building of <paramref name="size"/> standing
    /// at <paramref name="position"/>: dark glass by day, lit at night through <paramref name="lights"/>.
    /// Returns the windows' object (none for a building too small for a window).
    /// </summary>
    public static SceneObject? Windows(NightLights lights, Vector3 position, Vector3 size)
    {
        var b = new MeshBuilder();
        int floors = Math.Max(1, (int)((size.Y - 1.5f) / 3.2f));
        int across = Math.Max(1, (int)((size.X - 2f) / 3.5f));
        float step = (size.X - 2f) / across;
        foreach (float side in new[] { -1f, 1f })
        {
            for (int f = 0; f < floors; f++)
            {
                for (int i = 0; i < across; i++)
                {
                    // Every few windows on a floor stays dark, as rooms do at night.
                    if (((i * 7) + (f * 3) + (side > 0 ? 1 : 0)) % 5 == 0)
                    {
                        continue;
                    }

                    float x = (-size.X * 0.5f) + 1f + ((i + 0.5f) * step);
                    b.AddBox(0, new Vector3(x, 1.9f + (f * 3.2f), side * ((size.Z * 0.5f) + 0.03f)), new Vector3(step * 0.6f, 1.4f, 0.06f), Quaternion.Identity);
                }
            }
        }

        if (b.VertexCount == 0)
        {
            return null;
        }

        var windows = CrashLabScene.Solid("Windows", b.ToMesh("Windows"), position, Quaternion.Identity, lights.windows!);
        windows.Transform.SetParent(lights.SceneObject.Transform, true);
        return windows;
    }

    // A flat disc facing up whose vertex alpha fades from the middle out to nothing at its rim.
    private static void SoftDisc(MeshBuilder b, Vector3 centre, float radius, float alpha)
    {
        const int segments = 20;
        (float Radius, float Alpha)[] rings = [(0.45f, 0.75f), (0.75f, 0.35f), (1f, 0f)];
        int middle = b.AddVertex(centre, Vector2.Zero, new ColorRgba(1f, 1f, 1f, alpha));
        int previous = -1;
        foreach (var (r, a) in rings)
        {
            int first = b.VertexCount;
            for (int s = 0; s < segments; s++)
            {
                float angle = 2f * MathF.PI * s / segments;
                b.AddVertex(centre + new Vector3(MathF.Cos(angle) * r * radius, 0f, MathF.Sin(angle) * r * radius), Vector2.Zero, new ColorRgba(1f, 1f, 1f, alpha * a));
            }

            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                if (previous < 0)
                {
                    b.AddQuadFacing(0, middle, first + s, first + s1, middle, centre - Vector3.UnitY);
                }
                else
                {
                    b.AddQuadFacing(0, previous + s, first + s, first + s1, previous + s1, centre - Vector3.UnitY);
                }
            }

            previous = first;
        }
    }

    /// <summary>
    /// Red and white kerbs along both edges of a road's bends, a block per step of
    /// <paramref name="centre"/> where it turns (its outward direction off the straight's), and a
    /// gravel trap outside each bend; flat enough to drive over, so neither has a collider.
    /// </summary>
    public static void Kerbs(List<(Vector3 Point, Vector3 Out)> centre, float roadWidth, float height)
    {
        var red = new Material("Kerb Red", new ColorRgba(0.75f, 0.1f, 0.08f)) { Smoothness = 0.3f };
        var white = new Material("Kerb White", new ColorRgba(0.88f, 0.88f, 0.85f)) { Smoothness = 0.3f };
        var gravel = new Material("Gravel", new ColorRgba(0.62f, 0.56f, 0.46f)) { Surface = SurfaceKind.Dirt };
        var kerbs = new MeshBuilder(2);
        var trap = new MeshBuilder();
        int block = 0;
        for (int i = 0; i < centre.Count; i++)
        {
            var (point, outward) = centre[i];
            var (next, nextOut) = centre[(i + 1) % centre.Count];
            if (MathF.Abs(outward.Z) < 0.05f && MathF.Abs(nextOut.Z) < 0.05f)
            {
                continue;
            }

            Vector3 along = next - point;
            float length = along.Length();
            var turn = Mathx.LookRotation(along / length, Vector3.UnitY);
            Vector3 middle = (point + next) * 0.5f;
            Vector3 side = Vector3.Normalize(outward + nextOut);
            foreach (float edge in new[] { -1f, 1f })
            {
                Vector3 at = middle + (side * edge * ((roadWidth * 0.5f) + 0.35f)) + new Vector3(0f, height, 0f);
                kerbs.AddBox(block % 2, at, new Vector3(0.7f, 0.1f, length + 0.02f), turn);
            }

            // The trap: a band of gravel from a metre past the outer kerb, 12 m deep.
            Vector3 inA = point + (outward * ((roadWidth * 0.5f) + 1f)), inB = next + (nextOut * ((roadWidth * 0.5f) + 1f));
            Vector3 outA = inA + (outward * 12f), outB = inB + (nextOut * 12f);
            Vector3 lift = new(0f, 0.012f, 0f);
            int a = trap.AddVertex(inA + lift, Vector2.Zero, ColorRgba.White);
            int b = trap.AddVertex(inB + lift, Vector2.Zero, ColorRgba.White);
            int c = trap.AddVertex(outB + lift, Vector2.Zero, ColorRgba.White);
            int d = trap.AddVertex(outA + lift, Vector2.Zero, ColorRgba.White);
            trap.AddQuadFacing(0, a, b, c, d, middle - Vector3.UnitY);
            block++;
        }

        var kerb = CrashLabScene.Solid("Kerbs", kerbs.ToMesh("Kerbs"), Vector3.Zero, Quaternion.Identity, red);
        kerb.GetComponent<MeshRenderer>()!.SharedMaterials = [red, white];
        CrashLabScene.Solid("Gravel Traps", trap.ToMesh("Gravel Traps"), Vector3.Zero, Quaternion.Identity, gravel);
    }

    /// <summary>
    /// A walled scene's surroundings on flat ground: far hills from the ground's edge
    /// (<paramref name="groundHalf"/>) out, and woods between a belt beyond the walls and the edge.
    /// </summary>
    public static void Surroundings(float groundHalf, float groundY, float wallHalf, int trees, int seed)
    {
        FarHills(groundHalf, (x, z) => groundY);
        float from = wallHalf + 14f, to = groundHalf - 3f;
        Woods("Woods", trees, (x, z) => MathF.Max(MathF.Abs(x), MathF.Abs(z)) is var d && d > from && d < to, (x, z) => groundY, new Vector2(-to, -to), new Vector2(to, to), 80f, seed);
    }

    /// <summary>Lamp spots along the inside of a square wall of half-width <paramref name="half"/>, every <paramref name="spacing"/> metres, arms inward.</summary>
    public static List<(Vector3 Foot, Vector3 Towards)> WallLamps(float half, float spacing, float inset, float y)
    {
        var spots = new List<(Vector3 Foot, Vector3 Towards)>();
        float at = half - inset;
        int count = Math.Max(1, (int)(2f * at / spacing));
        for (int i = 0; i < count; i++)
        {
            float t = -at + ((i + 0.5f) * 2f * at / count);
            spots.Add((new Vector3(t, y, at), -Vector3.UnitZ));
            spots.Add((new Vector3(t, y, -at), Vector3.UnitZ));
            spots.Add((new Vector3(at, y, t), -Vector3.UnitX));
            spots.Add((new Vector3(-at, y, t), Vector3.UnitX));
        }

        return spots;
    }

    /// <summary>A closed shed or block out of reach (no collider) with its roof and rows of windows.</summary>
    public static void Shed(NightLights lights, string name, Vector3 position, Vector3 size, float yaw, Material wall, Material roof)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        var walls = CrashLabScene.Solid("Walls", PrimitiveMeshes.Box(size), new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity, wall);
        walls.Transform.SetParent(root.Transform, false);
        var top = CrashLabScene.Solid("Roof", PrimitiveMeshes.Box(new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f)), new Vector3(0f, size.Y + 0.2f, 0f), Quaternion.Identity, roof);
        top.Transform.SetParent(root.Transform, false);
        Windows(lights, Vector3.Zero, size)?.Transform.SetParent(root.Transform, false);
    }

    /// <summary>
    /// Patches of newer, darker asphalt laid over a road where it was mended: flat rectangles of
    /// (width, length) at points on the road's surface, along <c>Along</c>; one mesh.
    /// </summary>
    public static void RoadPatches(IReadOnlyList<(Vector3 At, Vector3 Along, Vector2 Size)> patches)
    {
        var patch = new Material("Road Patch", new ColorRgba(0.13f, 0.135f, 0.14f)) { Surface = SurfaceKind.Asphalt, Smoothness = 0.3f };
        var b = new MeshBuilder();
        foreach (var (at, along, size) in patches)
        {
            Vector3 across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (size.X * 0.5f);
            Vector3 forward = Vector3.Normalize(along) * (size.Y * 0.5f);
            int p0 = b.AddVertex(at - across - forward, Vector2.Zero, ColorRgba.White);
            int p1 = b.AddVertex(at + across - forward, Vector2.Zero, ColorRgba.White);
            int p2 = b.AddVertex(at + across + forward, Vector2.Zero, ColorRgba.White);
            int p3 = b.AddVertex(at - across + forward, Vector2.Zero, ColorRgba.White);
            b.AddQuadFacing(0, p0, p1, p2, p3, at - Vector3.UnitY);
        }

        CrashLabScene.Solid("Road Patches", b.ToMesh("Road Patches"), Vector3.Zero, Quaternion.Identity, patch);
    }
}
