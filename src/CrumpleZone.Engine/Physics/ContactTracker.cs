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
/// after every substep and the callbacks are raised once the step is over, each new pair first
/// handed to the <see cref="RestitutionSolver"/> for its rebound.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly Dictionary<Arbiter, ColliderPair> _live = new();
    private readonly Dictionary<ColliderPair, int> _pairCounts = new();
    private readonly List<PendingCollision> _pending = new();
    private readonly List<(Arbiter Arbiter, int Index)> _pendingArbiters = new();
    // The reports of this step's callbacks, filled again every step (see Collision's lifetime).
    private readonly List<Collision> _reports = new();
    private int _reportCount;
    private readonly RestitutionSolver _restitution = new();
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
        // Last step's reports are done with: each callback had to copy what it kept.
        for (int i = 0; i < _reportCount; i++)
        {
            _reports[i].Clear();
        }

        _reportCount = 0;
        _restitution.RetryWaiting(_pairCounts);
        int count = _pendingCount;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.A is null || p.B is null)
            {
                continue;
            }

            _restitution.Bounce(p);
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

    private static float FrictionOf(Collider c) => c.Material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;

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

        var collision = NextReport();
        collision.Fill(other, side * p.ImpulseOnA, side * p.RelativeVelocity);
        for (int i = 0; i < p.PointCount; i++)
        {
            collision.AddContact(new ContactPoint(p.Points[i], side * p.Normals[i], self, other, 0f));
        }

        if (toBody)
        {
            loop.SendCollisionBegin(bodyObject!, collision);
        }

        if (toSelf)
        {
            loop.SendCollisionBegin(self.SceneObject, collision);
        }
    }

    /// <summary>A report no callback of this step has seen yet.</summary>
    private Collision NextReport()
    {
        if (_reportCount == _reports.Count)
        {
            _reports.Add(Collision.Reusable(PendingCollision.MaxPoints));
        }

        return _reports[_reportCount++];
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
