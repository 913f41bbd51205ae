using System.Numerics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// A collider pair that began touching, gathering the impulse of its impact over the substeps and
/// steps the impact lasts, and the contact points of the substep that carried the most of it.
/// </summary>
internal sealed class PendingCollision
{
    public const int MaxPoints = 8;

    /// <summary>The points of the substep that carried the most impulse so far, in world space.</summary>
    public readonly Vector3[] Points = new Vector3[MaxPoints];

    /// <summary>Contact normals pointing towards <see cref="A"/> (the way A is pushed).</summary>
    public readonly Vector3[] Normals = new Vector3[MaxPoints];

    /// <summary>The normal impulse each of <see cref="Points"/> took in that substep.</summary>
    public readonly float[] PointImpulses = new float[MaxPoints];

    /// <summary>The widest gap between the two surfaces at a point of that substep (a predicted touch has one), metres.</summary>
    public float Gap;

    // The substep being gathered, before it is compared with the peak.
    public readonly Vector3[] SubPoints = new Vector3[MaxPoints];
    public readonly Vector3[] SubNormals = new Vector3[MaxPoints];
    public readonly float[] SubImpulses = new float[MaxPoints];
    public float SubGap;
    public int SubCount;
    public float SubTotal;

    public Collider? A;
    public Collider? B;

    /// <summary>Newton seconds on A's side, over the whole impact so far, the rebound included; B got the opposite.</summary>
    public Vector3 ImpulseOnA;

    /// <summary>Velocity of A's body minus B's when the touch began.</summary>
    public Vector3 RelativeVelocity;

    public int PointCount;

    /// <summary>The normal impulse of the substep whose points are kept.</summary>
    public float PeakImpulse;

    /// <summary>Steps the impact has lasted.</summary>
    public int Steps;

    /// <summary>The touch began in the step just solved: it has not been given its rebound yet.</summary>
    public bool New;

    /// <summary>The rebound waits for the solver to stop the approach first.</summary>
    public bool BounceWaiting;

    /// <summary>Changes every time the record is reused, so a late rebound cannot land on another pair's record.</summary>
    public int Serial;

    public void Reset(Collider a, Collider b, Vector3 relativeVelocity)
    {
        A = a;
        B = b;
        ImpulseOnA = Vector3.Zero;
        RelativeVelocity = relativeVelocity;
        PointCount = 0;
        Gap = 0f;
        SubCount = 0;
        SubTotal = 0f;
        PeakImpulse = -1f;
        Steps = 0;
        New = true;
        BounceWaiting = false;
        Serial++;
    }

    /// <summary>Starts gathering a substep.</summary>
    public void BeginSubStep()
    {
        SubCount = 0;
        SubTotal = 0f;
        SubGap = 0f;
    }

    /// <summary>Keeps the substep's points when it carried at least as much as the peak so far.</summary>
    public void EndSubStep()
    {
        if (SubCount == 0 || SubTotal < PeakImpulse)
        {
            return;
        }

        PeakImpulse = SubTotal;
        PointCount = SubCount;
        Gap = SubGap;
        Array.Copy(SubPoints, Points, SubCount);
        Array.Copy(SubNormals, Normals, SubCount);
        Array.Copy(SubImpulses, PointImpulses, SubCount);
    }
}
