using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using Transform = CrumpleZone.Engine.Core.Transform;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Where each moving body is drawn this frame: between its last two physics poses (see
/// <see cref="PhysicsBody.GetDrawPose"/>), so motion is even at any frame rate while the game's
/// logic keeps the real pose. Gathered once a frame; everything under a moving body is drawn with
/// that body's correction. A frame with nothing moving costs one look-up of the bodies.
/// </summary>
internal sealed class DrawPoses
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<Transform, Matrix4x4> _corrections = new(ReferenceEqualityComparer.Instance);

    /// <summary>The loop's enabled bodies, as of the last <see cref="BeginFrame"/>.</summary>
    public List<PhysicsBody> Bodies => _bodies;

    public void BeginFrame(GameLoop loop)
    {
        _corrections.Clear();
        loop.FindAll(_bodies, includeInactive: false);
        foreach (var body in _bodies)
        {
            if (body.Enabled && body.GetDrawCorrection(out var correction))
            {
                _corrections[body.Transform] = correction;
            }
        }
    }

    /// <summary>The correction of the nearest moving body at or above <paramref name="t"/>; false when nothing above it moves.</summary>
    public bool TryGet(Transform t, out Matrix4x4 correction)
    {
        if (_corrections.Count > 0)
        {
            for (var x = t; x is not null; x = x.Parent)
            {
                if (_corrections.TryGetValue(x, out correction))
                {
                    return true;
                }
            }
        }

        correction = Matrix4x4.Identity;
        return false;
    }

    /// <summary>The world matrix <paramref name="t"/> is drawn at.</summary>
    public Matrix4x4 WorldOf(Transform t) => Apply(t, t.LocalToWorldMatrix);

    /// <summary><paramref name="world"/>, a world matrix of something under <paramref name="t"/>, moved to where <paramref name="t"/> is drawn.</summary>
    public Matrix4x4 Apply(Transform t, Matrix4x4 world) => TryGet(t, out var c) ? world * c : world;
}
