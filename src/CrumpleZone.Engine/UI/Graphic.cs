using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Something the UI draws: it fills its object's <see cref="UIRect"/> (or, without one, its
/// parent's area). The colour to draw is <see cref="Color"/> × <see cref="Tint"/> (set by a button
/// or other selectable targeting it) with the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>
    /// The authored colour, multiplied with <see cref="Tint"/> and the canvas groups' alpha when drawn.
    /// </summary>
    public ColorRgba Color = ColorRgba.White;

    /// <summary>Whether the pointer can hit it. Transparent graphics still block when on.</summary>
    public bool RaycastTarget = true;

    /// <summary>Colour multiplied in by a selectable's state; white when none.</summary>
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>The colour the renderer draws.</summary>
    public ColorRgba DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.A *= CanvasGroup.AlphaAt(SceneObject);
            return c;
        }
    }

    /// <summary>Where it is drawn and hit, in window pixels.</summary>
    public ScreenRect ScreenRect => UIRect.RectOf(SceneObject, out _);

    internal abstract UIDrawItem ToDrawItem(ScreenRect rect, ColorRgba color, float scale);
}
