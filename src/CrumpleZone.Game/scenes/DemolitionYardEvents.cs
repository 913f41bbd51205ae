using CrumpleZone.Game.Career;
using static CrumpleZone.Game.Scenes.EventCourseKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The demolition yard's derby: six start places on a ring round the middle of the arena, clear of
/// the parked cars, ramps and stacks, each marked on the floor; a glowing pad beside the player's
/// spawn that starts it, the options list, the career screen and the wreck bonus.
/// </summary>
internal static class DemolitionYardEvents
{
    /// <summary>Where the derby's cars start, the player's first.</summary>
    public static readonly Vector3[] DerbySpots =
    [
        new(0f, 0.05f, -26f),
        new(26f, 0.05f, -14f),
        new(31f, 0.05f, 12f),
        new(5f, 0.05f, 27f),
        new(-29f, 0.05f, 21f),
        new(-34f, 0.05f, -10f),
    ];

    /// <summary>The point every start faces.</summary>
    public static readonly Vector3 DerbyMiddle = new(0f, 0f, 2f);

    /// <summary>Builds the derby into the yard; <paramref name="m"/> are the scene's colours.</summary>
    public static void Build(DrivingSceneKit.Materials m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var screen = Screen();
        var yaws = DerbySpots.Select(static s => MathF.Atan2(DerbyMiddle.X - s.X, DerbyMiddle.Z - s.Z) * 180f / MathF.PI).ToArray();
        var derby = Runner<DerbyEvent>("Demolition Derby", screen, DerbySpots[0], yaws[0]);
        derby.spots = DerbySpots;
        derby.spotYaws = yaws;
        var paint = new Material("Derby Start", new ColorRgba(0.6f, 0.12f, 0.08f)) { EmissiveColor = new ColorRgba(0.06f, 0.005f, 0f) };
        for (int i = 0; i < DerbySpots.Length; i++)
        {
            Paint("Derby Start Box", DerbySpots[i], new Vector3(2.8f, 0.02f, 5.2f), yaws[i], paint);
        }

        Marker(derby, screen, DemolitionYardScene.SpawnPosition + new Vector3(-11f, 0f, -3f), new ColorRgba(0.95f, 0.2f, 0.12f));
        OptionsEventsPage.Build([derby]);
    }
}
