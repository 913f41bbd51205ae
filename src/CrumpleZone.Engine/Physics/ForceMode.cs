namespace CrumpleZone.Engine.Physics;

/// <summary>How a pushed amount is turned into motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the coming step; mass matters.</summary>
    Force,

    /// <summary>Metres per second squared over the coming step; mass does not matter.</summary>
    Acceleration,

    /// <summary>Newton seconds, at once; mass matters.</summary>
    Impulse,

    /// <summary>Metres per second, at once; mass does not matter.</summary>
    VelocityChange,
}
