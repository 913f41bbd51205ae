namespace CrumpleZone.Engine.Storage;

/// <summary>Where the game keeps the player's files (preferences, saves, the log).</summary>
public static class DataFolder
{
    /// <summary>The folder name under the platform's data home.</summary>
    public const string AppFolderName = "CrumpleZone";

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> when given (for example
    /// from a <c>--data</c> command-line option or a test), else on Linux
    /// <c>$XDG_DATA_HOME/CrumpleZone</c> (or <c>~/.local/share/CrumpleZone</c> when
    /// <c>XDG_DATA_HOME</c> is unset, empty or relative, as the XDG base directory rules say), and elsewhere
    /// <see cref="Environment.SpecialFolder.LocalApplicationData"/>/CrumpleZone.
    /// </summary>
    /// <returns>The full path of the folder.</returns>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>Testable core of <see cref="Resolve(string?)"/>.</summary>
    internal static string Resolve(string? overrideDir, Func<string, string?> getEnvironment, bool isLinux)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = Path.GetFullPath(overrideDir);
        }
        else if (isLinux)
        {
            string? dataHome = getEnvironment("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
            {
                string? home = getEnvironment("HOME");
                if (string.IsNullOrWhiteSpace(home))
                {
                    home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                }

                dataHome = Path.Combine(home, ".local", "share");
            }

            folder = Path.Combine(dataHome, AppFolderName);
        }
        else
        {
            folder = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                AppFolderName);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }
}
