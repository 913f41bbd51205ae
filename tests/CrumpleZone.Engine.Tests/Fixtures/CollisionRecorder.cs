using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Keeps every collision and trigger callback its object gets.</summary>
public sealed class CollisionRecorder : Component
{
    public List<Collision> Collisions { get; } = new();

    public List<(TriggerPhase Phase, Collider Other)> Triggers { get; } = new();

    /// <summary>
    /// Counts callbacks, not colliders: two stay calls from the same collider count as two.
    /// </summary>
    public int Count(TriggerPhase phase) => Triggers.Count(t => t.Phase == phase);

    // A report is lent for the callback only, so the recorder keeps a copy.
    protected internal override void OnCollisionBegin(Collision collision) => Collisions.Add(collision.Copy());

    protected internal override void OnTriggerBegin(Collider other) => Triggers.Add((TriggerPhase.Begin, other));

    protected internal override void OnTriggerStay(Collider other) => Triggers.Add((TriggerPhase.Stay, other));

    protected internal override void OnTriggerEnd(Collider other) => Triggers.Add((TriggerPhase.End, other));
}
