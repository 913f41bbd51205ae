/*
 * Collects the UI's draw items once per Render call and paints them in list order, so later items
 * cover earlier ones. Rects take the first path that fits: rotated, radial pie, rounded or plain.
 * Texts are measured first, then placed in their rect by alignment; empty ones are skipped.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>Draws the UI toolkit's draw list over the scene: filled rects (with partial fills and rounded corners) and aligned texts in the regular or bold face.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Kept between frames so its storage is reused; Render empties it after drawing.
    /// </summary>
    private readonly List<UIDrawItem> _items = new();
    private readonly FontSet _fonts;

    public UiRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    public void Render(GameLoop loop)
    {
        Canvas.CollectDrawList(_items);
        foreach (var item in _items)
        {
            var color = GpuMesh.ToColor(item.Color);
            if (item.Kind == UIDrawKind.Rect)
            {
                DrawRect(item, color);
            }
            else if (!string.IsNullOrEmpty(item.Text))
            {
                DrawText(item, color);
            }
        }

        _items.Clear();
    }

    public void Dispose() => _items.Clear();

    private static void DrawRect(in UIDrawItem item, Color color)
    {
        if (item.FillAmount <= 0f)
        {
            return;
        }

        // Tested before the fill and corner cases, so a turned rect is drawn whole and
        // square-cornered, about its centre.
        if (item.Rotation != 0f)
        {
            var r = item.Rect;
            Gpu.RectanglePro(new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), item.Rotation, color);
            return;
        }

        if (item.FillAmount < 1f && item.FillMethod == FillMethod.Radial360)
        {
            // A pie clockwise from the top, cut to the rect by the scissor.
            var r = item.Rect;
            // Half the diagonal, so a full sweep would reach the corners: a 30 by 40 rect gives
            // 25.
            float radius = MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) * 0.5f;
            // Sends out what is already queued, so the scissor cuts only the pie.
            Gpu.Flush();
            Gpu.BeginScissor((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            // Angle -90 is straight up; a fill of 0.25 sweeps from -90 to 0, the top right
            // quarter.
            Gpu.CircleSector(r.Center, radius, -90f, -90f + (360f * item.FillAmount), 48, color);
            Gpu.EndScissor();
            return;
        }

        var f = item.FilledRect;
        float corner = MathF.Min(item.CornerRadius, MathF.Min(f.Width, f.Height) * 0.5f);
        // Also keeps a fill with no width or height away from the division below. For a 40 by 20
        // fill, radius 5 gives roundness 0.5, and radius 30 is capped at 10, giving 1.
        if (corner >= 0.5f)
        {
            // Raylib takes the radius as a share of half the shorter side.
            float roundness = corner / (MathF.Min(f.Width, f.Height) * 0.5f);
            Gpu.RectangleRounded(new Rectangle(f.X, f.Y, f.Width, f.Height), roundness, 8, color);
            return;
        }

        Gpu.RectangleRec(new Rectangle(f.X, f.Y, f.Width, f.Height), color);
    }

    private void DrawText(in UIDrawItem item, Color color)
    {
        // Drawn at a whole pixel size with the atlas made for that size, so glyphs are not resampled.
        float size = MathF.Max(6f, MathF.Round(item.FontSize));
        // Measuring and drawing must share this value, or centred and right-aligned text would
        // shift.
        float spacing = MathF.Round(size / 20f);
        var font = _fonts.For(size, item.Source is Label { Bold: true });
        Vector2 measured = Raylib.MeasureTextEx(font, item.Text!, size, spacing);
        var r = item.Rect;
        float x = r.X, y = r.Y;
        // Left alignments need no case, as x already sits on the left edge. Text wider than its
        // rect gets a negative offset here and overhangs it.
        switch (item.Alignment)
        {
            case TextAlignment.TopCenter or TextAlignment.MiddleCenter or TextAlignment.BottomCenter:
                x += (r.Width - measured.X) * 0.5f;
                break;
            case TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight:
                x += r.Width - measured.X;
                break;
        }

        switch (item.Alignment)
        {
            case TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight:
                y += (r.Height - measured.Y) * 0.5f;
                break;
            case TextAlignment.BottomLeft or TextAlignment.BottomCenter or TextAlignment.BottomRight:
                y += r.Height - measured.Y;
                break;
        }

        // Centring can give half pixels, so the position is rounded to keep glyphs on the pixel
        // grid.
        Gpu.Text(font, item.Text!, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
    }
}
