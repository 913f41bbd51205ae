namespace CrumpleZone.Game.Replay;

/// <summary>
/// Saves the scene's crash record as the game's one replay file in the data folder and loads it
/// back onto the scene's bodies and cars, matched by name. The file is written and read on a
/// worker task; a refused file leaves the scene's record as it was.
/// </summary>
public static class CrashReplayLibrary
{
    /// <summary>Writes <paramref name="record"/> to <paramref name="path"/> (its folder is made); the bytes are taken now, the disk is touched on a worker.</summary>
    internal static Task Save(CrashRecord record, string path)
    {
        byte[] bytes = CrashReplayFile.Write(record);
        return Task.Run(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        });
    }

    /// <summary>Reads the file at <paramref name="path"/> on a worker: the checked record, or null and the reason.</summary>
    internal static Task<(CrashRecord? Record, string Error)> Read(string path) => Task.Run(() =>
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return ((CrashRecord?)null, "There is no saved replay yet.");
            }

            if (info.Length > CrashReplayFile.MaxFileBytes)
            {
                return (null, "The replay file is too big to be a replay.");
            }

            var record = CrashReplayFile.Read(File.ReadAllBytes(path), out string error);
            return (record, error);
        }
        catch (IOException e)
        {
            return (null, "The replay file could not be read: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return (null, "The replay file could not be read: " + e.Message);
        }
    });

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
