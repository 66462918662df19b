using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Orvane.Engine.Core;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Sends Raylib's own log lines to the engine's log, prefixed "raylib: ". Raylib hands over a printf
/// format and its argument list; on Linux and macOS the C library formats it once into a fixed buffer
/// (a long line is cut, never overrun). Elsewhere only the format text is logged, which is still
/// readable. Debug and trace chatter is dropped by the level set here.
/// </summary>
public static unsafe partial class RaylibLog
{
    /// <summary>Longest line kept, in bytes; the rest is cut.</summary>
    public const int MaxLineBytes = 1024;

    private static bool _installed;

    /// <summary>Lines seen since the last call to <see cref="Install"/> (tests check the bridge works).</summary>
    public static int LinesForwarded { get; private set; }

    /// <summary>Points Raylib's log at ours; call before the window opens so its start-up lines come too.</summary>
    public static void Install(TraceLogLevel level = TraceLogLevel.Info)
    {
        LinesForwarded = 0;
        Raylib_cs.Raylib.SetTraceLogLevel(level);
        if (!_installed)
        {
            Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
            _installed = true;
        }
    }

    /// <summary>Raylib's level as one of ours: warnings stay warnings, errors and fatal lines are errors.</summary>
    public static LogLevel ToLogLevel(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    /// <summary>Raised for every Raylib line after it was logged (the host watches for files Raylib writes on its own).</summary>
    public static event Action<string>? LineForwarded;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        // An exception must never cross back into native code: it would take the process down.
        try
        {
            string message = Format(format, args);
            LinesForwarded++;
            Log.Write(ToLogLevel(level), "raylib: " + message);
            LineForwarded?.Invoke(message);
        }
        catch (Exception)
        {
            // Nothing sensible to do: the log itself failed.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
        {
            return string.Empty;
        }

        if (args != null && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            // One formatting pass only: an argument list can be read once.
            byte* buffer = stackalloc byte[MaxLineBytes];
            int written = OperatingSystem.IsLinux()
                ? LinuxFormat(buffer, MaxLineBytes, format, args)
                : MacFormat(buffer, MaxLineBytes, format, args);
            if (written >= 0)
            {
                int length = Math.Min(written, MaxLineBytes - 1);
                return Encoding.UTF8.GetString(buffer, length);
            }
        }

        return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libSystem.dylib", EntryPoint = "vsnprintf")]
    private static partial int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
