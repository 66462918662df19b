using System.Runtime.InteropServices;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), made before the window's GL context opens. It
/// starts a rasterising thread per core, each with its own bins and buffers; a portrait 2D game at
/// window size keeps two of them busy at most, and the rest only hold memory. The setting goes into
/// the C environment (where Mesa reads it), only when software GL was asked for, and never over a
/// value the user set.
/// </summary>
public static class SoftwareRasterizer
{
    /// <summary>Mesa's variable for the thread count.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Mesa's switch for software GL.</summary>
    public const string SoftwareVariable = "LIBGL_ALWAYS_SOFTWARE";

    /// <summary>Rasterising threads for the game's window.</summary>
    public const int Threads = 2;

    /// <summary>
    /// The thread count to set, given the two variables as the C environment holds them (null when
    /// unset): none unless software GL is switched on (as Mesa reads a yes: "1", "true", "yes", "y"),
    /// and none when the user chose a count.
    /// </summary>
    public static string? ThreadsToSet(string? software, string? userThreads)
    {
        if (userThreads != null || software == null)
        {
            return null;
        }

        return software.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "y" ? Threads.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Sets the thread count in the C environment when <see cref="ThreadsToSet"/> says so; the value set, or null.</summary>
    public static string? LimitThreads()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            string? value = ThreadsToSet(GetEnvironment(SoftwareVariable), GetEnvironment(ThreadsVariable));
            if (value == null)
            {
                return null;
            }

            // .NET's own environment is a copy C code never sees: the C library's is the one Mesa reads.
            return SetEnvironment(ThreadsVariable, value, 0) == 0 ? value : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private static string? GetEnvironment(string name)
    {
        nint value = GetEnv(name);
        return value == 0 ? null : Marshal.PtrToStringUTF8(value);
    }

    [DllImport("libc", EntryPoint = "getenv", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
