using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// A polished floor at the object's height that mirrors what stands on it near the object: the
/// renderer draws the solid pieces whose boxes lie within <see cref="Reach"/> of it (across the
/// floor) and above it once more, upside down under the floor. The floor itself must be
/// see-through (a base colour alpha below one) for the mirror image to show through it; how much
/// shows is what it lets through.
/// </summary>
public sealed class FloorMirror : Component
{
    /// <summary>How far across the floor from the object a piece may stand and still be mirrored, in metres.</summary>
    [field: Serialized]
    public float Reach { get; set; } = 4f;
}
