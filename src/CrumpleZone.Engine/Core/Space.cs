namespace CrumpleZone.Engine.Core;

/// <summary>Which axes a translation or rotation is given in.</summary>
public enum Space
{
    /// <summary>Along the world's axes.</summary>
    World,
    /// <summary>Along the object's own rotated axes.</summary>
    Self,
}
