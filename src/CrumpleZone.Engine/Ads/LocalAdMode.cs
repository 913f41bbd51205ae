namespace CrumpleZone.Engine.Ads;

/// <summary>How the local ad service behaves, so that every path of the game's ad code can be run on purpose.</summary>
public enum LocalAdMode
{
    /// <summary>Every request succeeds after a few frames.</summary>
    On,

    /// <summary>Start-up fails.</summary>
    FailInitialize,

    /// <summary>Start-up works, but there is never an ad to load (banners included).</summary>
    NoFill,

    /// <summary>Ads load, but showing a full-screen ad fails.</summary>
    FailShow,

    /// <summary>Like <see cref="On"/>, but each answer takes about a second and a half.</summary>
    Slow,
}
