/*
 * Finds by reflection which hooks a component type overrides and keeps the answer as combined
 * flags, so that the dispatcher can pass over components whose hook would be the base method. A
 * type's first look-up probes it hook by hook; later ones read the shared cache.
 */
using System.Collections.Concurrent;
using System.Reflection;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Core;

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    AfterUpdate = 2,
    PhysicsStep = 4,
    Start = 8,
    Collision = 16,
    Trigger = 32,
    Input = 64,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Hooks Find(Type type)
    {
        var h = Hooks.None;
        if (Overrides(type, "OnInput"))
        {
            h |= Hooks.Input;
        }

        if (Overrides(type, "OnUpdate"))
        {
            h |= Hooks.Update;
        }

        if (Overrides(type, "OnAfterUpdate"))
        {
            h |= Hooks.AfterUpdate;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            h |= Hooks.PhysicsStep;
        }

        if (Overrides(type, "OnStart"))
        {
            h |= Hooks.Start;
        }

        if (Overrides(type, "OnCollisionBegin", typeof(Collision)))
        {
            h |= Hooks.Collision;
        }

        // One flag covers the three phases, so a type overriding only OnTriggerStay is also sent
        // begin and end, which reach the base methods.
        if (Overrides(type, "OnTriggerBegin", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider)) || Overrides(type, "OnTriggerEnd", typeof(Collider)))
        {
            h |= Hooks.Trigger;
        }

        return h;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        // Matches exactly these parameter types (none given means a parameterless method) and
        // yields the most derived declaration; if that is Component's own, nothing was overridden.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
