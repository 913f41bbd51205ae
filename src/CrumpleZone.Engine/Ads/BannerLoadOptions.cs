namespace CrumpleZone.Engine.Ads;

/// <summary>What the caller wants to hear back from a banner load: exactly one of the two is called, on the main thread, in a later frame.</summary>
public sealed class BannerLoadOptions
{
    /// <summary>The banner is loaded and can be shown.</summary>
    public Action? LoadCallback;

    /// <summary>The banner could not be loaded; the text says why.</summary>
    public Action<string>? ErrorCallback;
}
