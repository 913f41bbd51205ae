using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Assets;

/// <summary>Authored data held for the whole process (settings, catalogues, content lists), loaded by name.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>A new asset of type T with its constructor defaults, named after the type.</summary>
    public static T Create<T>()
        where T : DataAsset, new() => new() { Name = typeof(T).Name };
}
