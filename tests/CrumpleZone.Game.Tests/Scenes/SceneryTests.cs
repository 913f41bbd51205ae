/*
 * Checks the surroundings of the outdoor scenes: far hills, trees, day and night lighting, and
 * tyre marks. Apart from the scatter test, which calls the mesh code directly, the tests load a
 * scene in their own host, run some frames so it can set itself up, then find objects by name or
 * type and measure them. The lighting tests switch with G and compare the state before and after.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Tests.Scenes;

public sealed class SceneryTests
{
    [Fact]
    public void The_far_hills_meet_the_ground_at_its_rim_and_lie_under_it_inside()
    {
        using var host = new SceneTestHost(ProvingGroundScene.BuildIndex);
        host.Frames(2);
        var far = SceneObject.Find("Far Hills")!.GetComponent<Terrain>()!;
        var ground = SceneObject.Find("Terrain")!.GetComponent<Terrain>()!;
        float half = ProvingGroundScene.TerrainSize * 0.5f;

        // On the rim's grid points the two grounds meet, the far one a little lower so it never shows through.
        for (float t = -half; t <= half; t += Scenery.FarSize / 64f)
        {
            // Takes one point on each side of the square, which is centred on the origin, while t
            // runs along the side in steps of a 64th of the far terrain's size.
            foreach (var p in new[] { new Vector3(t, 0f, half), new Vector3(t, 0f, -half), new Vector3(half, 0f, t), new Vector3(-half, 0f, t) })
            {
                float rim = ground.SampleHeight(p);
                // The far ground may lie up to 1 below the rim but not above it: for a rim height
                // of 12, heights from 11 to 12 pass.
                Assert.InRange(far.SampleHeight(p), rim - 1f, rim);
            }
        }

        // Away from the rim the far ground has no lower limit and just has to stay strictly below
        // the near one.
        foreach (var p in new[] { Vector3.Zero, new Vector3(150f, 0f, -190f), new Vector3(-200f, 0f, 200f) })
        {
            Assert.True(far.SampleHeight(p) < ground.SampleHeight(p), $"far hills above the ground at {p}");
        }
    }

    [Fact]
    public void No_tree_stands_inside_the_fence_or_reaches_over_it()
    {
        using var host = new SceneTestHost(ProvingGroundScene.BuildIndex);
        host.Frames(2);
        var woods = SceneObject.Find("Woods")!;
        int vertices = 0;
        foreach (var filter in woods.GetComponentsInChildren<MeshFilter>(true))
        {
            foreach (var v in filter.SharedMesh!.VerticesSpan)
            {
                // Vertices are used as they stand, without the object's transform, so the tree
                // meshes must be built in world coordinates. The distance counts positive outside
                // the fence, and branches count as well as trunks.
                Assert.True(ProvingGroundScene.EdgeDistance(v.X, v.Z) > 2f, $"a tree at ({v.X}, {v.Z}) reaches inside the fence");
                vertices++;
            }
        }

        // Without this count the loop above would pass on a wood with no trees in it.
        Assert.True(vertices > 1000, $"only {vertices} vertices of trees");
    }

    [Fact]
    public void A_stand_is_the_same_for_the_same_seed_and_keeps_to_the_allowed_ground()
    {
        // Half of the 20 by 20 area is forbidden and the ground is flat at 2, so a tree's foot
        // shows whether both callbacks were followed.
        static bool Allowed(float x, float z) => x > 0f;
        static float Ground(float x, float z) => 2f;
        var a = SceneryMeshes.Scatter(50, Allowed, Ground, new Vector2(-10f, -10f), new Vector2(10f, 10f), 7);
        var b = SceneryMeshes.Scatter(50, Allowed, Ground, new Vector2(-10f, -10f), new Vector2(10f, 10f), 7);

        Assert.Equal(a, b);
        // All 50 are still placed though half the area is refused, so a refused spot must not cost
        // a tree.
        Assert.Equal(50, a.Count);
        Assert.All(a, t => Assert.True(t.Foot.X > 0f && t.Foot.Y == 2f));
    }

    [Fact]
    public void G_turns_the_proving_ground_to_night_with_its_lamps_lit_and_back_to_the_same_day()
    {
        using var host = new SceneTestHost(ProvingGroundScene.BuildIndex);
        host.Frames(5);
        var lights = SceneObject.Find("Night Lights")!.GetComponent<NightLights>()!;
        var sun = SceneObject.Find("Sun")!.GetComponent<Light>()!;
        var dayAmbient = RenderSettings.AmbientColor;
        // Copied as values before the switch, so the later comparison is with the first day's
        // light and not with the live one.
        var daySun = (sun.Intensity, sun.Color);
        Assert.False(lights.Lit);
        Assert.False(lights.pools!.Enabled);

        // Two frames held and two released must count as one switch; a toggle on every held frame
        // would end up back at day.
        host.Frames(2, Key.G);
        host.Frames(2);
        Assert.True(lights.Lit);
        Assert.True(lights.pools.Enabled);
        Assert.True(lights.windows!.IsEmissive && lights.lampGlass!.EmissiveColor.R > 1f);

        host.Frames(2, Key.G);
        host.Frames(2);
        Assert.False(lights.Lit);
        Assert.False(lights.pools.Enabled);
        Assert.False(lights.windows.IsEmissive);
        // Compared exactly, so the day's values have to be put back as they were, not worked out
        // again with a small drift.
        Assert.Equal(dayAmbient, RenderSettings.AmbientColor);
        Assert.Equal(daySun, (sun.Intensity, sun.Color));
    }

    [Fact]
    public void The_demolition_yard_arrives_at_night_with_its_lamps_and_floodlights_lit_and_puts_them_out_by_day()
    {
        using var host = new SceneTestHost(DemolitionYardScene.BuildIndex);
        host.Frames(5);
        var lights = host.Loop.FindAll<NightLights>();
        Assert.NotEmpty(lights);
        Assert.All(lights, l => Assert.True(l.Lit && l.pools!.Enabled));
        // The list keeps the same light objects, so the check after G looks at the very
        // floodlights that were lit before.
        var floods = lights.SelectMany(l => l.lamps).ToList();
        Assert.Equal(4, floods.Count);
        Assert.All(floods, f => Assert.True(f.Enabled));

        // By day the floodlights go out with the lamps.
        host.Frames(2, Key.G);
        host.Frames(2);
        Assert.All(floods, f => Assert.False(f.Enabled));
    }

    [Fact]
    public void A_sliding_car_leaves_marks_on_the_ground_and_a_parked_one_none()
    {
        using var host = new SceneTestHost(CrashLabScene.BuildIndex);
        var marks = SceneObject.Find("Tyre Marks")!.GetComponent<TyreMarks>()!;
        // The car stands for 120 frames without input, so settling on its wheels must lay nothing.
        host.Frames(120);
        Assert.Equal(0, marks.Laid);

        // Speed is built up in a straight line first, since the turn with D and Space needs it to
        // make the tyres slide.
        host.Frames(150, Key.W);
        host.Frames(70, Key.W, Key.D, Key.Space);
        Assert.True(marks.Laid > 10, $"{marks.Laid} pieces laid");

        var car = Zelvo_SceneManager.Instance.activePlayerVehicle!.Transform.Position;
        var mesh = SceneObject.Find("Tyre Marks")!.GetComponent<MeshFilter>()!.SharedMesh!;
        int laid = 0;
        foreach (var v in mesh.VerticesSpan)
        {
            // A vertex at exactly zero is taken as an unfilled slot of the mesh and left out of
            // the count.
            if (v == Vector3.Zero)
            {
                continue;
            }

            laid++;
            Assert.InRange(v.Y, 0f, 0.06f);
            Assert.True(Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(car.X, car.Z)) < 60f, $"a mark at {v}, far from the car's path");
        }

        // A piece of mark has four vertices, so 11 pieces must give 44 filled ones; a different
        // total means that a piece is half written or left over.
        Assert.Equal(marks.Laid * 4, laid);
    }
}
