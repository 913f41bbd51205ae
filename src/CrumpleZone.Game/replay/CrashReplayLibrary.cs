namespace CrumpleZone.Game.Replay;

/// <summary>
/// Saves the scene's crash record as the game's one replay file in the data folder and loads it
/// back onto the scene's bodies and cars, matched by name. The file is written and read on a
/// worker task; a refused file leaves the scene's record as it was. Nothing is written through a
/// link (the replays folder or the file itself) and only a regular file of at most
/// <see cref="CrashReplayFile.MaxFileBytes"/> is read. Without a data folder the replay is kept in
/// memory until the game quits, and said so.
/// </summary>
public static class CrashReplayLibrary
{
    /// <summary>What a save answers when there is no data folder to save in.</summary>
    public const string KeptInMemory = "There is no data folder this session: the replay is kept in memory until the game quits.";

    /// <summary>What saving to the data folder answers.</summary>
    public const string Saved = "Replay saved.";

    private const string NoneYet = "There is no saved replay yet.";

    // The replay "saved" while the game has no data folder.
    private static byte[]? _kept;

    /// <summary>
    /// Saves <paramref name="record"/> as the replay of <paramref name="dataFolder"/> (the bytes are
    /// taken now, the disk is touched on a worker); the task gives the sentence for the player, or
    /// fails with the reason. An empty <paramref name="dataFolder"/> (none could be made) keeps it in memory.
    /// </summary>
    internal static Task<string> Save(CrashRecord record, string dataFolder)
    {
        byte[] bytes = CrashReplayFile.Write(record);
        if (!HasFolder(dataFolder))
        {
            Volatile.Write(ref _kept, bytes);
            return Task.FromResult(KeptInMemory);
        }

        return Task.Run(() =>
        {
            string folder = Path.Combine(dataFolder, CrashReplayFile.FolderName);
            if (SafeFile.EnsureFolder(folder) is { } why)
            {
                throw new IOException($"'{folder}' {why}; the game writes no replay there");
            }

            SafeFile.Replace(CrashReplayFile.PathOf(dataFolder), bytes);
            return Saved;
        });
    }

    /// <summary>Reads the replay of <paramref name="dataFolder"/> on a worker: the checked record, or null and the reason.</summary>
    internal static Task<(CrashRecord? Record, string Error)> Read(string dataFolder)
    {
        if (!HasFolder(dataFolder))
        {
            return Task.FromResult(Volatile.Read(ref _kept) is { } kept ? Parse(kept) : (null, NoneYet));
        }

        return Task.Run(() =>
        {
            string folder = Path.Combine(dataFolder, CrashReplayFile.FolderName);
            if (new DirectoryInfo(folder).LinkTarget is not null)
            {
                return ((CrashRecord?)null, "The replays folder is a symbolic link; the game reads no replay through it.");
            }

            var refusal = SafeFile.TryRead(CrashReplayFile.PathOf(dataFolder), CrashReplayFile.MaxFileBytes, followLinks: false, out byte[] bytes, out string reason);
            return refusal switch
            {
                FileRefusal.None => Parse(bytes),
                FileRefusal.Missing => (null, NoneYet),
                FileRefusal.TooLarge => (null, "The replay file is too big to be a replay."),
                FileRefusal.Link => (null, "The replay file is a symbolic link; the game reads only the file it saved itself."),
                _ => (null, $"The replay file {reason}."),
            };
        });
    }

    /// <summary>Forgets the replay kept in memory (a new session in tests).</summary>
    internal static void ForgetKept() => Volatile.Write(ref _kept, null);

    private static bool HasFolder(string dataFolder) => !string.IsNullOrEmpty(dataFolder) && Path.IsPathRooted(dataFolder);

    private static (CrashRecord? Record, string Error) Parse(byte[] bytes)
    {
        var record = CrashReplayFile.Read(bytes, out string error);
        return (record, error);
    }

    /// <summary>
    /// Ties a loaded record's bodies and cars to the scene's, by name in the order recorded, taking
    /// each car's undamaged vertices from the scene's. Refuses a replay of cars the scene does not
    /// have (or whose bodies differ) with the reason in <paramref name="error"/>, changing nothing.
    /// </summary>
    internal static bool Bind(CrashRecord loaded, CrashRecord scene, out string error)
    {
        var usedCars = new bool[CrashRecord.MaxCars];
        var cars = new Damage.Zelvo_Damage?[loaded.CarCount];
        var undamaged = new Vector3[loaded.CarCount][][];
        for (int c = 0; c < loaded.CarCount; c++)
        {
            for (int s = 0; s < scene.CarCount; s++)
            {
                if (!usedCars[s] && scene.CarNames[s] == loaded.CarNames[c] && SameShape(loaded.Base[c], scene.Base[s]) && scene.Undamaged[s] is { } u)
                {
                    usedCars[s] = true;
                    cars[c] = scene.Cars[s];
                    undamaged[c] = u;
                    break;
                }
            }

            if (cars[c] is null)
            {
                error = "This replay was recorded with a car that is not here: " + loaded.CarNames[c] + ".";
                return false;
            }
        }

        var usedBodies = new bool[CrashRecord.MaxBodies];
        for (int b = 0; b < loaded.BodyCount; b++)
        {
            for (int s = 0; s < scene.BodyCount; s++)
            {
                if (!usedBodies[s] && scene.BodyNames[s] == loaded.BodyNames[b])
                {
                    usedBodies[s] = true;
                    loaded.Bodies[b] = scene.Bodies[s];
                    break;
                }
            }
        }

        for (int c = 0; c < loaded.CarCount; c++)
        {
            loaded.Cars[c] = cars[c];
            loaded.Undamaged[c] = undamaged[c];
        }

        error = "";
        return true;
    }

    private static bool SameShape(Vector3[][] a, Vector3[][] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (int m = 0; m < a.Length; m++)
        {
            if (a[m].Length != b[m].Length)
            {
                return false;
            }
        }

        return true;
    }
}
