using System.Globalization;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.PrefsWriter;

/// <summary>
/// Child process of the preference store tests.
/// <list type="bullet">
/// <item><c>loop FOLDER FIRST</c>: prints "ready", then forever: SetInt("k"+i, i), SetInt("last", i),
/// SetFloat("f", i / 3f), SetString("s", "v"+i), Save(), prints "saved i" (flushed), for i = FIRST, FIRST+1, ...
/// The parent kills it at a random moment.</item>
/// <item><c>roundtrip FOLDER</c>: reads int "fromParent", writes int "fromChild" = fromParent + 1 and a
/// few typed values, saves, prints "fromParent=N" and exits 0.</item>
/// </list>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        if (args.Length >= 3 && args[0] == "loop")
        {
            Loop(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }

        if (args.Length >= 2 && args[0] == "roundtrip")
        {
            var store = PreferenceStore.Open(args[1]);
            int fromParent = store.GetInt("fromParent", -1);
            store.SetInt("fromChild", fromParent + 1);
            store.SetFloat("childFloat", 1f / 3f);
            store.SetFloat("childNegativeZero", -0f);
            store.SetString("childString", "Grüße/../ключ 😀");
            store.Save();
            Console.Out.WriteLine($"fromParent={fromParent.ToString(CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
            return store.IsDirty ? 2 : 0;
        }

        Console.Error.WriteLine("usage: CrumpleZone.PrefsWriter loop FOLDER FIRST | roundtrip FOLDER");
        return 1;
    }

    private static void Loop(string folder, int first)
    {
        var store = PreferenceStore.Open(folder);
        TextWriter output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        for (int i = first; ; i++)
        {
            store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
            store.SetInt("last", i);
            store.SetFloat("f", i / 3f);
            store.SetString("s", "v" + i.ToString(CultureInfo.InvariantCulture));
            store.Save();
            if (store.IsDirty)
            {
                Console.Error.WriteLine($"save {i} failed: {store.LastSaveError}");
                Environment.Exit(3);
            }

            output.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
