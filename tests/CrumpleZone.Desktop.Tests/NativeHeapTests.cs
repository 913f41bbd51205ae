using System.Runtime.InteropServices;

namespace CrumpleZone.Desktop.Tests;

/// <summary>The program's policy for the C allocator's large blocks.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void A_large_block_freed_does_not_make_the_next_ones_come_from_the_heap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        NativeHeap.KeepLargeBlocksApart();

        // Left to itself glibc would now serve blocks up to 8 MB from the heap.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(8 * 1024 * 1024));
        long mappedBefore = (long)MallInfo2().hblkhd;
        IntPtr block = Marshal.AllocHGlobal(2 * 1024 * 1024);
        long mappedDuring = (long)MallInfo2().hblkhd;
        Marshal.FreeHGlobal(block);

        Assert.True(mappedDuring - mappedBefore >= 2 * 1024 * 1024, $"the 2 MB block came from the heap ({mappedDuring - mappedBefore} bytes more mapped)");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();
}
