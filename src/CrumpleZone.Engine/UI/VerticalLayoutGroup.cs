namespace CrumpleZone.Engine.UI;

/// <summary>Stacks children top to bottom, each as wide as the group (inside the padding) unless told otherwise.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children, in reference units.</summary>
    public float Spacing;

    /// <summary>Children take the group's inner width; off, they keep their own.</summary>
    public bool ChildControlWidth = true;

    /// <summary>Children share the inner height equally; off, they keep their own.</summary>
    public bool ChildControlHeight;

    /// <summary>Stacks the active children now, top to bottom inside the padding.</summary>
    public override void ApplyLayout()
    {
        var children = Children();
        var size = OwnSize();
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float share = children.Count == 0 ? 0f : (innerH - (Spacing * (children.Count - 1))) / children.Count;
        float y = Padding.Top;
        foreach (var child in children)
        {
            float w = ChildControlWidth ? innerW : child.SizeDelta.X;
            float h = ChildControlHeight ? share : child.SizeDelta.Y;
            Put(child, Padding.Left, y, w, h);
            y += h + Spacing;
        }

        if (ResizeToContent)
        {
            float content = children.Count == 0 ? 0f : y - Spacing;
            Resize(1, content + Padding.Bottom);
        }
    }
}
