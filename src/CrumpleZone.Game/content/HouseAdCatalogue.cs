using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Content;

/// <summary>The game's own ads (its cars and its scenes), kept as data beside the code and built into the assembly.</summary>
public static class HouseAdCatalogue
{
    private const string ResourceName = "CrumpleZone.Game.HouseAds.json";

    /// <summary>The game identifier the scenes give the ad service.</summary>
    public const string GameId = "5550001";

    /// <summary>The banner's ad unit.</summary>
    public const string BannerUnit = "Banner_Android";

    /// <summary>The interstitial's ad unit.</summary>
    public const string InterstitialUnit = "Interstitial_Android";

    /// <summary>The rewarded ad unit.</summary>
    public const string RewardedUnit = "Rewarded_Android";

    /// <summary>The ads in the catalogue, in their order; none when the catalogue cannot be read (logged).</summary>
    public static AdCreative[] Load()
    {
        using var stream = typeof(HouseAdCatalogue).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error("The house ad catalogue is missing from the game; ads will have nothing to show.");
            return [];
        }

        using var reader = new StreamReader(stream);
        if (!Json.TryFromJson<AdCreative[]>(reader.ReadToEnd(), out var ads, out var error))
        {
            Log.Error("The house ad catalogue cannot be read: " + error);
            return [];
        }

        return ads ?? [];
    }

    /// <summary>The local service's settings for these ad units: the rewarded unit runs its length.</summary>
    public static LocalAdSettings Settings(LocalAdMode mode) => new()
    {
        Mode = mode,
        RewardedUnits = { RewardedUnit },
    };
}
