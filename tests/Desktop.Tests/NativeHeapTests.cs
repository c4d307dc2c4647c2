using FrostyKitchen.Desktop;

namespace Desktop.Tests;

public sealed class NativeHeapTests
{
    // Bound by name at run time: a wrong library or symbol name would silently leave the allocator as it was.
    [Fact]
    public void On_linux_the_c_library_takes_the_large_block_setting()
    {
        bool glibc = OperatingSystem.IsLinux() && File.Exists("/etc/ld.so.cache") && !File.Exists("/lib/ld-musl-x86_64.so.1");
        Assert.Equal(glibc, NativeHeap.ReturnLargeBlocks());
    }
}
