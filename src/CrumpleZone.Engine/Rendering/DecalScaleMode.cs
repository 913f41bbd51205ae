namespace CrumpleZone.Engine.Rendering;

/// <summary>Whether a decal projector's box follows the scale of its object.</summary>
public enum DecalScaleMode
{
    /// <summary>The projector's size is multiplied by the object's scale.</summary>
    InheritFromHierarchy,

    /// <summary>The projector's size is used as it is, whatever the object's scale.</summary>
    ScaleInvariant,
}
