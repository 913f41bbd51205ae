using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>A UI event carrying a value (the new slider value, dropdown index, toggle state).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>How many listeners are registered (a listener added twice counts twice).</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener, called last; adding the same one twice calls it twice.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of that listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>
    /// Calls every listener in the order added, on the calling thread; listeners added or removed meanwhile
    /// count from the next call, and a failing one is logged.
    /// </summary>
    public void Invoke(T value)
    {
        var listeners = _listeners;
        foreach (var l in listeners)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"A UI listener failed: {e}");
            }
        }
    }
}
