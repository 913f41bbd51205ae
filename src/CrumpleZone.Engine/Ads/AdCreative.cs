using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Ads;

/// <summary>One ad the local service can show: its words and its colour. Plain data, read from the game's content.</summary>
public sealed class AdCreative
{
    /// <summary>The headline, in large type.</summary>
    public string Title = "";

    /// <summary>One line under the headline.</summary>
    public string Tagline = "";

    /// <summary>The text of the ad's button ("See it in the garage").</summary>
    public string CallToAction = "";

    /// <summary>The ad's colour, as "#rrggbb".</summary>
    public string Accent = "#e0602a";

    /// <summary>The accent as a colour; an unreadable text gives the game's orange.</summary>
    public ColorRgba AccentColor
    {
        get
        {
            string hex = Accent.StartsWith('#') ? Accent[1..] : Accent;
            if (hex.Length == 6 && int.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int rgb))
            {
                return new ColorRgba(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
            }

            return new ColorRgba(0.88f, 0.38f, 0.16f);
        }
    }
}
