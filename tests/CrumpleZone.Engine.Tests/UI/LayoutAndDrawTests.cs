/*
 * Checks the rects that layout groups give their children and the items a canvas puts in its draw
 * list. The layout tests fill a box with children, set up the group and either call ApplyLayout or
 * let a frame do it, then compare screen rects. The draw tests call Canvas.CollectDrawList without
 * running a frame. Except in the last test the canvas scale is 1, so layout units and pixels are
 * the same.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.UI;

public sealed class LayoutAndDrawTests
{
    [Fact]
    public void A_vertical_group_stacks_children_inside_its_padding()
    {
        using var scene = new UiScene();
        var list = scene.Box("List", 100, 100, 300, 500);
        var group = list.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom. Children start at x = 100 + 10 and y = 100 + 5,
        // and their width becomes 300 - 10 - 20 = 270 whatever they asked for.
        group.Padding = new Padding(10, 20, 5, 0);
        group.Spacing = 8;
        var a = UiScene.Box(list, "A", 0, 0, 50, 40).GetComponent<UIRect>()!;
        var hidden = UiScene.Box(list, "Hidden", 0, 0, 50, 40);
        hidden.SetActive(false);
        var b = UiScene.Box(list, "B", 0, 0, 50, 60).GetComponent<UIRect>()!;
        group.ApplyLayout();

        Assert.Equal(new ScreenRect(110, 105, 270, 40), a.ScreenRect);
        // 105 + 40 + 8 = 153: the inactive child between the two takes neither a slot nor a
        // spacing.
        Assert.Equal(new ScreenRect(110, 153, 270, 60), b.ScreenRect);

        // Only the height follows the content, falling from 500 to 113; the width of 300 stays.
        group.ResizeToContent = true;
        group.ApplyLayout();
        Assert.Equal(new Vector2(300, 5 + 40 + 8 + 60), list.GetComponent<UIRect>()!.Size);
    }

    [Fact]
    public void A_horizontal_group_can_share_its_width()
    {
        using var scene = new UiScene();
        var bar = scene.Box("Bar", 0, 0, 320, 50);
        var group = bar.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // Two gaps of 10 leave 300 of the 320 units, so each child gets 100 and they start 110
        // apart.
        group.ChildControlWidth = true;
        var rects = Enumerable.Range(0, 3).Select(i => UiScene.Box(bar, $"C{i}", 0, 0, 10, 10).GetComponent<UIRect>()!).ToList();
        scene.Frame();

        Assert.Equal([0f, 110f, 220f], rects.Select(r => r.ScreenRect.X));
        Assert.All(rects, r => Assert.Equal(new Vector2(100, 50), r.ScreenRect.Size));
    }

    /// <summary>
    /// Flexible takes as many columns as fit: three need 320 of the 350 units, four would need 430.
    /// With two fixed rows, five cells need 5 / 2 rounded up, which is three columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]
    public void A_grid_fills_rows_of_equal_cells(GridConstraint constraint, int count, int columns)
    {
        using var scene = new UiScene();
        var grid = scene.Box("Grid", 0, 0, 350, 600);
        var group = grid.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 80);
        group.Spacing = new Vector2(10, 20);
        group.Constraint = constraint;
        group.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => UiScene.Box(grid, $"Cell{i}", 0, 0, 1, 1).GetComponent<UIRect>()!).ToList();
        group.ApplyLayout();

        Assert.Equal(columns, group.ColumnCount(5));
        for (int i = 0; i < cells.Count; i++)
        {
            // Cells fill a row before starting the next. The steps are cell plus spacing: 100 + 10
            // across and 80 + 20 down.
            Assert.Equal(new ScreenRect((i % columns) * 110, (i / columns) * 100, 100, 80), cells[i].ScreenRect);
        }
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_with_final_colours()
    {
        using var scene = new UiScene();
        // Made before the panel, yet its higher sort order puts its box last in the list, which
        // means drawn on top.
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 1;
        var top = UiScene.Box(overlay.SceneObject, "Top", 0, 0, 10, 10);
        var panel = scene.Box("Panel", 0, 0, 100, 100);
        panel.GetComponent<Image>()!.Color = new ColorRgba(1, 0, 0);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var text = UiScene.Box(panel, "Text", 0, 0, 100, 20, image: false).AddComponent<Label>();
        text.Text = "Money";
        text.FontSize = 30;
        var hidden = scene.Box("Invisible", 0, 0, 10, 10);
        // A fully transparent graphic yields no item, so this box is missing from the expected
        // names.
        hidden.GetComponent<Image>()!.Color = ColorRgba.Clear;
        var fill = scene.Box("Fuel", 0, 0, 200, 100).GetComponent<Image>()!;
        fill.FillAmount = 0.25f;
        fill.FillMethod = FillMethod.Vertical;

        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(items);

        Assert.Equal(["Panel", "Text", "Fuel", "Top"], items.Select(i => i.Source.Name));
        // The image is opaque red; the group's alpha of 0.5 is multiplied into the item's colour.
        Assert.Equal(new ColorRgba(1, 0, 0, 0.5f), items[0].Color);
        Assert.Equal(UIDrawKind.Text, items[1].Kind);
        Assert.Equal("Money", items[1].Text);
        // A vertical fill grows from the bottom: a quarter of 100 is 25 high and starts at 75.
        Assert.Equal(new ScreenRect(0, 75, 200, 25), items[2].FilledRect);
        Assert.Same(top.GetComponent<Image>(), items[3].Source);
    }

    [Fact]
    public void Font_sizes_scale_with_the_canvas()
    {
        // Half the 1920x1080 reference in both directions gives a scale of 0.5, so size 40 is
        // drawn at 20.
        using var scene = new UiScene(960, 540);
        var label = scene.Box("Text", 0, 0, 100, 20, image: false).AddComponent<Label>();
        label.FontSize = 40;
        var items = new List<UIDrawItem>();
        Canvas.CollectDrawList(items);
        Assert.Equal(20f, Assert.Single(items).FontSize, 4);
    }
}
