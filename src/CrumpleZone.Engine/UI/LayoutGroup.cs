using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Positions the active child UIRects of its object, in sibling order. The canvas lays out every
/// frame (and before collecting its draw list); <see cref="ApplyLayout"/> lays out at once. Laid-out
/// children get top-left anchors and pivot, so their <see cref="UIRect.AnchoredPosition"/> reads as
/// their offset from this rect's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<UIRect> _children = new();

    /// <summary>Space kept free inside the group's edges, in reference units.</summary>
    public Padding Padding;

    /// <summary>Grows or shrinks this rect along the stacking direction to fit the children (for scrolling lists).</summary>
    public bool ResizeToContent;

    /// <summary>
    /// Positions the active children now; the canvas calls it every frame after the updates.
    /// </summary>
    public abstract void ApplyLayout();

    /// <summary>This rect's size in reference units.</summary>
    protected Vector2 OwnSize() => UIRect.RectOf(SceneObject, out float scale).Size / scale;

    /// <summary>The active children with a UIRect, in order (the list is reused).</summary>
    protected List<UIRect> Children()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UIRect>() is { } rect)
            {
                _children.Add(rect);
            }
        }

        return _children;
    }

    /// <summary>
    /// Places a child at (x, y) from this rect's top-left with the given size, all in reference units,
    /// rewriting its anchors and pivot to the top-left.
    /// </summary>
    protected static void Put(UIRect child, float x, float y, float width, float height)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(x, y);
        child.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Sets this rect's extent along one axis (0 width, 1 height) when it does not stretch along it.</summary>
    protected void Resize(int axis, float extent)
    {
        var own = GetComponent<UIRect>();
        if (own is null || GetComponent<Canvas>() is not null)
        {
            return;
        }

        if (axis == 0 && own.AnchorMin.X == own.AnchorMax.X)
        {
            own.SizeDelta = own.SizeDelta with { X = extent };
        }
        else if (axis == 1 && own.AnchorMin.Y == own.AnchorMax.Y)
        {
            own.SizeDelta = own.SizeDelta with { Y = extent };
        }
    }
}
