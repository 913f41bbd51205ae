using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rect (the nearest parent with a UIRect, else the canvas,
/// which covers the window). Everything is top-left origin, y down: anchors and pivot run from (0,0)
/// at the parent's top-left corner to (1,1) at its bottom-right, and a positive
/// <see cref="AnchoredPosition"/> Y moves down. Positions and sizes are in the canvas's reference
/// units; the canvas scale turns them into pixels.
/// <para>
/// The object's transform adds to that: its local position (reference units, y down) moves the
/// rect, and its local scale grows it about the pivot, children and text included (the X scale
/// stands for both where one number is needed, such as a font size).
/// </para>
/// <para>
/// The anchors mark points of the parent rect; <see cref="SizeDelta"/> is the size added to the gap
/// between them (the whole size when both anchors are the same point); the <see cref="Pivot"/> point of
/// this rect sits at the anchor point (between the anchors, by the pivot) plus <see cref="AnchoredPosition"/>.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower anchor point in the parent rect, (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>
    /// Upper anchor point in the parent rect; equal to <see cref="AnchorMin"/> for a fixed-size rect.
    /// </summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>
    /// The point of this rect (in its own 0..1 space) that sits at the anchor point and about which it
    /// sizes.
    /// </summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>
    /// Offset of the pivot from the anchor point, in reference units; positive Y moves down.
    /// </summary>
    public Vector2 AnchoredPosition;

    /// <summary>
    /// Size added to the gap between the anchors, in reference units: the whole size when the anchors meet.
    /// </summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Where it is on the window, in pixels.</summary>
    public ScreenRect ScreenRect => RectOf(SceneObject, out _);

    /// <summary>Its size in reference units (pixels divided by the canvas scale).</summary>
    public Vector2 Size
    {
        get
        {
            var r = RectOf(SceneObject, out float scale);
            return r.Size / scale;
        }
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> reference units on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed-size rect whose pivot sits at one anchor point, offset by <paramref name="position"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rect of an object in window pixels, and the scale of its canvas.</summary>
    public static ScreenRect RectOf(SceneObject obj, out float scale)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            scale = canvas.ScaleFactor;
            return canvas.PixelRect;
        }

        var rect = obj.GetComponent<UIRect>();
        var parent = obj.Transform.Parent;
        ScreenRect area;
        if (parent is null)
        {
            scale = 1f;
            area = new ScreenRect(0f, 0f, Screen.Width, Screen.Height);
        }
        else
        {
            area = RectOf(parent.SceneObject, out scale);
        }

        if (rect is null)
        {
            return area;
        }

        var placed = rect.Place(area, scale);
        scale *= rect.Transform.LocalScale.X;
        return placed;
    }

    internal ScreenRect Place(ScreenRect area, float scale)
    {
        float x0 = area.X + (AnchorMin.X * area.Width);
        float x1 = area.X + (AnchorMax.X * area.Width);
        float y0 = area.Y + (AnchorMin.Y * area.Height);
        float y1 = area.Y + (AnchorMax.Y * area.Height);
        float w = x1 - x0 + (SizeDelta.X * scale);
        float h = y1 - y0 + (SizeDelta.Y * scale);
        // The transform moves and scales the placed rect about its pivot, so motion effects can
        // nudge and pop an element without touching its layout; its children and text follow.
        var local = Transform.LocalPosition;
        var localScale = Transform.LocalScale;
        w *= localScale.X;
        h *= localScale.Y;
        float px = x0 + ((x1 - x0) * Pivot.X) + ((AnchoredPosition.X + local.X) * scale);
        float py = y0 + ((y1 - y0) * Pivot.Y) + ((AnchoredPosition.Y + local.Y) * scale);
        return new ScreenRect(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
    }
}
