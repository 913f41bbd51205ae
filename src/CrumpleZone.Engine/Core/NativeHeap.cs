using System.Runtime.InteropServices;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// The C allocator's policy for large blocks. By default glibc raises the size from which it maps
/// a block of its own each time such a block is freed, so the multi-megabyte blocks that saves and
/// replays pass through the native libraries (a damage record bound into SQLite, its page cache)
/// come to be carved from the heap, which then fragments and keeps growing while the managed heap
/// stays flat (docs/performance.md). A fixed threshold gives every block of 128 KB or more back to
/// the system when it is freed.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int Threshold = 128 * 1024;

    /// <summary>Sets the policy for this process (the program calls it first thing); does nothing where the C library is not glibc.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has its own policy.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
