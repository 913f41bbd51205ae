namespace CrumpleZone.Engine.Ads;

/// <summary>The knobs of the local ad service. Times are real seconds: a full-screen ad pauses the game's clock.</summary>
public sealed class LocalAdSettings
{
    /// <summary>Which answers the service gives.</summary>
    public LocalAdMode Mode = LocalAdMode.On;

    /// <summary>Frames between a request and its answer (at least 1: an answer never comes inside the call).</summary>
    public int LatencyFrames = 3;

    /// <summary>Frames of latency in <see cref="LocalAdMode.Slow"/>.</summary>
    public int SlowLatencyFrames = 90;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCountdown = 5f;

    /// <summary>Seconds a rewarded ad runs before it counts as watched.</summary>
    public float RewardedLength = 8f;

    /// <summary>Seconds a banner shows one creative before the next.</summary>
    public float BannerRotation = 20f;

    /// <summary>Ad units whose ads are rewarded (they run their length); every other unit is an interstitial.</summary>
    public HashSet<string> RewardedUnits = new(StringComparer.Ordinal);
}
