/*
 * Collects overlapping collider pairs during a step and compares them with the previous step's
 * pairs to queue trigger events. Record fills the current set, EndStep derives the phases and
 * swaps the two sets, and Raise delivers the queue to both colliders of each pair. EndStep has to
 * follow the step's last Record, or a late pair counts towards the next step.
 */
using CrumpleZone.Engine.Core;
using Jitter2.Dynamics;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Turns the overlaps seen in each step into begin, stay and end per collider pair. A pair whose
/// bodies are both at rest (asleep or static) is no longer tested, so it is kept as overlapping.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private readonly List<(ColliderPair Pair, TriggerPhase Phase)> _events = new();
    private HashSet<ColliderPair> _current = new();
    private HashSet<ColliderPair> _previous = new();

    public TriggerTracker(PhysicsWorld world)
    {
        _world = world;
    }

    public void Record(Collider a, Collider b) => _current.Add(ColliderPair.Of(a, b));

    public void EndStep()
    {
        foreach (var p in _previous)
        {
            // Without this carry-over, a pair that falls asleep would get End, then Begin on
            // waking.
            if (!_current.Contains(p) && IsResting(p.A) && IsResting(p.B))
            {
                _current.Add(p);
            }
        }

        foreach (var p in _current)
        {
            _events.Add((p, _previous.Contains(p) ? TriggerPhase.Stay : TriggerPhase.Begin));
        }

        foreach (var p in _previous)
        {
            if (!_current.Contains(p))
            {
                _events.Add((p, TriggerPhase.End));
            }
        }

        (_previous, _current) = (_current, _previous);
        // After the swap this is the older set, emptied so the next step starts from nothing.
        _current.Clear();
    }

    public void Raise()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (pair, phase) = _events[i];
            Send(pair.A, pair.B, phase);
            Send(pair.B, pair.A, phase);
        }

        _events.Clear();
    }

    public void ForgetCollider(Collider c)
    {
        // Gone from both sets, the pair gets no End; events already queued stay.
        _previous.RemoveWhere(p => p.Contains(c));
        _current.RemoveWhere(p => p.Contains(c));
    }

    public void ForgetBody(RigidBody rb)
    {
        // A pair recorded again after this counts as Begin, not Stay.
        _previous.RemoveWhere(p => PhysicsWorld.RigidOf(p.A) == rb || PhysicsWorld.RigidOf(p.B) == rb);
    }

    /// <summary>
    /// A collider without a rigid body, or in another world, is not resting, so its unrecorded pair
    /// ends.
    /// </summary>
    private bool IsResting(Collider c) =>
        c.World == _world && PhysicsWorld.RigidOf(c) is { } rb && (rb.MotionType == MotionType.Static || !rb.IsActive);

    private static void Send(Collider self, Collider other, TriggerPhase phase)
    {
        var loop = self.SceneObject.Loop;
        if (loop is null || !self.IsAlive)
        {
            return;
        }

        loop.SendTrigger(self.SceneObject, other, phase);
        var body = self.AttachedBody;
        // When collider and body share one object, it is notified only once.
        if (body is not null && body.SceneObject != self.SceneObject)
        {
            loop.SendTrigger(body.SceneObject, other, phase);
        }
    }
}
