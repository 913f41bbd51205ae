using System.Runtime.InteropServices;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Calls the components' lifecycle hooks. It keeps, for each per-frame hook, the components whose
/// type overrides it (in creation order) and the components still waiting for their start. Every
/// hook call is guarded alike: a hook that throws is logged, by one method, with the component's
/// type, the hook and the object's name, and the next component runs. There are three guards, for
/// a single call, a physics callback and a per-frame list, because the list's is tuned for speed.
/// </summary>
internal sealed class HookDispatcher
{
    private readonly List<Component> _input = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _afterUpdate = new();
    private readonly List<Component> _physicsStep = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _stillPending = new();

    /// <summary>Files a component under the per-frame hooks its type overrides and queues its start.</summary>
    public void Add(Component c)
    {
        var hooks = HookTable.Of(c.GetType());
        if ((hooks & Hooks.Input) != 0)
        {
            _input.Add(c);
        }

        if ((hooks & Hooks.Update) != 0)
        {
            _update.Add(c);
        }

        if ((hooks & Hooks.AfterUpdate) != 0)
        {
            _afterUpdate.Add(c);
        }

        if ((hooks & Hooks.PhysicsStep) != 0)
        {
            _physicsStep.Add(c);
        }

        _pendingStart.Add(c);
    }

    /// <summary>Runs <c>OnCreate</c>, then <c>OnEnabled</c> when the component is active and enabled.</summary>
    public void RaiseCreated(Component c)
    {
        c.Created = true;
        Call<CreateHook>(c);
        if (c.IsActiveAndEnabled)
        {
            RaiseEnabled(c);
        }
    }

    public void RaiseEnabled(Component c)
    {
        if (!c.Created || c.EnabledRaised || c.DestroyedFlag)
        {
            return;
        }

        c.EnabledRaised = true;
        Call<EnabledHook>(c);
    }

    public void RaiseDisabled(Component c)
    {
        if (!c.Created || !c.EnabledRaised)
        {
            return;
        }

        c.EnabledRaised = false;
        Call<DisabledHook>(c);
    }

    /// <summary>Runs <c>OnDestroyed</c> once, for a component that was created and is not yet destroyed.</summary>
    public void RaiseDestroyed(Component c)
    {
        if (c.Created && !c.DestroyedFlag)
        {
            Call<DestroyedHook>(c);
        }
    }

