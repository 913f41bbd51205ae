using System.Numerics;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// The rebound of colliding pairs. The solver's own bounce stays off (it loses it on predicted,
/// continuous contacts); this gives every pair that begins touching the separation its mean
/// bounciness asks for, from the approach speed the contact tracker measured, once the solver has
/// stopped the approach.
/// </summary>
internal sealed class RestitutionSolver
{
    // Steps a fast touch may take to stop before it gives up its bounce.
    private const int MaxBounceWait = 3;

    private readonly List<PendingBounce> _bounces = new();

    /// <summary>
    /// Gives the pair its rebound. The solver stops the approach; this adds the separation their
    /// mean bounciness asks for: that share of the approach speed at the contacts' middle, along
    /// the contact normal, as it was when the step began. It waits until the solver has taken
    /// most of the approach out (a predicted touch begins a step early), for a few steps at most,
    /// and touches slower than <see cref="PhysicsMaterial.MinimumBounceSpeed"/> never bounce, so
    /// resting and rolling stay calm. The rebound is added to the pair's impact while that is open.
    /// </summary>
    public void Bounce(PendingCollision p)
    {
        float e = 0.5f * (BouncinessOf(p.A!) + BouncinessOf(p.B!));
        if (e <= 0f || p.PointCount == 0)
        {
            return;
        }

        Vector3 normal = Vector3.Zero;
        Vector3 point = Vector3.Zero;
        for (int i = 0; i < p.PointCount; i++)
        {
            normal += p.Normals[i];
            point += p.Points[i];
        }

        if (normal.LengthSquared() < 1e-8f)
        {
            return;
        }

        var bounce = new PendingBounce
        {
            A = p.A!,
            B = p.B!,
            Restitution = e,
            Normal = Vector3.Normalize(normal),
            Point = point / p.PointCount,
            StepsLeft = MaxBounceWait,
            Impact = p,
            ImpactSerial = p.Serial,
        };
        var a = Dynamic(bounce.A);
        var b = Dynamic(bounce.B);
        bounce.Approach = -Vector3.Dot(PointVelocity(a, bounce.Point, true) - PointVelocity(b, bounce.Point, true), bounce.Normal);
        if (bounce.Approach >= PhysicsMaterial.MinimumBounceSpeed && !TryBounce(bounce))
        {
            p.BounceWaiting = true;
            _bounces.Add(bounce);
        }
    }

    /// <summary>
    /// How fast A still closes on B at the contacts' middle along their normal, m/s, with the
    /// velocities as they are now; not above zero once they rest or part.
    /// </summary>
    public static float ApproachNow(PendingCollision p)
    {
        if (!CentreOfPressure(p, out Vector3 point, out Vector3 normal))
        {
            return 0f;
        }

        var a = Dynamic(p.A!);
        var b = Dynamic(p.B!);
        return -Vector3.Dot(PointVelocity(a, point, false) - PointVelocity(b, point, false), normal);
    }

    /// <summary>
    /// The middle of the contact patch weighted by the load each point carried (the plain middle
    /// when none carried any), with the mean normal towards A; false without points or a normal.
    /// </summary>
    public static bool CentreOfPressure(PendingCollision p, out Vector3 centre, out Vector3 normal)
    {
        centre = Vector3.Zero;
        normal = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < p.PointCount; i++)
        {
            total += MathF.Max(p.PointImpulses[i], 0f);
        }

        for (int i = 0; i < p.PointCount; i++)
        {
            float w = total > 0f ? MathF.Max(p.PointImpulses[i], 0f) / total : 1f / p.PointCount;
            centre += p.Points[i] * w;
            normal += p.Normals[i];
        }

        if (p.PointCount == 0 || normal.LengthSquared() < 1e-8f)
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>
    /// Tries the bounces still waiting from earlier steps again; one whose pair stopped touching
    /// (it is gone from <paramref name="touchingPairs"/>) or ran out of steps is dropped.
    /// </summary>
    public void RetryWaiting(Dictionary<ColliderPair, int> touchingPairs)
    {
        for (int i = _bounces.Count - 1; i >= 0; i--)
        {
            var bounce = _bounces[i];
            bounce.StepsLeft--;
            bool gone = !bounce.A.IsAlive || !bounce.B.IsAlive || !touchingPairs.ContainsKey(ColliderPair.Of(bounce.A, bounce.B));
            if (gone || TryBounce(bounce) || bounce.StepsLeft <= 0)
            {
                if (bounce.Impact.Serial == bounce.ImpactSerial)
                {
                    bounce.Impact.BounceWaiting = false;
                }

                _bounces.RemoveAt(i);
            }
            else
            {
                _bounces[i] = bounce;
            }
        }
    }

    /// <summary>Pushes the pair apart once their approach is mostly stopped; false while it is not yet.</summary>
    private static bool TryBounce(in PendingBounce bounce)
    {
        var a = Dynamic(bounce.A);
        var b = Dynamic(bounce.B);
        float now = -Vector3.Dot(PointVelocity(a, bounce.Point, false) - PointVelocity(b, bounce.Point, false), bounce.Normal);
        if (now > bounce.Approach * 0.5f)
        {
            return false;
        }

        float inverseMass = InverseMass(a, bounce.Point, bounce.Normal) + InverseMass(b, bounce.Point, bounce.Normal);

        // Whatever separation the solver already gave counts towards the rebound.
        float wanted = (bounce.Restitution * bounce.Approach) + now;
        if (inverseMass > 0f && wanted > 0f)
        {
            Vector3 rebound = bounce.Normal * (wanted / inverseMass);
            a?.Rigid!.ApplyImpulse(rebound, bounce.Point);
            b?.Rigid!.ApplyImpulse(-rebound, bounce.Point);

            // The normals point the way A is pushed, so the rebound is on A's side of the impact.
            if (bounce.Impact.Serial == bounce.ImpactSerial && bounce.Impact.A is not null)
            {
                bounce.Impact.ImpulseOnA += rebound;
            }
        }

        return true;
    }

    private static PhysicsBody? Dynamic(Collider c) =>
        c.AttachedBody is { Rigid: { MotionType: MotionType.Dynamic } } body ? body : null;

    private static Vector3 PointVelocity(PhysicsBody? body, Vector3 point, bool atStepStart)
    {
        if (body is null)
        {
            return Vector3.Zero;
        }

        var rb = body.Rigid!;
        Vector3 v = atStepStart ? body.StepStartVelocity : rb.Velocity;
        Vector3 w = atStepStart ? body.StepStartAngularVelocity : rb.AngularVelocity;
        return v + Vector3.Cross(w, point - (Vector3)rb.Position);
    }

    private static float InverseMass(PhysicsBody? body, Vector3 point, Vector3 normal)
    {
        if (body is null)
        {
            return 0f;
        }

        var rb = body.Rigid!;
        Vector3 rxn = Vector3.Cross(point - (Vector3)rb.Position, normal);
        return (1f / rb.Mass) + Vector3.Dot(rxn, PhysicsWorld.MulInverseInertia(rb, rxn));
    }

    private static float BouncinessOf(Collider c) => Math.Clamp(c.Material?.Bounciness ?? 0f, 0f, 1f);

    /// <summary>A touch fast enough to bounce, waiting for the solver to stop its approach.</summary>
    private struct PendingBounce
    {
        public Collider A;
        public Collider B;
        public float Restitution;
        public float Approach;
        public Vector3 Normal;
        public Vector3 Point;
        public int StepsLeft;

        /// <summary>The impact this rebound belongs to, while its record is that impact's.</summary>
        public PendingCollision Impact;
        public int ImpactSerial;
    }
}
