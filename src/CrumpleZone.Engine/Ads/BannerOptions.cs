namespace CrumpleZone.Engine.Ads;

/// <summary>What the caller wants to hear while a banner is up. Called on the main thread, never inside the call that showed or hid it.</summary>
public sealed class BannerOptions
{
    /// <summary>The banner became visible.</summary>
    public Action? ShowCallback;

    /// <summary>The player clicked the banner.</summary>
    public Action? ClickCallback;

    /// <summary>The banner stopped being visible.</summary>
    public Action? HideCallback;
}
