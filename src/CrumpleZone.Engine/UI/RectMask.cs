using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Clips the filled rects of everything below its object (not the object's own graphics) to the
/// object's rect, so a highlight can slide across a button without showing outside it. Texts are
/// not clipped.
/// </summary>
public sealed class RectMask : Component
{
}
