/*
 * Fails whenever its object is disabled or destroyed, with a different message for each hook so
 * that the two failures can be told apart.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Throws from both teardown hooks.</summary>
public sealed class FragileTeardown : Component
{
    protected internal override void OnDisabled() => throw new InvalidOperationException("disable failed");

    protected internal override void OnDestroyed() => throw new InvalidOperationException("destroy failed");
}
