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
/// <item><c>batchcrash FOLDER ROW</c>: saves "Money" 1000 alone, then changes "Money", "Owned" and
/// "Loadout" in one batch and kills itself (SIGKILL) through the store's seam just before row ROW
/// of that batch's commit is written. The parent checks that none of the batch landed.</item>
/// <item><c>heap on|off</c>: with "on" sets the program's allocator policy first; then frees an 8 MB
/// block and prints how many bytes more the C allocator has mapped while a 2 MB block is held.</item>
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

        if (args.Length >= 3 && args[0] == "batchcrash")
        {
            BatchCrash(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            return 4; // the kill never came
        }

        if (args.Length >= 2 && args[0] == "heap")
        {
            Heap(args[1] == "on");
            return 0;
        }

        Console.Error.WriteLine("usage: CrumpleZone.PrefsWriter loop FOLDER FIRST | roundtrip FOLDER | batchcrash FOLDER ROW | heap on|off");
        return 1;
    }

    private static void BatchCrash(string folder, int row)
    {
        var store = PreferenceStore.Open(folder);
        store.SetInt("Money", 1000);
        store.Save();
        store.BeforeRowWrite = (n, _) =>
        {
            if (n == row)
            {
                System.Diagnostics.Process.GetCurrentProcess().Kill();
                Thread.Sleep(Timeout.Infinite);
            }
        };
        using (store.BeginBatch())
        {
            store.SetInt("Money", 400);
            store.SetInt("Owned", 1);
            store.SetString("Loadout", "{\"paint\":3}");
        }

        store.Save();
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

    private static void Heap(bool policy)
    {
        if (policy)
        {
            NativeHeap.KeepLargeBlocksApart();
        }

        // Left to itself glibc now serves blocks up to 8 MB from the heap.
        System.Runtime.InteropServices.Marshal.FreeHGlobal(System.Runtime.InteropServices.Marshal.AllocHGlobal(8 * 1024 * 1024));
        long before = (long)MallInfo2().Hblkhd;
        IntPtr block = System.Runtime.InteropServices.Marshal.AllocHGlobal(2 * 1024 * 1024);
        long during = (long)MallInfo2().Hblkhd;
        System.Runtime.InteropServices.Marshal.FreeHGlobal(block);
        Console.Out.WriteLine($"mapped {(during - before).ToString(CultureInfo.InvariantCulture)}");
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();
}
