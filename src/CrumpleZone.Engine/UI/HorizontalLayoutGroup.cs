namespace CrumpleZone.Engine.UI;

/// <summary>Lines children up left to right, each as tall as the group (inside the padding) unless told otherwise.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children, in reference units.</summary>
    public float Spacing;

    /// <summary>Children share the inner width equally; off, they keep their own.</summary>
    public bool ChildControlWidth;

    /// <summary>Children take the group's inner height; off, they keep their own.</summary>
    public bool ChildControlHeight = true;

    /// <summary>Lines the active children up now, left to right inside the padding.</summary>
    public override void ApplyLayout()
    {
        var children = Children();
        var size = OwnSize();
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float share = children.Count == 0 ? 0f : (innerW - (Spacing * (children.Count - 1))) / children.Count;
        float x = Padding.Left;
        foreach (var child in children)
        {
            float w = ChildControlWidth ? share : child.SizeDelta.X;
            float h = ChildControlHeight ? innerH : child.SizeDelta.Y;
            Put(child, x, Padding.Top, w, h);
            x += w + Spacing;
        }

        if (ResizeToContent)
        {
            float content = children.Count == 0 ? 0f : x - Spacing;
            Resize(0, content + Padding.Right);
        }
    }
}
