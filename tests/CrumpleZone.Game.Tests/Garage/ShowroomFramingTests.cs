using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes;

namespace CrumpleZone.Game.Tests.Garage;

/// <summary>
/// The showroom camera frames the car in the free part of the window between the panels: the
/// sums on their own, then the garage as the program builds it at the window sizes players use,
/// with the car's box projected through the real camera.
/// </summary>
public sealed class ShowroomFramingTests
{
    private static readonly Vector2 Window = new(1280f, 720f);

    [Fact]
    public void The_free_rect_is_the_room_between_the_panels_and_a_tall_picture_takes_a_tall_room()
    {
        var screen = new ScreenRect(0f, 0f, 1280f, 720f);
        ScreenRect[] panels = [new(32f, 32f, 373f, 667f), new(900f, 157f, 347f, 413f), new(400f, 656f, 470f, 64f)];

        var wide = ShowroomFrame.FreeRect(screen, panels, aspect: 2.2f);
        Assert.Equal(new ScreenRect(405f, 0f, 495f, 656f), wide);

        // No panel overlaps the answer, whatever the shape asked for.
        foreach (float aspect in new[] { 0.5f, 1f, 2.2f, 4f })
        {
            var free = ShowroomFrame.FreeRect(screen, panels, aspect);
            Assert.All(panels, p => Assert.True(free.Intersect(p).Width * free.Intersect(p).Height < 1f, $"{free} overlaps {p} at aspect {aspect}"));
        }

        // A very wide picture prefers the wide band under the cart to the tall gap between the panels.
        var band = ShowroomFrame.FreeRect(screen, panels, aspect: 8f);
        Assert.True(band.Width > band.Height * 2f, band.ToString());
    }

    [Theory]
    [InlineData(0f, 14f, 405f, 0f, 495f, 656f)]
    [InlineData(215f, 14f, 405f, 0f, 495f, 656f)]
    [InlineData(90f, 30f, 100f, 300f, 300f, 120f)]
    [InlineData(330f, 10f, 700f, 50f, 500f, 500f)]
    public void Fitted_the_box_lands_inside_the_rect_and_touches_it_on_one_pair_of_sides(float yaw, float pitch, float x, float y, float w, float h)
    {
        using var test = new TestLoop();
        Screen.Width = (int)Window.X;
        Screen.Height = (int)Window.Y;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 30f;
        var box = new Bounds(new Vector3(0.3f, 0.8f, -0.2f), new Vector3(1.9f, 1.5f, 4.4f));
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = box.Center + (box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
        }

        var free = new ScreenRect(x, y, w, h);
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var fit = ShowroomFrame.Fit(corners, box.Center, rotation, camera.FieldOfView, Window, free, 1f);
        camera.Transform.SetPositionAndRotation(box.Center + Vector3.Transform(new Vector3(fit.X, fit.Y, -fit.Z), rotation), rotation);

        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var c in corners)
        {
            var p = camera.WorldToScreenPoint(c);
            Assert.True(p.Z > 0f);
            (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }

        Assert.InRange(left, free.X - 0.5f, free.Right + 0.5f);
        Assert.InRange(right, free.X - 0.5f, free.Right + 0.5f);
        Assert.InRange(top, free.Y - 0.5f, free.Bottom + 0.5f);
        Assert.InRange(bottom, free.Y - 0.5f, free.Bottom + 0.5f);

        // As large as the rect allows: it fills it across or up and down, and sits in its middle the other way.
        bool fillsAcross = right - left > free.Width - 1f;
        bool fillsDown = bottom - top > free.Height - 1f;
        Assert.True(fillsAcross || fillsDown, $"{right - left} x {bottom - top} in {free}");
        if (fillsAcross)
        {
            Assert.Equal(free.Y - top, bottom - free.Bottom, 1f);
        }
        else
        {
            Assert.Equal(free.X - left, right - free.Right, 1f);
        }
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1024, 768 }, { 1920, 1080 }, { 800, 600 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void In_the_garage_the_car_stays_clear_of_every_panel_at_every_window_size_turning_on_its_own_and_in_each_shop_view(int width, int height)
    {
        using var host = new SceneTestHost();
        Screen.Width = width;
        Screen.Height = height;
        host.Loop.LoadSceneNow(GarageScene.BuildIndex);
        host.Frames(120);
        var framing = host.Loop.FindFirst<ShowroomFraming>()!;

        // Circling: several moments of the turn.
        for (int moment = 0; moment < 4; moment++)
        {
            host.Frames(90);
            AssertFramed(framing, width, height, ShowroomView.Whole);
        }

        SceneObject.Find(GarageScene.CustomizeButtonName)!.GetComponent<Button>()!.Press();
        SceneObject.Find("Cart Panel")!.SetActive(true);
        foreach (var (option, view) in new[] { ("Spoiler_2", ShowroomView.Rear), ("Decal_1", ShowroomView.Side), ("Wheel_1", ShowroomView.Wheel), ("Neon_0", ShowroomView.Floor), ("Paint_Blue", ShowroomView.Front) })
        {
            EventSystem.Current!.SetSelectedObject(SceneObject.Find(option));
            host.Frames(150);
            AssertFramed(framing, width, height, view);
        }
    }

    private static void AssertFramed(ShowroomFraming framing, int width, int height, ShowroomView view)
    {
        Assert.Equal(view, framing.View);
        var target = framing.Target;
        string where = $"{width}x{height} {view}: target {target}";

        // The target is clear of every panel that is shown, and a fair share of the window.
        foreach (var obstacle in framing.obstacles)
        {
            if (obstacle is { ActiveInHierarchy: true })
            {
                var overlap = target.Intersect(UIRect.RectOf(obstacle, out _));
                Assert.True(overlap.Width < 1f || overlap.Height < 1f, $"{where} overlaps {obstacle.Name}");
            }
        }

        Assert.True(target.Width * target.Height > width * height * 0.08f, where);

        var camera = framing.GetComponent<Camera>()!;
        var box = framing.Framed;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + (box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = camera.WorldToScreenPoint(corner);
            Assert.True(p.Z > 0f, where);
            (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }

        // Inside, with a pixel or two for the camera still settling; and it fills the target one way or the other.
        float slack = 2f + (0.01f * MathF.Max(target.Width, target.Height));
        Assert.True(left >= target.X - slack && right <= target.Right + slack && top >= target.Y - slack && bottom <= target.Bottom + slack,
            $"{where}: the car spans x {left:F0}..{right:F0}, y {top:F0}..{bottom:F0}");
        Assert.True(right - left > target.Width * 0.6f || bottom - top > target.Height * 0.6f, $"{where}: the car is only {right - left:F0} x {bottom - top:F0}");
    }
}
