/*
 * Sends its overridden hooks through one method that throws when the hook's name equals
 * FailingHook and otherwise does nothing.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Throws from the hook named in <see cref="FailingHook"/>; counts the calls of each.</summary>
public sealed class Thrower : Component
{
    public string FailingHook = "";
    public int Calls;

    protected internal override void OnStart() => Hit("OnStart");

    protected internal override void OnInput() => Hit("OnInput");

    protected internal override void OnPhysicsStep() => Hit("OnPhysicsStep");

    protected internal override void OnUpdate() => Hit("OnUpdate");

    protected internal override void OnAfterUpdate() => Hit("OnAfterUpdate");

    private void Hit(string hook)
    {
        if (hook == FailingHook)
        {
            // Counted before the throw, so Calls tells how often the failing hook was entered;
            // other hooks leave it unchanged.
            Calls++;
            throw new InvalidOperationException("boom from " + hook);
        }
    }
}
