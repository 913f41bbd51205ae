namespace CrumpleZone.Engine.Physics;

/// <summary>A set of the 32 layers, one bit each.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>A mask from its bits: bit n set means layer n is in the set.</summary>
    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>Bit n set means layer n is in the set.</summary>
    public int Value { get; set; }

    /// <summary>Every layer; -1 has all 32 bits set.</summary>
    public static LayerMask All => new(-1);

    /// <summary>No layer at all.</summary>
    public static LayerMask None => default;

    /// <summary>
    /// True when the layer is in the set; a layer outside 0..31 (such as -1 from an unknown name) is never
    /// in it.
    /// </summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; names that are not defined add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int value = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                value |= 1 << layer;
            }
        }

        return new LayerMask(value);
    }

    /// <inheritdoc cref="Layers.NameToLayer"/>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <inheritdoc cref="Layers.LayerToName"/>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>
    /// The set of just that layer (0..31); a number outside the range gives a wrong mask, so look unknown
    /// names up first.
    /// </summary>
    public static LayerMask FromLayer(int layer) => new(1 << layer);

    /// <summary>The bits of the mask.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>A mask from its bits.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The bits of the mask.</summary>
    public readonly int ToInt32() => Value;

    /// <summary>Same bits.</summary>
    public readonly bool Equals(LayerMask other) => Value == other.Value;

    /// <summary>Same bits.</summary>
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    /// <summary>The bits themselves.</summary>
    public override readonly int GetHashCode() => Value;

    /// <summary>Same bits.</summary>
    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    /// <summary>Different bits.</summary>
    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;
}
