using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// A screen overlay holding UI objects as its children. Layouts are authored at
/// <see cref="ReferenceResolution"/> and scaled to the window, between fitting the width (match 0)
/// and fitting the height (match 1). Canvases with a higher <see cref="SortOrder"/> draw over and catch
/// the pointer before lower ones; within a canvas later siblings are on top. A canvas under another
/// canvas is just a container of the outer one.
/// <para>
/// Drawing: each frame the renderer calls <see cref="CollectDrawList"/> with a list it keeps, then
/// draws the items in list order: rects filled with <see cref="UIDrawItem.Color"/>, texts in theirs.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Found = new();
    private static readonly List<Canvas> Ordered = new();

    /// <summary>
    /// The screen size the layout is authored for, in reference units; the canvas scales it to the window.
    /// </summary>
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 scales by the window width, 1 by its height, 0.5 between the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// The reference units the layout needs across (0: no need): a window too narrow for them at the
    /// blended scale scales the canvas down until they fit, so panels meant to stand side by side
    /// never overlap in a tall window.
    /// </summary>
    public float MinimumReferenceWidth;

    /// <summary>
    /// Draw and hit-test order among root canvases: higher is on top; equal orders keep the order they were
    /// found in.
    /// </summary>
    public int SortOrder;

    /// <summary>Pixels per reference unit at the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || Screen.Width <= 0 || Screen.Height <= 0)
            {
                return 1f;
            }

            // Blending in log space keeps a window twice as wide and half as tall at scale 1.
            float logW = MathF.Log2(Screen.Width / ReferenceResolution.X);
            float logH = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float scale = MathF.Pow(2f, logW + ((logH - logW) * match));
            return MinimumReferenceWidth > 0f ? MathF.Min(scale, Screen.Width / MinimumReferenceWidth) : scale;
        }
    }

    /// <summary>The whole window.</summary>
    public ScreenRect PixelRect => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>No canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Clears <paramref name="items"/> and fills it with everything to draw this frame, back to front:
    /// canvases by sort order, each in hierarchy order (an object before its children, siblings in order).
    /// Inactive objects, disabled graphics and invisible colours are left out. Reusing the list allocates nothing.
    /// </summary>
    public static void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        RootCanvases(Ordered, topFirst: false);
        foreach (var canvas in Ordered)
        {
            canvas.AppendDrawItems(items);
        }
    }

    /// <summary>Adds this canvas's items to the end of <paramref name="items"/>.</summary>
    public void AppendDrawItems(List<UIDrawItem> items)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        RefreshLayout();
        Append(SceneObject, items, null);
    }

    /// <summary>Lays out every layout group of this canvas, outer groups first.</summary>
    public void RefreshLayout() => Layout(SceneObject);

    /// <summary>
    /// Lays out its layout groups after every frame's updates, so the draw list sees this frame's sizes.
    /// </summary>
    protected internal override void OnAfterUpdate() => RefreshLayout();

    /// <summary>The active root canvases of the running loop, ordered for drawing or, with <paramref name="topFirst"/>, for hit testing.</summary>
    internal static void RootCanvases(List<Canvas> into, bool topFirst)
    {
        into.Clear();
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        loop.FindAll(Found, includeInactive: false);
        foreach (var c in Found)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                into.Add(c);
            }
        }

        // Insertion sort: stable, and no allocation for the few canvases a scene has.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }

        if (topFirst)
        {
            into.Reverse();
        }
    }

    private static void Append(SceneObject obj, List<UIDrawItem> items, ScreenRect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        ScreenRect? childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                var color = g.DrawColor;
                if (color.A > 0f)
                {
                    var rect = UIRect.RectOf(obj, out float scale);
                    var item = g.ToDrawItem(rect, color, scale);
                    if (clip is { } c && item.Kind == UIDrawKind.Rect)
                    {
                        var clipped = rect.Intersect(c);
                        if (clipped.Width <= 0f || clipped.Height <= 0f)
                        {
                            continue;
                        }

                        item = item with { Rect = clipped };
                    }

                    items.Add(item);
                }
            }
            else if (components[i] is RectMask { Enabled: true })
            {
                var own = UIRect.RectOf(obj, out _);
                childClip = clip is { } c ? own.Intersect(c) : own;
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Append(t.GetChild(i).SceneObject, items, childClip);
        }
    }

    private static void Layout(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup g && g.IsActiveAndEnabled)
            {
                g.ApplyLayout();
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Layout(t.GetChild(i).SceneObject);
        }
    }
}
