using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// What the garage's shop sells, with the names the shop, its cart and the options screen show:
/// paints, wheels, spoilers, decals and neon colours, each with the preference key that marks it
/// bought and its price. The keys stay as the first saves wrote them, whatever the names say.
/// </summary>
public static class ShopCatalogue
{
    private const int PaintPrice = 500;
    private const int NeonPrice = 1500;

    // Static fields are set in the order they are written: the prices before the rows that read them.
    private static readonly int[] SpoilerPrices = [1200, 2000, 3500];

    /// <summary>One option of a row: its place in the car's own list (wheel set, spoiler, decal), or its colour.</summary>
    public sealed record Option(string Name, string SaveKey, int Price, int Index, ColorRgba Color);

    /// <summary>The paints, in the shop's order.</summary>
    public static readonly Option[] Paints =
    [
        Paint("Red", "Racing Red", new ColorRgba(0.78f, 0.06f, 0.08f, 1f)),
        Paint("Blue", "Ocean Blue", new ColorRgba(0.08f, 0.25f, 0.75f, 1f)),
        Paint("Black", "Midnight Black", new ColorRgba(0.11f, 0.11f, 0.12f, 1f)),
        Paint("White", "Pearl White", new ColorRgba(0.92f, 0.92f, 0.94f, 1f)),
        Paint("Yellow", "Sunburst Yellow", new ColorRgba(0.98f, 0.76f, 0.1f, 1f)),
        Paint("Purple", "Royal Purple", new ColorRgba(0.45f, 0.12f, 0.65f, 1f)),
    ];

    /// <summary>The wheel sets, by the car's wheel set index.</summary>
    public static readonly Option[] Wheels = Indexed(["Turbine", "Gold Six", "Chrome Five"], "Customization_Wheel_", _ => 1500);

    /// <summary>The spoilers, by the car's spoiler index.</summary>
    public static readonly Option[] Spoilers = Indexed(SpoilerMeshes.Names, "Customization_Spoiler_", i => SpoilerPrices[i]);

    /// <summary>The decals, by the car's decal index.</summary>
    public static readonly Option[] Decals = Indexed(DecalTextures.Names, "Customization_Decal_", _ => 800);

    /// <summary>The neon colours.</summary>
    public static readonly Option[] Neons = NeonOptions();

    /// <summary>The engine upgrade, as its row and cart line name it.</summary>
    public const string EngineName = "Engine";

    /// <summary>The handling upgrade, as its row and cart line name it.</summary>
    public const string HandlingName = "Handling";

    /// <summary>The speed upgrade, as its row and cart line name it.</summary>
    public const string SpeedName = "Speed";

    private static Option Paint(string key, string name, ColorRgba color) => new(name, "Customization_Paint_" + key, PaintPrice, -1, color);

    private static Option[] Indexed(string[] names, string keyPrefix, Func<int, int> price)
    {
        var options = new Option[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            options[i] = new Option(names[i], keyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), price(i), i, Zelvo_CustomizationLoadout.NoColor);
        }

        return options;
    }

    private static Option[] NeonOptions()
    {
        var options = new Option[CustomizationRig.NeonColors.Length];
        for (int i = 0; i < options.Length; i++)
        {
            options[i] = new Option(CustomizationRig.NeonNames[i], "Customization_Neon_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), NeonPrice, -1, CustomizationRig.NeonColors[i]);
        }

        return options;
    }
}
