using System.Runtime.InteropServices;

namespace FrostyKitchen.Desktop;

/// <summary>How the C library's allocator keeps memory for this process.</summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;

    /// <summary>
    /// Large blocks (pixels, textures of the software renderer) get pages of their own, handed back to the
    /// system the moment they are freed. Left to itself glibc raises this threshold after the first large
    /// free, and later pictures then land in its heap, which keeps their holes for the rest of the run.
    /// </summary>
    /// <returns>Whether the allocator took the setting.</returns>
    public static bool ReturnLargeBlocks(int thresholdBytes = 64 << 10)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(MmapThresholdOption, thresholdBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its allocator behaves its own way and is left alone.
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
