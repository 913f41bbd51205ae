/*
 * Renders small scenes through DesktopHost and compares single pixels of the screenshots. A test
 * builds a game loop, a camera and a few objects, opens a 320 x 240 host and calls Shoot, which
 * runs a frame, renders it into a PNG and loads that back. Sky and fog are off and the clear
 * colour is set, so a pixel that nothing covers has a known value. The engine statics are reset
 * before and after each test, so that no scene leaks into the next.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>Draws tiny scenes in a real window and reads the pixels back from a screenshot.</summary>
public sealed class DesktopHostRenderTests : IDisposable
{
    /// <summary>
    /// Colours are compared as 0xRRGGBB, the form in which Rgb gives a pixel; the shifts by 16 and
    /// 8 further down take red and green out of it.
    /// </summary>
    private const int Red = 0xFF0000;
    private const int Black = 0x000000;

    private readonly TempFolder _folder = new();

    public DesktopHostRenderTests()
    {
        EngineStatics.Reset();
        // Fog would tint what lies at a distance, and the exact colour comparisons would fail.
        RenderSettings.FogEnabled = false;
    }

    public void Dispose()
    {
        EngineStatics.Reset();
        _folder.Dispose();
    }

    // A 2 x 2 quad at z = 5 centred on x; clockwise seen from the camera (looking +z) unless flipped.
    private static Mesh Quad(float x, bool flipped)
    {
        var mesh = new Mesh("quad")
        {
            Vertices = [new(x - 1, -1, 5), new(x - 1, 1, 5), new(x + 1, 1, 5), new(x + 1, -1, 5)],
        };
        // The flipped order swaps the last two corners of each triangle, which turns the face away
        // from the camera. The normals are worked out from the triangles, so this has to come
        // first.
        mesh.Triangles = flipped ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        return mesh;
    }

    private static MeshFilter AddQuad(float x, bool flipped)
    {
        var obj = new SceneObject("quad");
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = Quad(x, flipped);
        // The unlit shader leaves the colour free of lighting, so a drawn pixel can be compared
        // with Red exactly.
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("red", ColorRgba.Red) { ShaderName = "Unlit" };
        return filter;
    }

    private static void AddCamera()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.DrawSky = false;
        cam.ClearColor = ColorRgba.Black;
    }

    private PngImage Shoot(DesktopHost host, GameLoop loop, string name)
    {
        // The "nested" folder is not made here, so the host has to create it when it writes the
        // screenshot.
        string path = Path.Combine(_folder.Path, "nested", name);
        host.RunFrame(loop);
        // The request has to come before Render, which carries it out: the file is expected as
        // soon as Render returns.
        host.RequestScreenshot(path);
        host.Render(loop);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return PngImage.Load(path);
    }

    [DisplayFact]
    public void Left_stays_left_and_only_front_faces_are_drawn()
    {
        using var loop = new GameLoop();
        AddCamera();
        AddQuad(-2f, flipped: false);
        AddQuad(2f, flipped: true);
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };

        var image = Shoot(host, loop, "sides.png");

        // World x = -2 at distance 5 lands left of the centre; the back-facing quad on the right is culled.
        Assert.Equal(Red, image.Rgb(image.Width / 4, image.Height / 2));
        Assert.Equal(Black, image.Rgb(image.Width * 3 / 4, image.Height / 2));
        // A point near the top edge, above both quads, shows the clear colour.
        Assert.Equal(Black, image.Rgb(image.Width / 2, 5));
    }

    [DisplayFact]
    public void A_decal_is_painted_on_the_surface_inside_its_box_only_and_a_glowing_one_adds_light()
    {
        using var loop = new GameLoop();
        AddCamera();
        AddQuad(0f, flipped: false);
        // A green decal over the quad's middle metre, projected away from the camera onto it; a
        // blue glow beside it, reaching only the quad's lower left corner.
        Projector(new Vector3(0f, 0f, 5f), new Material("green", ColorRgba.Green));
        // The box is a metre wide around (-1, -1), so it spans -1.5 to -0.5 on both axes, and the
        // quad begins at -1: only the half metre at its corner is lit.
        Projector(new Vector3(-1f, -1f, 5f), new Material("glow", ColorRgba.Blue) { EmissiveColor = ColorRgba.Blue });
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };

        var image = Shoot(host, loop, "decal.png");

        int middle = image.Rgb(160, 120);
        // The decal replaces the quad's red instead of mixing with it, so red must be nearly gone.
        // The bound for green is loose because the decal's exact shade is not what is tested.
        Assert.True(((middle >> 8) & 0xFF) > 60 && (middle >> 16) < 40, $"the decal's middle is 0x{middle:X6}");
        // 32 pixels right of the centre is still on the quad but past the decal's edge, so the red
        // there must be untouched.
        Assert.Equal(Red, image.Rgb(192, 120));
        int corner = image.Rgb(130, 150);
        // The glow is added to the surface: blue rises while the red below it stays. A glow
        // painted over the quad would lose the red.
        Assert.True((corner & 0xFF) > 150 && (corner >> 16) > 200, $"the glow's corner is 0x{corner:X6}");
        // Left of the quad there is no surface to take the glow, so the background stays black.
        Assert.Equal(Black, image.Rgb(100, 160));
    }

    [DisplayFact]
    public void A_glowing_decal_lights_the_terrain_under_it()
    {
        using var loop = new GameLoop();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 6f, 0f);
        // A pitch of 90 degrees makes the camera look straight down from 6 units up.
        cam.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        var view = cam.AddComponent<Camera>();
        view.DrawSky = false;
        view.ClearColor = ColorRgba.Black;
        var ground = new SceneObject("ground");
        // The terrain extends from its corner, so moving it by half of its 20 units puts its
        // middle under the camera.
        ground.Transform.Position = new Vector3(-10f, 0f, -10f);
        var data = new TerrainData { HeightmapResolution = 9, Size = new Vector3(20f, 1f, 20f) };
        ground.AddComponent<Terrain>().TerrainData = data;
        var glow = new SceneObject("neon");
        // The projector looks down, so the up direction has to be another axis: Y would be
        // parallel to the view and fix no rotation.
        glow.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var projector = glow.AddComponent<DecalProjector>();
        projector.Size = new Vector3(2f, 2f, 1f);
        // With no pivot offset the box is centred on its object, so it reaches above and below the
        // ground at the origin.
        projector.Pivot = Vector3.Zero;
        projector.Material = new Material("neon", ColorRgba.Blue) { EmissiveColor = ColorRgba.Blue };
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };

        var image = Shoot(host, loop, "neon.png");

        // The lit spot is compared with plain terrain in the same image, so the test does not
        // depend on the ground's own shade.
        int lit = image.Rgb(160, 120), plain = image.Rgb(20, 20);
        Assert.True((lit & 0xFF) - (plain & 0xFF) > 100, $"under the glow 0x{lit:X6}, beside it 0x{plain:X6}");
        // Blue light adds nothing to red, so the two spots may differ there only by the small
        // change in shading across the ground.
        Assert.InRange((lit >> 16) - (plain >> 16), -12, 12);
    }

    private static void Projector(Vector3 position, Material material)
    {
        // The nested initializer sets the position on the transform the object already has; it
        // does not replace the transform. The box is one metre on each side, centred on that
        // position.
        var projector = new SceneObject("decal") { Transform = { Position = position } }.AddComponent<DecalProjector>();
        projector.Size = Vector3.One;
        projector.Pivot = Vector3.Zero;
        projector.Material = material;
    }

    [DisplayFact]
    public void Moved_vertices_show_in_the_next_frame()
    {
        using var loop = new GameLoop();
        AddCamera();
        var filter = AddQuad(-2f, flipped: false);
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };
        var before = Shoot(host, loop, "before.png");

        var v = filter.Mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i].X += 4f;
        }

        // The quad moves from x = -2 to x = 2 after it has already been drawn once, so a renderer
        // that kept the vertices of its first upload would still show it on the left.
        filter.Mesh.SetVertices(v);
        var after = Shoot(host, loop, "after.png");

        Assert.Equal(Red, before.Rgb(before.Width / 4, before.Height / 2));
        Assert.Equal(Black, after.Rgb(after.Width / 4, after.Height / 2));
        Assert.Equal(Red, after.Rgb(after.Width * 3 / 4, after.Height / 2));
    }

    [DisplayFact]
    public void A_mesh_too_big_for_sixteen_bit_indices_is_drawn_whole()
    {
        using var loop = new GameLoop();
        AddCamera();

        // A 300 x 300 grid (90,000 vertices) across x -2..2, y -1..1 at z = 5.
        const int n = 300;
        // The highest 16-bit index is 65,535, so 90,000 vertices cannot be reached with such
        // indices in one piece.
        var vertices = new Vector3[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 puts the last column exactly on the edge: -2 + 4 x 299 / 299 =
                // 2.
                vertices[(y * n) + x] = new Vector3(-2f + (4f * x / (n - 1)), -1f + (2f * y / (n - 1)), 5f);
            }
        }

        var tris = new List<int>();
        for (int y = 0; y < n - 1; y++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                // b lies one row above a, so a, b, b + 1 runs clockwise as the camera sees it,
                // like the front-facing quad.
                int a = (y * n) + x, b = a + n;
                tris.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        var obj = new SceneObject("grid");
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh("grid") { Vertices = vertices, Triangles = tris.ToArray() };
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("red", ColorRgba.Red) { ShaderName = "Unlit" };
        using var host = new DesktopHost(320, 240, false, 0) { FpsVisible = false };

        var image = Shoot(host, loop, "grid.png");

        // Both ends of the grid come from different pieces of the split mesh.
        Assert.Equal(Red, image.Rgb(image.Width / 2 - 60, image.Height / 2 - 40));
        Assert.Equal(Red, image.Rgb(image.Width / 2 + 60, image.Height / 2 + 40));
        Assert.Equal(Black, image.Rgb(5, 5));
    }

    [DisplayFact]
    public void The_frame_counter_is_hidden_until_F3_and_F3_hides_it_again()
    {
        using var loop = new GameLoop();
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.DrawSky = false;
        cam.ClearColor = ColorRgba.White;
        using var host = new DesktopHost(320, 240, false, 0);
        bool pressF3 = false;
        // The lambda reads the variable anew at each call, so changing pressF3 between shots
        // changes the key state that the next frame sees.
        host.InjectInput = () => CrumpleZone.Engine.Input.Input.SetKey(CrumpleZone.Engine.Input.Key.F3, pressF3);
        const int White = 0xFFFFFF;

        // The counter's dark box covers the top-left corner, left of its text, over the white clear colour.
        Assert.Equal(White, Shoot(host, loop, "start.png").Rgb(8, 8));
        pressF3 = true;
        Assert.NotEqual(White, Shoot(host, loop, "shown.png").Rgb(8, 8));
        // The counter switches when the key goes down, so releasing it must change nothing. The
        // release is also needed for the last step: without it F3 would count as still held and
        // not as pressed again.
        pressF3 = false;
        Assert.NotEqual(White, Shoot(host, loop, "still-shown.png").Rgb(8, 8));
        pressF3 = true;
        Assert.Equal(White, Shoot(host, loop, "hidden.png").Rgb(8, 8));
    }
}
