using System.Runtime.InteropServices;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// The C heap's settings for a window: software GL keeps every texture in the C heap, and glibc by
/// default raises its threshold for mapping large blocks each time one is freed, after which freed
/// pages of textures and upload buffers stay in the process. A fixed threshold hands every large
/// block back to the system when it is freed; and the rasterizer's threads share a few heaps rather
/// than each keeping one with its own free pages. Set before any window or thread exists.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Blocks of this size or more get pages of their own (glibc's own starting threshold is 128 KiB).</summary>
    public const int LargeBlockBytes = 1 << 20;

    /// <summary>Heaps the C library keeps for threads that allocate at once: software GL runs a rasterizer thread per core.</summary>
    public const int Arenas = 2;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD in malloc.h
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Applies the setting; false where the C library is not glibc (nothing to do there).</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            // Each thread heap keeps what was freed in it; a few shared ones keep far less.
            return Mallopt(MmapThreshold, LargeBlockBytes) == 1 & Mallopt(ArenaMax, Arenas) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands the C heap's free pages back to the system (the upload buffers' and the start-up's); false where there is no glibc.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallocTrim(0) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Mallopt(int parameter, int value);
}
