namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Where the kit finds the scene registry without knowing the game's type for it. The game links
/// a look-up here once, as its assembly loads, so every host, test and tool finds the same
/// registry; before that (or for a kit used without a game) there is none, and the kit's calls
/// that need one do nothing.
/// </summary>
public static class Zelvo_SceneRegistry
{
    private static Func<IZelvo_SceneRegistry>? _lookUp;
    private static bool _missingLogged;

    /// <summary>The registry of the open scenes, found or made by the linked look-up; none before a look-up is linked.</summary>
    public static IZelvo_SceneRegistry? Instance
    {
        get
        {
            if (_lookUp is null)
            {
                if (!_missingLogged)
                {
                    _missingLogged = true;
                    Log.Warning("No scene registry is linked to the vehicle kit: vehicles are not registered and the player vehicle is none.");
                }

                return null;
            }

            return _lookUp();
        }
    }

    /// <summary>Links the look-up <see cref="Instance"/> calls; a later link replaces an earlier one.</summary>
    public static void Link(Func<IZelvo_SceneRegistry> lookUp)
    {
        ArgumentNullException.ThrowIfNull(lookUp);
        _lookUp = lookUp;
    }
}
