using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class NativeHeapTests
{
    [Fact]
    public void Trim_hands_the_pages_of_freed_blocks_back_to_the_system()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blocks small enough to come from the heap, and one kept after them, so freeing them leaves a hole the
        // heap cannot give back by shrinking: only a trim returns its pages.
        const int Block = 64 * 1024, Count = 1024;
        var blocks = new IntPtr[Count];
        for (int i = 0; i < Count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(Block);
            for (int page = 0; page < Block; page += 4096) Marshal.WriteByte(blocks[i], page, 1);
        }
        var keep = Marshal.AllocHGlobal(Block);
        try
        {
            foreach (var b in blocks) Marshal.FreeHGlobal(b);
            long before = ResidentBytes();
            Assert.True(NativeHeap.Trim());
            long released = before - ResidentBytes();
            Assert.True(released > Count * (long)Block / 2, $"only {released / 1048576.0:F1} MB of {Count * (long)Block / 1048576} MB went back");
        }
        finally
        {
            Marshal.FreeHGlobal(keep);
        }
    }

    static long ResidentBytes() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;
}
