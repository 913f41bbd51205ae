using CrumpleZone.Game.Content;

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
        far.AddComponent<Terrain>().TerrainData = data;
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
}
