using System.Numerics;
using System.Runtime.InteropServices;
using CrumpleZone.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Finds the collider pairs that begin touching and the impulse of that first step. A mesh gives
/// one arbiter per triangle, so arbiters are counted per collider pair: the pair begins when its
/// count leaves zero. The solver fills the impulses after the arbiter appears, so they are summed
/// after every substep and the callbacks are raised once the step is over.
/// </summary>
internal sealed class ContactTracker
{
    // Steps a fast touch may take to stop before it gives up its bounce.
    private const int MaxBounceWait = 3;

    private readonly PhysicsWorld _world;
    private readonly Dictionary<Arbiter, ColliderPair> _live = new();
    private readonly Dictionary<ColliderPair, int> _pairCounts = new();
    private readonly List<PendingCollision> _pending = new();
    private readonly List<(Arbiter Arbiter, int Index)> _pendingArbiters = new();
    private readonly List<ContactPoint> _scratch = new();
    private readonly List<PendingBounce> _bounces = new();
    private int _pendingCount;

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public void BeginStep()
    {
        _pendingCount = 0;
        _pendingArbiters.Clear();
    }

    public void OnBeginCollide(Arbiter arbiter)
    {
        if (_live.ContainsKey(arbiter))
        {
            return;
        }

        ref ContactData cd = ref arbiter.Handle.Data;
        var c1 = _world.Shapes.ColliderOf(cd.Key.Key1);
        var c2 = _world.Shapes.ColliderOf(cd.Key.Key2);
        if (c1 is null || c2 is null)
        {
            return;
        }

        // Friction per collider pair instead of per body. The bounce is not the solver's (it
        // loses it on predicted, continuous contacts): Raise adds it for every pair alike.
        cd.Friction = 0.5f * (FrictionOf(c1) + FrictionOf(c2));

        var pair = ColliderPair.Of(c1, c2);
        _live.Add(arbiter, pair);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairCounts, pair, out _);
        count++;
        int index = FindPending(pair);
        if (index < 0 && count == 1)
        {
            index = AddPending(pair);
        }

