using System.Numerics;

namespace CrumpleZone.Engine.Mathematics;

/// <summary>
/// The four side planes of a camera's view (left, right, bottom, top), taken from its combined
/// world-to-clip matrix, for skipping what lies wholly outside the picture. Near and far are left
/// out: the draw distance cuts far things already, and the planes then hold for either depth
/// range a projection maps to.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;

    /// <summary>The view of <paramref name="worldToClip"/> (world times view times projection, row vectors).</summary>
    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
    }

    /// <summary>False only when the box lies wholly outside one of the planes; a box across an edge counts as seen.</summary>
    public bool Sees(Bounds box)
    {
        Vector3 c = box.Center, e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        // The box's corner farthest along the plane's normal is on the inside or nothing is.
        float reach = (MathF.Abs(p.X) * e.X) + (MathF.Abs(p.Y) * e.Y) + (MathF.Abs(p.Z) * e.Z);
        return (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W + reach >= 0f;
    }
}
