using System.Numerics;
using System.Runtime.InteropServices;
using CrumpleZone.Engine.Core;
using Jitter2;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Finds the collider pairs that begin touching and the whole impulse of their impact. A mesh gives
/// one arbiter per triangle, so arbiters are counted per collider pair: the pair begins when its
/// count leaves zero. The solver fills the impulses after the arbiter appears and a fast impact
/// takes a few steps to stop (a predicted touch begins a step early and only slows the approach),
/// so a new pair stays open: its impulses are summed after every substep, the rebound the
/// <see cref="RestitutionSolver"/> gives it is added, and the callbacks are raised once the
/// approach has stopped (or the pair parted, or <see cref="MaxImpactSteps"/> passed). That total
/// is what the pair's momentum changed by, the impulse a crash is judged on.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>The longest an impact is gathered for: 0.1 s at the default fixed step.</summary>
    public const int MaxImpactSteps = 5;

    /// <summary>An approach slower than this at the contact, m/s, counts as stopped.</summary>
    public const float StoppedApproach = 0.05f;

    /// <summary>How far off the contact plane a collider's corner may lie and still count in the patch, metres.</summary>
    public const float PatchReach = 0.03f;

    private readonly PhysicsWorld _world;
    private readonly Dictionary<Arbiter, ColliderPair> _live = new();
    private readonly Dictionary<ColliderPair, int> _pairCounts = new();

    // The impacts still being gathered, and the records free for new ones.
    private readonly List<PendingCollision> _open = new();
    private readonly Stack<PendingCollision> _free = new();
    private readonly List<(Arbiter Arbiter, PendingCollision Pending)> _pendingArbiters = new();

    // The reports of this step's callbacks, filled again every step (see Collision's lifetime).
    private readonly List<Collision> _reports = new();
    private int _reportCount;
    private readonly RestitutionSolver _restitution = new();
    private readonly Vector3[] _outline = new Vector3[MeshCollider.MaxHullPoints];

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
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
        var pending = FindOpen(pair);
        if (pending is null && count == 1)
        {
            pending = Open(pair);
        }

        if (pending is not null)
        {
            _pendingArbiters.Add((arbiter, pending));
        }
    }

    public void OnEndCollide(Arbiter arbiter)
    {
        // Stops OnPostSubStep from reading the contact data of an ended arbiter. The pending entry
        // itself stays, so a touch that ends within the step is still reported with what it
        // gathered. The loop runs backwards because RemoveAt shifts the later items down.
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

        // The reference points into the dictionary, so the decrement is stored without a second
        // lookup; a missing pair gives a null reference, which must be tested before it is read.
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_pairCounts, pair);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count) && --count <= 0)
        {
            _pairCounts.Remove(pair);
        }
    }

    public void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            _open[i].BeginSubStep();
        }

        for (int i = 0; i < _pendingArbiters.Count; i++)
        {
            var (arbiter, p) = _pendingArbiters[i];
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
                p.SubTotal += c.Impulse;
                Vector3 between = (Vector3)(c.RelativePosition1 - c.RelativePosition2) + (Vector3)(arbiter.Body1.Position - arbiter.Body2.Position);
                p.SubGap = MathF.Max(p.SubGap, MathF.Abs(Vector3.Dot(between, n)));
                if (p.SubCount < PendingCollision.MaxPoints)
                {
                    p.SubPoints[p.SubCount] = origin + (Vector3)c.RelativePosition1;
                    p.SubNormals[p.SubCount] = sign * n;
                    p.SubImpulses[p.SubCount] = c.Impulse;
                    p.SubCount++;
                }
            }
        }

        for (int i = 0; i < _open.Count; i++)
        {
            _open[i].EndSubStep();
        }
    }

    /// <summary>
    /// After a step: new pairs get their rebound, and every impact that is over is reported to
    /// both sides.
    /// </summary>
    public void Raise()
    {
        // Last step's reports are done with: each callback had to copy what it kept.
        for (int i = 0; i < _reportCount; i++)
        {
            _reports[i].Clear();
        }

        _reportCount = 0;
        _restitution.RetryWaiting(_pairCounts);
        for (int i = 0; i < _open.Count; i++)
        {
            var p = _open[i];
            if (p.New && p.A is not null && p.B is not null)
            {
                p.New = false;
                _restitution.Bounce(p);
            }
        }

        // Oldest first, so callbacks keep the order in which the pairs met.
        int kept = 0;
        for (int i = 0; i < _open.Count; i++)
        {
            var p = _open[i];
            p.Steps++;
            if (p.A is not null && p.B is not null && !ImpactOver(p))
            {
                _open[kept++] = p;
                continue;
            }

            if (p.A is not null && p.B is not null)
            {
                Send(p, p.A, p.B, 1f);
                Send(p, p.B, p.A, -1f);
            }

            Close(p);
        }

        _open.RemoveRange(kept, _open.Count - kept);
    }

    /// <summary>The pair parted, the rebound is given and the approach has stopped, or the impact has lasted its longest.</summary>
    private bool ImpactOver(PendingCollision p)
    {
        if (p.Steps >= MaxImpactSteps || !_pairCounts.ContainsKey(ColliderPair.Of(p.A!, p.B!)))
        {
            return true;
        }

        return !p.BounceWaiting && (p.PointCount == 0 || RestitutionSolver.ApproachNow(p) < StoppedApproach);
    }

    private void Close(PendingCollision p)
    {
        for (int i = _pendingArbiters.Count - 1; i >= 0; i--)
        {
            if (_pendingArbiters[i].Pending == p)
            {
                _pendingArbiters.RemoveAt(i);
            }
        }

        p.A = null;
        p.B = null;
        _free.Push(p);
    }

    public void ForgetCollider(Collider c)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            if (_open[i].A == c || _open[i].B == c)
            {
                _open[i].A = null;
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

    private PendingCollision? FindOpen(ColliderPair pair)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            var p = _open[i];
            if (p.A is not null && ColliderPair.Of(p.A, p.B!) == pair)
            {
                return p;
            }
        }

        return null;
    }

    private PendingCollision Open(ColliderPair pair)
    {
        var p = _free.Count > 0 ? _free.Pop() : new PendingCollision();
        var ra = PhysicsWorld.RigidOf(pair.A);
        var rb = PhysicsWorld.RigidOf(pair.B);
        Vector3 va = ra is null ? Vector3.Zero : ra.Velocity;
        Vector3 vb = rb is null ? Vector3.Zero : rb.Velocity;
        p.Reset(pair.A, pair.B, va - vb);
        _open.Add(p);
        return p;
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

        // The middle of the contact patch first: a dent or a spark belongs there, not at whichever
        // corner the solver listed. Then the solver's points, the most loaded first.
        var collision = NextReport();
        collision.Fill(other, side * p.ImpulseOnA, side * p.RelativeVelocity);
        if (PatchCentre(p, out Vector3 centre, out Vector3 normal))
        {
            collision.AddContact(new ContactPoint(centre, side * normal, self, other, 0f));
        }

        Span<int> order = stackalloc int[PendingCollision.MaxPoints];
        for (int i = 0; i < p.PointCount; i++)
        {
            int k = i;
            while (k > 0 && p.PointImpulses[order[k - 1]] < p.PointImpulses[i])
            {
                order[k] = order[k - 1];
                k--;
            }

            order[k] = i;
        }

        for (int i = 0; i < p.PointCount; i++)
        {
            int j = order[i];
            collision.AddContact(new ContactPoint(p.Points[j], side * p.Normals[j], self, other, 0f));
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
            _reports.Add(Collision.Reusable(PendingCollision.MaxPoints + 1));
        }

        return _reports[_reportCount++];
    }

    /// <summary>
    /// The middle of where two colliders meet. Two flat faces pressed together give the solver a
    /// single point at a corner of the patch, so the patch is found from the colliders' own
    /// outlines: the corners of each that lie on the contact plane (within the gap and
    /// <see cref="PatchReach"/>) and inside the other's bounds. Without such corners (round
    /// shapes, ground meshes) it is the points' centre of pressure. Only a patch of more than one
    /// point, or one point that is not the solver's own, is worth listing first.
    /// </summary>
    private bool PatchCentre(PendingCollision p, out Vector3 centre, out Vector3 normal)
    {
        if (!RestitutionSolver.CentreOfPressure(p, out Vector3 point, out normal))
        {
            centre = default;
            return false;
        }

        float reach = PatchReach + p.Gap;
        Vector3 sum = Vector3.Zero;
        int count = Gather(p.A!, p.B!, point, normal, reach, ref sum) + Gather(p.B!, p.A!, point, normal, reach, ref sum);
        if (count == 0)
        {
            centre = point;
            return p.PointCount > 1;
        }

        Vector3 mean = sum / count;
        centre = mean - (normal * Vector3.Dot(mean - point, normal));
        return true;
    }

    private int Gather(Collider from, Collider within, Vector3 point, Vector3 normal, float reach, ref Vector3 sum)
    {
        var outline = _outline.AsSpan();
        int n = from.HasOutline ? from.OutlinePoints(outline) : 0;
        if (n == 0)
        {
            return 0;
        }

        // A ground mesh is all the other side there is near the plane, and too big to bound cheaply.
        bool bounded = within.HasOutline;
        Bounds box = bounded ? within.Bounds : default;
        box.Expand(2f * reach);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 q = outline[i];
            if (MathF.Abs(Vector3.Dot(q - point, normal)) <= reach && (!bounded || box.Contains(q)))
            {
                sum += q;
                count++;
            }
        }

        return count;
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

    /// <summary>
    /// Returns a reference into the contact data instead of a copy; k must be 0 to 3, since any
    /// other value falls to the last slot.
    /// </summary>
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
