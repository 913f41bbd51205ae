/*
 * Keeps a list of pending calls and makes those that have fallen due when the game loop calls Run,
 * late in each frame and before queued destruction. Add looks the method up by reflection at once,
 * so an unknown name is logged there and nothing is queued. Cancel only flags entries; Run skips
 * flagged ones and removes them at its end.
 */
using System.Reflection;

namespace CrumpleZone.Engine.Core;

/// <summary>Calls of a component's method by name after a delay of scaled time, once or repeating.</summary>
internal sealed class DelayedInvocations
{
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Snapshot of the due entries, because a called method may Add to _entries, which would break
    /// a foreach over that list.
    /// </summary>
    private readonly List<Entry> _due = new();

    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public void Add(Component target, string methodName, float delay, float repeat)
    {
        var method = Find(target.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Delayed call skipped: {target.GetType().Name} has no method \"{methodName}\" without parameters.", target);
            return;
        }

        _entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = Time.TimeSinceStart + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Climbs from the runtime type through its bases, since reflection on a derived type does
        // not return a base's private methods; the most derived match wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }

    public void Cancel(Component target, string? name)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && (name is null || e.Name == name))
            {
                // _due holds the same entry objects, so a call cancelled by an earlier one in the
                // same run is skipped.
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component target, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Target == target && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        double now = Time.TimeSinceStart;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Due <= now)
            {
                _due.Add(e);
            }
        }

        foreach (var e in _due)
        {
            if (e.Cancelled || !e.Target.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            // Settled before the call, so a repeating method can cancel itself.
            if (e.Repeat > 0f)
            {
                // Counts from the due time, not from now, to avoid drift: due 1.0, repeat 0.5, now
                // 2.2 calls once and leaves 1.5, due again next run.
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
            }

            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Delayed call {e.Target.GetType().Name}.{e.Name} failed: {ex.InnerException}", e.Target);
            }
        }

        _entries.RemoveAll(static e => e.Cancelled || !e.Target.IsAlive);
    }

    public void Clear() => _entries.Clear();
}
