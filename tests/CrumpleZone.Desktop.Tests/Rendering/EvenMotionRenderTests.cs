using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

/// <summary>
/// A body gliding at a steady speed past a still camera, drawn frame by frame in a real window;
/// each frame is given its real time (as the host's clock would), so the check is about how far
/// the picture moves per frame for that frame's time, not about how fast this machine draws.
/// </summary>
public sealed class EvenMotionRenderTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 480;
    private const float Speed = 20f;

    private readonly TempFolder _folder = new();

    public EvenMotionRenderTests()
    {
        EngineStatics.Reset();
        RenderSettings.FogEnabled = false;
    }

    public void Dispose()
    {
        EngineStatics.Reset();
        _folder.Dispose();
    }

    public static TheoryData<float> FrameRates => new() { 60f, 45f };

    [DisplayTheory]
    [MemberData(nameof(FrameRates))]
    public void A_body_at_a_steady_speed_moves_an_even_amount_every_drawn_frame(float fps)
    {
        using var loop = new GameLoop();
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.DrawSky = false;
        cam.ClearColor = ColorRgba.Black;
        var glider = new SceneObject("glider");
        glider.Transform.Position = new Vector3(-4.2f, 0f, 5f);
        var mesh = new Mesh("panel") { Vertices = [new(-0.5f, -1, 0), new(-0.5f, 1, 0), new(0.5f, 1, 0), new(0.5f, -1, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        mesh.RecalculateNormals();
        glider.AddComponent<MeshFilter>().SharedMesh = mesh;
        glider.AddComponent<MeshRenderer>().SharedMaterial = new Material("red", ColorRgba.Red) { ShaderName = "Unlit" };
        glider.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        var body = glider.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        using var host = new DesktopHost(Width, Height, false, 0) { FpsVisible = false };
        float dt = 1f / fps;
        loop.HostFrame(dt);
        body.Velocity = new Vector3(Speed, 0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            loop.HostFrame(dt);
            host.Render(loop);
        }

        var centres = new List<float>();
        for (int frame = 0; frame < 10; frame++)
        {
            string path = Path.Combine(_folder.Path, $"glide-{fps}-{frame}.png");
            loop.HostFrame(dt);
            host.RequestScreenshot(path);
            host.Render(loop);
            centres.Add(RedCentre(PngImage.Load(path)));
        }

        // The same distance every frame: the speed times that frame's time, to within 10 %.
        var steps = centres.Zip(centres.Skip(1), (a, b) => b - a).ToList();
        float mean = steps.Average();
        Assert.True(mean > 10f, $"the body barely moved: {string.Join(", ", centres)}");
        foreach (float step in steps)
        {
            Assert.True(MathF.Abs(step - mean) <= 0.1f * mean, $"steps of {string.Join(", ", steps.Select(s => s.ToString("0.0")))} px at {fps} fps are uneven");
        }
    }

    // The middle of the red run along the picture's middle row, in pixels from the left.
    private static float RedCentre(PngImage image)
    {
        float sum = 0f, count = 0f;
        int y = image.Height / 2;
        for (int x = 0; x < image.Width; x++)
        {
            float red = (image.Rgb(x, y) >> 16) / 255f;
            sum += red * x;
            count += red;
        }

        Assert.True(count > 5f, "the body is not in the picture");
        return sum / count;
    }
}
