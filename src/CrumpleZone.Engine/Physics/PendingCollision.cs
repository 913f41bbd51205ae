using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>A collider pair that began touching in this step, gathering its impulse over the substeps.</summary>
internal sealed class PendingCollision
{
    public const int MaxPoints = 8;

    public readonly Vector3[] Points = new Vector3[MaxPoints];

    /// <summary>Contact normals pointing towards <see cref="A"/> (the way A is pushed).</summary>
    public readonly Vector3[] Normals = new Vector3[MaxPoints];

    public Collider? A;
    public Collider? B;

    /// <summary>Newton seconds on A's side; B got the opposite.</summary>
    public Vector3 ImpulseOnA;

    /// <summary>Velocity of A's body minus B's when the touch began.</summary>
    public Vector3 RelativeVelocity;

    public int PointCount;

    public void Reset(Collider a, Collider b, Vector3 relativeVelocity)
    {
        A = a;
        B = b;
        ImpulseOnA = Vector3.Zero;
        RelativeVelocity = relativeVelocity;
        PointCount = 0;
    }
}
