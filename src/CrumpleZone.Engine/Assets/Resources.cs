using System.Collections.Concurrent;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Assets;

/// <summary>
/// Named assets the game registers at start-up (as factories, so nothing is built before it is
/// needed). <see cref="Load{T}"/> builds an asset once and hands out the same instance after that.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, object> Loaded = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory of an asset name; a loaded instance of that name is forgotten.</summary>
    public static void Register(string name, Func<object> factory)
    {
        Factories[name] = factory;
        Loaded.TryRemove(name, out _);
    }

    /// <summary>Registers an existing instance under a name.</summary>
    public static void Register(string name, object asset)
    {
        Factories[name] = () => asset;
        Loaded[name] = asset;
    }

    /// <summary>Forgets the factory and the loaded instance of that name; later loads give none.</summary>
    public static void Unregister(string name)
    {
        Factories.TryRemove(name, out _);
        Loaded.TryRemove(name, out _);
    }

    /// <summary>True when something is registered under that name (loaded or not).</summary>
    public static bool Contains(string name) => Factories.ContainsKey(name);

    /// <summary>The asset of that name when it exists and is a T; none otherwise (a missing name or another type).</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        if (Loaded.TryGetValue(name, out var asset) && (asset is not EngineObject eo || eo.IsAlive))
        {
            return asset as T;
        }

        if (!Factories.TryGetValue(name, out var factory))
        {
            return null;
        }

        object made;
        try
        {
            made = factory();
        }
        catch (Exception e)
        {
            Log.Error($"Building the asset \"{name}\" failed: {e.Message}");
            return null;
        }

        if (made is EngineObject { IsAlive: false })
        {
            return null;
        }

        Loaded[name] = made;
        return made as T;
    }

    /// <summary>Forgets every loaded instance (factories stay); the next load builds afresh.</summary>
    public static void UnloadAll() => Loaded.Clear();

    // For tests: forgets every registration and destroys the loaded assets, so a look-up that cached
    // one elsewhere finds it gone and asks again, as in a new process.
    internal static void Reset()
    {
        foreach (var asset in Loaded.Values)
        {
            if (asset is EngineObject engineObject)
            {
                EngineObject.DestroyImmediate(engineObject);
            }
        }

        Loaded.Clear();
        Factories.Clear();
    }
}