        if (index >= 0)
        {
            _pendingArbiters.Add((arbiter, index));
        }
    }

    public void OnEndCollide(Arbiter arbiter)
    {
        for (int i = _pendingArbiters.Count - 1; i >= 0; i--)
        {
            if (_pendingArbiters[i].Arbiter == arbiter)
            {
                _pendingArbiters.RemoveAt(i);
            }
        }

        if (!_live.Remove(arbiter, out var pair))
        {
            return;
        }

        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_pairCounts, pair);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count) && --count <= 0)
        {
            _pairCounts.Remove(pair);
        }
    }

    public void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            _pending[i].PointCount = 0;
        }

        for (int i = 0; i < _pendingArbiters.Count; i++)
        {
            var (arbiter, index) = _pendingArbiters[i];
            var p = _pending[index];
            if (p.A is null)
            {
                continue;
            }

            ref ContactData cd = ref arbiter.Handle.Data;
            float sign = arbiter.Body2 == PhysicsWorld.RigidOf(p.A) ? 1f : -1f;
            Vector3 origin = arbiter.Body1.Position;
            for (int k = 0; k < 4; k++)
            {
                if ((cd.UsageMask & (1u << k)) == 0)
                {
                    continue;
                }

                ref ContactData.Contact c = ref Slot(ref cd, k);
                Vector3 n = c.Normal;
                p.ImpulseOnA += sign * c.Impulse * n;
                if (p.PointCount < PendingCollision.MaxPoints)
                {
                    p.Points[p.PointCount] = origin + (Vector3)c.RelativePosition1;
                    p.Normals[p.PointCount] = sign * n;
                    p.PointCount++;
                }
            }
        }
    }

    public void Raise()
    {
        RetryBounces();
        int count = _pendingCount;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.A is null || p.B is null)
            {
                continue;
            }

            Bounce(p);
            Send(p, p.A, p.B, 1f);
            Send(p, p.B, p.A, -1f);
        }

        _pendingCount = 0;
        _pendingArbiters.Clear();
    }

    public void ForgetCollider(Collider c)
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].A == c || _pending[i].B == c)
            {
                _pending[i].A = null;
            }
        }

        List<Arbiter>? gone = null;
        foreach (var (arbiter, pair) in _live)
        {
            if (pair.Contains(c))
            {
                (gone ??= new List<Arbiter>()).Add(arbiter);
            }
        }

        if (gone is not null)
        {
            foreach (var a in gone)
            {
                OnEndCollide(a);
            }
        }

    }

    public void ForgetBody(RigidBody rb)
    {
        List<Arbiter>? gone = null;
        foreach (var arbiter in _live.Keys)
        {
            if (arbiter.Body1 == rb || arbiter.Body2 == rb)
            {
                (gone ??= new List<Arbiter>()).Add(arbiter);
            }
        }

        if (gone is not null)
        {
            foreach (var a in gone)
            {
                OnEndCollide(a);
            }
        }
    }

    /// <summary>
    /// Gives the pair its rebound. The solver stops the approach; this adds the separation their
    /// mean bounciness asks for: that share of the approach speed at the contacts' middle, along
    /// the contact normal, as it was when the step began. It waits until the solver has taken
    /// most of the approach out (a predicted touch begins a step early), for a few steps at most,
    /// and touches slower than <see cref="PhysicsMaterial.MinimumBounceSpeed"/> never bounce, so
    /// resting and rolling stay calm.
    /// </summary>
    private void Bounce(PendingCollision p)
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
        };
        var a = Dynamic(bounce.A);
        var b = Dynamic(bounce.B);
        bounce.Approach = -Vector3.Dot(PointVelocity(a, bounce.Point, true) - PointVelocity(b, bounce.Point, true), bounce.Normal);
        if (bounce.Approach >= PhysicsMaterial.MinimumBounceSpeed && !TryBounce(bounce))
        {
            _bounces.Add(bounce);
        }
    }

    private void RetryBounces()
    {
        for (int i = _bounces.Count - 1; i >= 0; i--)
        {
            var bounce = _bounces[i];
            bounce.StepsLeft--;
            bool gone = !bounce.A.IsAlive || !bounce.B.IsAlive || !_pairCounts.ContainsKey(ColliderPair.Of(bounce.A, bounce.B));
            if (gone || TryBounce(bounce) || bounce.StepsLeft <= 0)
            {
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

    private static float FrictionOf(Collider c) => c.Material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;

    private static float BouncinessOf(Collider c) => Math.Clamp(c.Material?.Bounciness ?? 0f, 0f, 1f);

    private int FindPending(ColliderPair pair)
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            var p = _pending[i];
            if (p.A is not null && ColliderPair.Of(p.A, p.B!) == pair)
            {
                return i;
            }
        }

        return -1;
    }

    private int AddPending(ColliderPair pair)
    {
        if (_pendingCount == _pending.Count)
        {
            _pending.Add(new PendingCollision());
        }

        var ra = PhysicsWorld.RigidOf(pair.A);
        var rb = PhysicsWorld.RigidOf(pair.B);
        Vector3 va = ra is null ? Vector3.Zero : ra.Velocity;
        Vector3 vb = rb is null ? Vector3.Zero : rb.Velocity;
        _pending[_pendingCount].Reset(pair.A, pair.B, va - vb);
        return _pendingCount++;
    }

    private void Send(PendingCollision p, Collider self, Collider other, float side)
    {
        var loop = self.SceneObject.Loop;
        if (loop is null || !self.IsAlive)
        {
            return;
        }

        var bodyObject = self.AttachedBody?.SceneObject;
        bool toSelf = WantsCollisions(self.SceneObject);
        bool toBody = bodyObject is not null && bodyObject != self.SceneObject && WantsCollisions(bodyObject);
        if (!toSelf && !toBody)
        {
            return;
        }

        _scratch.Clear();
        for (int i = 0; i < p.PointCount; i++)
        {
            _scratch.Add(new ContactPoint(p.Points[i], side * p.Normals[i], self, other, 0f));
        }

        var collision = new Collision
        {
            Collider = other,
            SceneObject = other.SceneObject,
            Layer = other.SceneObject.Layer,
            Impulse = side * p.ImpulseOnA,
            RelativeVelocity = side * p.RelativeVelocity,
            Contacts = _scratch.ToArray(),
        };
        if (toBody)
        {
            loop.SendCollisionBegin(bodyObject!, collision);
        }

        if (toSelf)
        {
            loop.SendCollisionBegin(self.SceneObject, collision);
        }
    }

    private static bool WantsCollisions(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if ((HookTable.Of(list[i].GetType()) & Hooks.Collision) != 0)
            {
                return true;
            }
        }

        return false;
    }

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
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }
}
