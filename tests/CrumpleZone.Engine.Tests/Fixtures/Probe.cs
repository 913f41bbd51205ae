/*
 * Appends one entry to a static journal from each overridden lifecycle hook, so the call order
 * across several components can be read from one list. Entries start with the label, or with the
 * component's name while the label is empty.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Writes "label.hook" to a shared journal from every lifecycle hook.</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by all instances and not emptied here, so clear it before relying on its contents.
    /// </summary>
    public static List<string> Journal { get; } = new();

    public string Label = "";

    protected string Who => Label.Length > 0 ? Label : Name;

    protected internal override void OnCreate() => Journal.Add(Who + ".create");

    protected internal override void OnEnabled() => Journal.Add(Who + ".enabled");

    protected internal override void OnStart() => Journal.Add(Who + ".start");

    protected internal override void OnPhysicsStep() => Journal.Add(Who + ".physics");

    protected internal override void OnUpdate() => Journal.Add(Who + ".update");

    protected internal override void OnAfterUpdate() => Journal.Add(Who + ".after");

    protected internal override void OnDisabled() => Journal.Add(Who + ".disabled");

    protected internal override void OnDestroyed() => Journal.Add(Who + ".destroyed");
}
