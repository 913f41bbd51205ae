namespace CrumpleZone.Engine.Core;

/// <summary>Process-wide settings of the running game.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The folder where the preference file and the log live.</summary>
    public static string DataFolder { get; set; } = "";

    /// <summary>True when no window exists (headless runs, tests).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>
    /// True when the game was started for its developers (<c>--dev</c>): the tools that change a
    /// save at will (money, unlocking, reset) are offered. Off for players.
    /// </summary>
    public static bool DeveloperTools { get; set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => GameLoop.Current?.RequestQuit();
}
