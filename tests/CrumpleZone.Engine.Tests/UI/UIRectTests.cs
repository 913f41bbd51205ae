/*
 * Checks how a UIRect turns its anchors, pivot, position and size into a screen rect, and how the
 * canvas scale enters into it. Coordinates start at the top left and y grows downwards. The tests
 * set properties and read ScreenRect straight away, without running a frame, so the rect must
 * follow each change at once.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class UIRectTests
{
    // anchorMin, anchorMax, pivot, position, size  ->  x, y, w, h inside a parent at (100, 50) sized 400x200.
    public static TheoryData<float[], float[]> Cases() => new()
    {
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40], [250, 130, 100, 40] },
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 40], [110, 70, 100, 40] },
        { [1, 1, 1, 1, 1, 1, -10, -20, 100, 40], [390, 190, 100, 40] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [100, 50, 400, 200] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40], [110, 70, 380, 160] },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 30], [100, 220, 400, 30] },
        { [0.25f, 0, 0.75f, 1, 0, 0, 5, 0, 10, 0], [205, 50, 210, 200] },
        { [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 60, 60], [240, 150, 60, 60] },
    };

    /// <summary>
    /// The size is the anchored span plus SizeDelta. The pivot point lies at the pivot's fraction
    /// of that span, plus the position, and the corner is that point minus pivot times size. In the
    /// seventh case the anchors span x from 200 to 400, so the width is 200 + 10 = 210 and, with
    /// pivot 0, x is 200 + 5 = 205.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rect(float[] setup, float[] expected)
    {
        using var scene = new UiScene();
        var parent = scene.Box("Parent", 100, 50, 400, 200);
        var child = UiScene.Box(parent, "Child", 0, 0, 0, 0).GetComponent<UIRect>()!;
        child.AnchorMin = new Vector2(setup[0], setup[1]);
        child.AnchorMax = new Vector2(setup[2], setup[3]);
        child.Pivot = new Vector2(setup[4], setup[5]);
        child.AnchoredPosition = new Vector2(setup[6], setup[7]);
        child.SizeDelta = new Vector2(setup[8], setup[9]);

        Assert.Equal(new ScreenRect(expected[0], expected[1], expected[2], expected[3]), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio; 0.5 gives their geometric mean. For
    /// 3840x1080 the ratios to the 1920x1080 reference are 2 and 1, so the middle is the square
    /// root of 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 1080, 0.5f, 1.41421f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    public void The_canvas_scales_between_width_and_height(int width, int height, float match, float scale)
    {
        using var scene = new UiScene(width, height);
        scene.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);

        var box = scene.Box("Box", 10, 20, 100, 50).GetComponent<UIRect>()!;
        var r = box.ScreenRect;
        Assert.Equal(10 * scale, r.X, 3);
        Assert.Equal(100 * scale, r.Width, 3);
        // Size stays in reference units at every scale; only ScreenRect is in pixels.
        Assert.Equal(new Vector2(100, 50), box.Size);
    }

    [Fact]
    public void A_graphic_without_a_rect_fills_its_parent()
    {
        using var scene = new UiScene();
        var parent = scene.Box("Parent", 30, 40, 200, 100, image: false);
        // Has no UIRect of its own, so its image takes over the parent's rect unchanged.
        var bare = new SceneObject("Bare");
        bare.Transform.SetParent(parent.Transform, false);
        var image = bare.AddComponent<Image>();
        Assert.Equal(new ScreenRect(30, 40, 200, 100), image.ScreenRect);
    }

    [Fact]
    public void Stretch_with_an_inset_keeps_a_margin_on_every_side()
    {
        using var scene = new UiScene();
        var parent = scene.Box("Parent", 0, 0, 300, 100);
        // The inset comes off both sides: 300 - 20 = 280 and 100 - 20 = 80.
        var child = UiScene.Box(parent, "Child", 0, 0, 0, 0).GetComponent<UIRect>()!.Stretch(10);
        Assert.Equal(new ScreenRect(10, 10, 280, 80), child.ScreenRect);
    }
}
