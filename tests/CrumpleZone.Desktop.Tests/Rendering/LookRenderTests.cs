/*
 * Builds small scenes in code, draws them through a DesktopHost and checks lighting, damage and
 * mirror effects by reading pixels at known world points. Each test makes a GameLoop, adds objects
 * with AddCamera, AddSun and Add, opens the host, then calls Shoot to run one frame and load its
 * picture. Grey, Redness and BareShare project world points through the same camera to find the
 * pixels to read, and most checks compare two spots or two pictures instead of fixed colours. The
 * dent test reads the vertex buffers of a GpuMesh instead of a picture. Engine state is static and
 * shared, so it is reset before and after each case.
 */
using System.Numerics;
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>Shadows, dent shading and scraped paint, read back from the GPU and from screenshots of small scenes.</summary>
public sealed class LookRenderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public LookRenderTests()
    {
        // xUnit makes a new instance for each case, so this runs before every one of them. Fog is
        // switched off after the reset, so that the reset cannot undo it; fog would tint the
        // pixels the tests compare.
        EngineStatics.Reset();
        RenderSettings.FogEnabled = false;
    }

    /// <summary>
    /// Runs after each case, also a failed one, so that objects and settings left in the engine's
    /// statics do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        EngineStatics.Reset();
        _folder.Dispose();
    }

    // Shadow map at quality 1; quality 0 has none, and an object without a physics body gets no blob either.
    [DisplayTheory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_post_shades_the_ground_beside_it_only_where_the_quality_has_shadows(int quality, bool shadowed)
    {
        using var loop = new GameLoop();
        // The camera looks straight down from almost above the probed spot at z = 1.6, so the 4 m
        // post standing at z = 0 does not hide the ground that is read.
        var camera = AddCamera(new Vector3(0f, 9f, 1.5f), Mathx.Euler(90f, 0f, 0f));
        AddSun(Mathx.Euler(55f, 0f, 0f));
        Add("ground", Grid(20f, 20f, 2), new Material("ground", new ColorRgba(0.6f, 0.6f, 0.6f)), Vector3.Zero);
        Add("post", Box(new Vector3(0.8f, 4f, 0.8f)), new Material("post", new ColorRgba(0.6f, 0.6f, 0.6f)), new Vector3(0f, 2f, 0f));
        using var host = new DesktopHost(320, 240, false, quality) { FpsVisible = false };

        var image = Shoot(host, loop, $"post-{quality}.png");

        // The sun leans towards +z, so the post's shadow lies on the ground just beyond it.
        int inShadow = Grey(image, camera, new Vector3(0f, 0f, 1.6f));
        // The post is 4 m tall and the sun stands at 55 degrees, so the shadow runs about 4 / tan
        // 55 = 2.8 m past the post towards +z, and z = 1.6 is well inside it. This second spot has
        // the same z but lies 2.5 m to the side, clear of a post only 0.4 m wide from its middle.
        int inSun = Grey(image, camera, new Vector3(2.5f, 0f, 1.6f));
        if (shadowed)
        {
            // The shadow must take at least a fifth of the brightness; without shadows the two
            // spots may differ by no more than 4 of 255 levels, which leaves room for small
            // shading differences across the ground.
            Assert.True(inShadow < inSun * 0.8f, $"shadow {inShadow}, sunlit {inSun}");
        }
        else
        {
            Assert.InRange(inShadow, inSun - 4, inSun + 4);
        }
    }

    // The shadowed shaders are compiled for one filter width; a new quality level brings another.
    [DisplayFact]
    public void The_post_still_shades_the_ground_after_the_quality_changes_the_shadow_filter()
    {
        using var loop = new GameLoop();
        var camera = AddCamera(new Vector3(0f, 9f, 1.5f), Mathx.Euler(90f, 0f, 0f));
        AddSun(Mathx.Euler(55f, 0f, 0f));
        Add("ground", Grid(20f, 20f, 2), new Material("ground", new ColorRgba(0.6f, 0.6f, 0.6f)), Vector3.Zero);
        Add("post", Box(new Vector3(0.8f, 4f, 0.8f)), new Material("post", new ColorRgba(0.6f, 0.6f, 0.6f)), new Vector3(0f, 2f, 0f));
        using var host = new DesktopHost(320, 240, false, 1) { FpsVisible = false };
        // Drawn once at level 1 before any change, so the shadow shaders are already in use when
        // the level moves.
        Shoot(host, loop, "taps-1.png");

        // Goes up to 3 and then back to 1 in the same window, so both a first switch and a return
        // to an earlier level are checked.
        foreach (int level in new[] { 3, 1 })
        {
            QualitySettings.SetQualityLevel(level);
            var image = Shoot(host, loop, $"taps-{level}.png");

            int inShadow = Grey(image, camera, new Vector3(0f, 0f, 1.6f));
            int inSun = Grey(image, camera, new Vector3(2.5f, 0f, 1.6f));
            Assert.True(inShadow < inSun * 0.8f, $"quality {level}: shadow {inShadow}, sunlit {inSun}");
        }
    }

    // A post that has kept still long enough is in the still shadow map; moving, changing shape or
    // going away must each show at once, never a shadow left where it was.
    [DisplayFact]
    public void A_post_that_kept_still_casts_its_shadow_where_it_is_after_it_moves_changes_or_goes()
    {
        using var loop = new GameLoop();
        var camera = AddCamera(new Vector3(0f, 9f, 1.5f), Mathx.Euler(90f, 0f, 0f));
        AddSun(Mathx.Euler(55f, 0f, 0f));
        Add("ground", Grid(20f, 20f, 2), new Material("ground", new ColorRgba(0.6f, 0.6f, 0.6f)), Vector3.Zero);
        var post = Add("post", Box(new Vector3(0.8f, 4f, 0.8f)), new Material("post", new ColorRgba(0.6f, 0.6f, 0.6f)), new Vector3(0f, 2f, 0f));
        using var host = new DesktopHost(320, 240, false, 1) { FpsVisible = false };
        // Both spots lie 1.6 m beyond a place where the post stands during the test: x = 0 at
        // first, x = -2.5 after the move. Whichever one the post is not at serves as the sunlit
        // reference.
        var left = new Vector3(-2.5f, 0f, 1.6f);
        var middle = new Vector3(0f, 0f, 1.6f);
        // Enough unchanged frames for the post to count as still. The same wait comes again before
        // the shape change and before the removal, so each change starts from a settled post and
        // not from one still being treated as moving.
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(loop);
            host.Render(loop);
        }

        var still = Shoot(host, loop, "still.png");
        Assert.True(Grey(still, camera, middle) < Grey(still, camera, left) * 0.8f, "no shadow from the post keeping still");

        post.Transform.Position = new Vector3(-2.5f, 2f, 0f);
        // Only one frame runs between the move and the picture, so a shadow that lags behind by a
        // frame fails here.
        var moved = Shoot(host, loop, "moved.png");
        Assert.True(Grey(moved, camera, left) < Grey(moved, camera, middle) * 0.8f, $"moved: under it {Grey(moved, camera, left)}, where it stood {Grey(moved, camera, middle)}");

        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(loop);
            host.Render(loop);
        }

        // Shrunk to a stub, it shades nothing as far off as before.
        var whole = post.Mesh.Vertices;
        // The box's local heights of -2 to 2 become -2 to -1.8, so the foot stays on the ground
        // and the top is 0.2 m up. Its shadow then ends about 0.2 / tan 55 = 0.14 m past the
        // post's side, far short of the spot 1.6 m away.
        post.Mesh.SetVertices([.. whole.Select(v => new Vector3(v.X, (v.Y * 0.05f) - 1.9f, v.Z))]);
        post.Mesh.RecalculateBounds();
        var stub = Shoot(host, loop, "stub.png");
        Assert.InRange(Grey(stub, camera, left), Grey(stub, camera, middle) - 4, Grey(stub, camera, middle) + 4);

        post.Mesh.SetVertices(whole);
        post.Mesh.RecalculateBounds();
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(loop);
            host.Render(loop);
        }

        // The sunlit reference comes from the stub picture: the middle spot is in the open there
        // too, as the post now stands at x = -2.5.
        Assert.True(Grey(Shoot(host, loop, "whole.png"), camera, left) < Grey(stub, camera, middle) * 0.8f, "no shadow from the post made whole again");
        post.SceneObject.SetActive(false);
        var gone = Shoot(host, loop, "gone.png");
        Assert.InRange(Grey(gone, camera, left), Grey(gone, camera, middle) - 4, Grey(gone, camera, middle) + 4);
    }

    [DisplayFact]
    public void A_body_with_a_physics_body_gets_a_blob_shadow_at_quality_0()
    {
        // From 15 m up, the edge of the 1.2 m high box at x = 0.8 covers the ground out to 0.8 *
        // 15 / 13.8 = 0.87 m. The spot read at x = 0.98 is therefore bare ground just outside the
        // box's picture, not the box itself.
        using var loop = new GameLoop();
        var camera = AddCamera(new Vector3(0f, 15f, 0f), Mathx.Euler(90f, 0f, 0f));
        AddSun(Mathx.Euler(89f, 0f, 0f));
        Add("ground", Grid(20f, 20f, 2), new Material("ground", new ColorRgba(0.6f, 0.6f, 0.6f)), Vector3.Zero);
        var car = Add("car", Box(new Vector3(1.6f, 1.2f, 3.6f)), new Material("car", new ColorRgba(0.6f, 0.6f, 0.6f)), new Vector3(0f, 0.6f, 0f));
        // The physics body is what earns the blob; the post in the quality 0 case above has none
        // and must leave the ground evenly lit.
        car.SceneObject.AddComponent<CrumpleZone.Engine.Physics.PhysicsBody>().IsKinematic = true;
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };

        var image = Shoot(host, loop, "blob.png");

        // Just past the box's side the ground is darkened by the blob; far off it is not.
        int beside = Grey(image, camera, new Vector3(0.98f, 0f, 0f));
        int away = Grey(image, camera, new Vector3(4f, 0f, 0f));
        Assert.True(beside < away * 0.85f, $"beside {beside}, away {away}");
    }

    [DisplayFact]
    public void A_dented_vertex_gets_a_new_normal_and_a_push_depth_and_repair_brings_the_built_ones_back_exactly()
    {
        using var loop = new GameLoop();
        AddCamera(Vector3.Zero, Quaternion.Identity);
        using var host = new DesktopHost(160, 120, false, 1) { FpsVisible = false };
        var filter = Add("sheet", Grid(2f, 2f, 20), new Material("sheet", ColorRgba.White) { Surface = SurfaceKind.Paint }, Vector3.Zero);
        var mesh = filter.Mesh;
        var built = mesh.Vertices;
        var builtNormals = mesh.Normals;
        // The grid has 21 vertices a side, 0.1 m apart, so index 10 * 21 + 10 = 220 is the vertex
        // at the origin, 221 its neighbour at x = 0.1, and 0 a corner the dent does not reach.
        int centre = (10 * 21) + 10, beside = centre + 1, far = 0;
        // Made while the mesh is still undented, since this is the shape that later pushes are
        // measured from. It is declared after the host, so it is released before the window
        // closes.
        using var gpu = new GpuMesh(mesh);

        var dented = (Vector3[])built.Clone();
        dented[centre].Y -= 0.2f;
        mesh.SetVertices(dented);
        gpu.Sync(mesh);
        var normals = gpu.Parts[0].Mesh.NormalsAs<Vector3>();
        var damage = gpu.Parts[0].Mesh.TexCoords2As<Vector2>();

        // A dot product under 0.9 means the neighbour's normal has turned by more than about 26
        // degrees, although that vertex itself did not move: the normals follow the surface around
        // it.
        Assert.True(Vector3.Dot(normals[beside], builtNormals[beside]) < 0.9f, $"the dent's side still faces {normals[beside]}");
        Assert.Equal(builtNormals[far], normals[far]);
        // The second texture coordinates carry the damage: X is how far the vertex was pushed,
        // here 0.2, and Y the crease.
        Assert.Equal(0.2f, damage[centre].X, 1e-4f);
        Assert.True(damage[centre].Y > 0.1f, $"crease {damage[centre].Y}");
        Assert.Equal(0f, damage[far].X);

        // The damage code's repair lands on current + (built - current), within rounding of home.
        var repaired = (Vector3[])dented.Clone();
        repaired[centre] += built[centre] - dented[centre];
        mesh.SetVertices(repaired);
        gpu.Sync(mesh);
        normals = gpu.Parts[0].Mesh.NormalsAs<Vector3>();
        damage = gpu.Parts[0].Mesh.TexCoords2As<Vector2>();
        // Compared without tolerance over the whole sheet: a repaired mesh must carry its built
        // normals and no trace of damage.
        Assert.Equal(builtNormals, normals.ToArray());
        Assert.All(damage.ToArray(), d => Assert.Equal(Vector2.Zero, d));
    }

    [DisplayFact]
    public void Paint_cracks_where_a_panel_folded_keeps_on_a_panel_shoved_back_whole_and_is_whole_again_after_the_repair()
    {
        using var loop = new GameLoop();
        var camera = AddCamera(new Vector3(0f, 3f, 0f), Mathx.Euler(90f, 0f, 0f));
        AddSun(Mathx.Euler(80f, 20f, 0f));
        var red = new Material("paint", new ColorRgba(0.75f, 0.08f, 0.06f)) { Surface = SurfaceKind.Paint, Smoothness = 0.6f };
        var filter = Add("panel", Grid(2f, 2f, 40), red, Vector3.Zero);
        var mesh = filter.Mesh;
        var built = mesh.Vertices;
        using var host = new DesktopHost(320, 240, false, 1) { FpsVisible = false };
        var clean = Shoot(host, loop, "clean.png");

        // Shoved back 0.3 m as one piece: it moved, but nothing of it folded.
        mesh.SetVertices(built.Select(v => v + new Vector3(0f, 0f, -0.3f)).ToArray());
        var shoved = Shoot(host, loop, "shoved.png");

        // The far half crushed along its length, most at its far edge: it loses a third of its length.
        mesh.SetVertices(built.Select(v => v + new Vector3(0f, 0f, -0.3f * Math.Clamp(v.Z, 0f, 1f))).ToArray());
        // A built z between 0 and 1 becomes 0.7 * z, so the far edge moves from 1 to 0.7 while
        // everything at z below 0 stays put.
        var crushed = Shoot(host, loop, "crushed.png");
        mesh.SetVertices(built);
        var whole = Shoot(host, loop, "whole.png");

        // Each box stays on the panel in both pictures it compares, so background never counts as
        // lost paint. The shoved panel covers z from -1.3 to 0.7, the crushed half 0 to 0.7, and
        // the last box keeps to the half that did not move.
        float shovedBare = BareShare(shoved, clean, camera, new Vector3(-0.6f, 0f, -0.9f), new Vector3(0.6f, 0f, 0.4f));
        float crushedBare = BareShare(crushed, clean, camera, new Vector3(-0.6f, 0f, 0.15f), new Vector3(0.6f, 0f, 0.6f));
        float untouchedBare = BareShare(crushed, clean, camera, new Vector3(-0.6f, 0f, -0.9f), new Vector3(0.6f, 0f, -0.2f));
        Assert.True(shovedBare < 0.002f, $"{shovedBare:P1} of a panel shoved back whole lost its paint");
        Assert.True(crushedBare > 0.03f, $"only {crushedBare:P1} of the crushed half cracked");
        Assert.True(untouchedBare < 0.002f, $"{untouchedBare:P1} of the untouched half lost its paint");
        var middle = camera.WorldToScreenPoint(Vector3.Zero);
        // The repaired panel must match the clean one exactly at this pixel, and the next check
        // makes sure that the clean one really was red there, so two equally wrong pictures cannot
        // pass.
        Assert.Equal(clean.Rgb((int)middle.X, (int)middle.Y), whole.Rgb((int)middle.X, (int)middle.Y));
        Assert.True(Redness(clean.Rgb((int)middle.X, (int)middle.Y)) > 0.5f, $"clean paint {clean.Rgb((int)middle.X, (int)middle.Y):X6}");
    }

    // Share of the pixels in the screen box of two ground corners that show primer or bare metal
    // where the clean panel showed paint (the sun's highlight is white on both).
    private static float BareShare(PngImage image, PngImage clean, Camera camera, Vector3 a, Vector3 b)
    {
        var p = camera.WorldToScreenPoint(a);
        var q = camera.WorldToScreenPoint(b);
        // The corners are sorted on screen because a larger world z can mean a smaller pixel row.
        // Both ends are included in the loops.
        int x0 = (int)MathF.Min(p.X, q.X), x1 = (int)MathF.Max(p.X, q.X), y0 = (int)MathF.Min(p.Y, q.Y), y1 = (int)MathF.Max(p.Y, q.Y);
        int bare = 0, all = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                all++;
                bare += Redness(image.Rgb(x, y)) < 0.25f && Redness(clean.Rgb(x, y)) >= 0.25f ? 1 : 0;
            }
        }

        return bare / (float)Math.Max(1, all);
    }

    // Share of the pixel's brightness that is red beyond the other channels: paint high, primer and bare metal near 0.
    // A red box on a dark see-through floor: with a mirror under the floor, the floor just in front
    // of the box's foot shows the box's red upside-down image; without one it stays dark.
    [DisplayTheory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_floor_mirror_shows_what_stands_on_it_through_the_floor(int quality, bool mirrored)
    {
        using var loop = new GameLoop();
        var camera = AddCamera(new Vector3(0f, 2f, -6f), Mathx.LookRotation(new Vector3(0f, -2f, 6f), Vector3.UnitY));
        AddSun(Mathx.Euler(60f, 30f, 0f));
        Add("floor", Grid(12f, 12f, 2), new Material("floor", new ColorRgba(0.05f, 0.05f, 0.06f, 0.7f)), Vector3.Zero);
        Add("box", Box(Vector3.One), new Material("box", new ColorRgba(0.9f, 0.1f, 0.1f)), new Vector3(0f, 0.5f, 0f));
        if (mirrored)
        {
            new SceneObject("mirror").AddComponent<FloorMirror>().Reach = 3f;
        }

        using var host = new DesktopHost(320, 240, false, quality) { FpsVisible = false };

        var image = Shoot(host, loop, $"mirror-{quality}-{mirrored}.png");
        // The line of sight meets the floor 0.25 m in front of the box and would pass about 0.1 m
        // below floor level at the box's front face. That is where the upside-down image stands,
        // so a working mirror shows red here through the floor's 0.7 alpha.
        var p = camera.WorldToScreenPoint(new Vector3(0f, 0f, -0.75f));
        float red = Redness(image.Rgb((int)p.X, (int)p.Y));
        if (mirrored)
        {
            Assert.True(red > 0.4f, $"redness {red} in front of the box's foot");
        }
        else
        {
            Assert.True(red < 0.2f, $"redness {red} without a mirror");
        }
    }

    /// <summary>
    /// Takes the larger of green and blue from red and divides by red: (200, 50, 40) gives 150 /
    /// 200 = 0.75, any grey gives 0, and a bluish pixel goes below 0. The divisor is at least 1, so
    /// black gives 0 and not a division by zero.
    /// </summary>
    private static float Redness(int rgb)
    {
        float r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
        return (r - MathF.Max(g, b)) / MathF.Max(1f, r);
    }

    /// <summary>
    /// Mean of the three channels, 0 to 255, at the single pixel where the world point lands. The
    /// point must be inside the view and not hidden by another object, or the value belongs to
    /// something else.
    /// </summary>
    private static int Grey(PngImage image, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        int rgb = image.Rgb((int)p.X, (int)p.Y);
        return (((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF)) / 3;
    }

    private PngImage Shoot(DesktopHost host, GameLoop loop, string name)
    {
        string path = _folder.File(name);
        host.RunFrame(loop);
        // The request has to come before Render, which writes the file while drawing this frame;
        // the picture is loaded as soon as it returns.
        host.RequestScreenshot(path);
        host.Render(loop);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return PngImage.Load(path);
    }

    private static Camera AddCamera(Vector3 position, Quaternion rotation)
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(position, rotation);
        // With no sky and a black background, pixels that no object covers stay black and cannot
        // be taken for lit ground or paint.
        cam.DrawSky = false;
        cam.ClearColor = ColorRgba.Black;
        return cam;
    }

    private static void AddSun(Quaternion rotation)
    {
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1f;
        sun.Transform.Rotation = rotation;
    }

    /// <summary>
    /// Returns the filter, through which a test can reach the mesh, the transform and the scene
    /// object to change them later.
    /// </summary>
    private static MeshFilter Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return filter;
    }

    // A flat grid on the ground plane, facing up, cells by cells.
    private static Mesh Grid(float width, float depth, int cells)
    {
        // One more vertex than cells on each side, shared between neighbouring cells and stored
        // row by row along z. The grid is centred on the origin, and cells must be at least 1
        // because the positions divide by it.
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                vertices[(z * n) + x] = new Vector3(((x / (float)cells) - 0.5f) * width, 0f, ((z / (float)cells) - 0.5f) * depth);
            }
        }

        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = (z * n) + x, b = a + n;
                // Two triangles per cell, where b is the vertex one row further along z. In this
                // order the cross product of their edges points to +y, the same winding rule that
                // Box follows.
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        var mesh = new Mesh("grid") { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Box(Vector3 size)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The in-plane axis must not be parallel to the normal, or the cross product below
            // would be zero; so the top and bottom faces use X and the sides use Y.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Scales each axis on its own around the origin. For size (0.8, 4, 0.8) the first
                // corner of the +X face is (0.4, -2, -0.4). Each face adds its own four corners,
                // 24 in all, so no vertex is shared across an edge.
                vertices.Add((n + (u * a) + (v * b)) * 0.5f * size);
            }

            // Clockwise seen from outside: this world's front faces.
            Vector3 computed = Vector3.Cross(vertices[start + 1] - vertices[start], vertices[start + 2] - vertices[start]);
            // The first order is kept when its cross product points out along the face normal,
            // which holds for positive sizes; otherwise both triangles are turned round.
            triangles.AddRange(Vector3.Dot(computed, n) > 0f
                ? [start, start + 1, start + 2, start, start + 2, start + 3]
                : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        var mesh = new Mesh("box") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
