using CrumpleZone.Engine.Input;

namespace CrumpleZone.Engine.Tests.Input;

/// <summary>Feeds one frame of device state the way the host does.</summary>
internal static class Feed
{
    public static void Frame(Action? setters = null) => CrumpleZone.Engine.Input.Input.Feed(setters);
}