    /// <summary>
    /// Starts the queued components that are active and enabled now; the others wait. Components
    /// added by a start hook wait for the next frame's start phase.
    /// </summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.DestroyedFlag)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                _stillPending.Add(c);
                continue;
            }

            c.Started = true;
            c.RefreshRunnable();
            if ((HookTable.Of(c.GetType()) & Hooks.Start) != 0)
            {
                Call<StartHook>(c);
            }
        }

        for (int i = count; i < _pendingStart.Count; i++)
        {
            _stillPending.Add(_pendingStart[i]);
        }

        _pendingStart.Clear();
        _pendingStart.AddRange(_stillPending);
        _stillPending.Clear();
    }

    public void RunInput() => RunList<InputHook>(_input);

    public void RunUpdate() => RunList<UpdateHook>(_update);

    public void RunAfterUpdate() => RunList<AfterUpdateHook>(_afterUpdate);

    public void RunPhysicsStep() => RunList<PhysicsStepHook>(_physicsStep);

    public void SendCollisionBegin(SceneObject target, Collision collision) =>
        SendTo(target, Hooks.Collision, new CollisionHook(collision));

    public void SendTrigger(SceneObject target, Collider other, TriggerPhase phase) =>
        SendTo(target, Hooks.Trigger, new TriggerHook(other, phase));

    /// <summary>Drops destroyed components from every list; only at a frame boundary, see <see cref="RunList"/>.</summary>
    public void Compact()
    {
        _input.RemoveAll(static c => c.DestroyedFlag);
        _update.RemoveAll(static c => c.DestroyedFlag);
        _afterUpdate.RemoveAll(static c => c.DestroyedFlag);
        _physicsStep.RemoveAll(static c => c.DestroyedFlag);
        _pendingStart.RemoveAll(static c => c.DestroyedFlag);
    }

    // The guard around a single hook call.
    private static void Call<THook>(Component c)
        where THook : struct, IHook
    {
        try
        {
            THook.Call(c);
        }
        catch (Exception e)
        {
            Failed(c, THook.Name, e);
        }
    }

    private static void Failed(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on \"{c.SceneObject?.Name}\" failed: {e}", c);

    // A physics callback reaches the created, active and enabled components of one object whose type
    // overrides it. The list is read afresh each time round, so a component added by a callback is
    // called too.
    private static void SendTo<TCallback>(SceneObject target, Hooks needed, TCallback callback)
        where TCallback : struct, ICallback
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created && c.IsActiveAndEnabled && (HookTable.Of(c.GetType()) & needed) != 0)
            {
                try
                {
                    callback.Call(c);
                }
                catch (Exception e)
                {
                    Failed(c, callback.Name, e);
                }
            }
        }
    }

    // The per-frame hooks, tuned against bare virtual calls (the figures are in
    // docs/architecture.md). The guard sits outside the loop, and the loop counter lives only
    // inside it so that it stays in a register; `current` is only written, for the error report.
    // The loop walks the list's array directly, which is safe because these lists only grow during
    // a frame (components added now wait for the next one) and are compacted at frame boundaries.
    private static void RunList<THook>(List<Component> list)
        where THook : struct, IHook
    {
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            int current = next;
            try
            {
                var components = CollectionsMarshal.AsSpan(list)[..count];
                for (int i = next; i < components.Length; i++)
                {
                    var c = components[i];
                    if (c.Runnable)
                    {
                        current = i;
                        THook.Call(c);
                    }
                }

                next = count;
            }
            catch (Exception e)
            {
                Failed(list[current], THook.Name, e);
                next = current + 1;
            }
        }
    }

    // One struct per hook, so the JIT compiles Call and RunList once for each with the hook call
    // made direct. The members are static: with instance members RunList stored the empty struct
    // on every turn of its loop, and a frame of 10,000 updates took 1.15x the bare calls, not 1.02x.
    private interface IHook
    {
        static abstract string Name { get; }

        static abstract void Call(Component c);
    }

    // The physics callbacks carry their arguments in the struct.
    private interface ICallback
    {
        string Name { get; }

        void Call(Component c);
    }

    private readonly struct CreateHook : IHook
    {
        public static string Name => "OnCreate";

        public static void Call(Component c) => c.OnCreate();
    }

    private readonly struct EnabledHook : IHook
    {
        public static string Name => "OnEnabled";

        public static void Call(Component c) => c.OnEnabled();
    }

    private readonly struct StartHook : IHook
    {
        public static string Name => "OnStart";

        public static void Call(Component c) => c.OnStart();
    }

    private readonly struct InputHook : IHook
    {
        public static string Name => "OnInput";

        public static void Call(Component c) => c.OnInput();
    }

    private readonly struct UpdateHook : IHook
    {
        public static string Name => "OnUpdate";

        public static void Call(Component c) => c.OnUpdate();
    }

    private readonly struct AfterUpdateHook : IHook
    {
        public static string Name => "OnAfterUpdate";

        public static void Call(Component c) => c.OnAfterUpdate();
    }

    private readonly struct PhysicsStepHook : IHook
    {
        public static string Name => "OnPhysicsStep";

        public static void Call(Component c) => c.OnPhysicsStep();
    }

    private readonly struct DisabledHook : IHook
    {
        public static string Name => "OnDisabled";

        public static void Call(Component c) => c.OnDisabled();
    }

    private readonly struct DestroyedHook : IHook
    {
        public static string Name => "OnDestroyed";

        public static void Call(Component c) => c.OnDestroyed();
    }

    private readonly struct CollisionHook(Collision collision) : ICallback
    {
        public string Name => "OnCollisionBegin";

        public void Call(Component c) => c.OnCollisionBegin(collision);
    }

    private readonly struct TriggerHook(Collider other, TriggerPhase phase) : ICallback
    {
        public string Name => phase switch
        {
            TriggerPhase.Begin => "OnTriggerBegin",
            TriggerPhase.Stay => "OnTriggerStay",
            _ => "OnTriggerEnd",
        };

        public void Call(Component c)
        {
            switch (phase)
            {
                case TriggerPhase.Begin:
                    c.OnTriggerBegin(other);
                    break;
                case TriggerPhase.Stay:
                    c.OnTriggerStay(other);
                    break;
                default:
                    c.OnTriggerEnd(other);
                    break;
            }
        }
    }
}
