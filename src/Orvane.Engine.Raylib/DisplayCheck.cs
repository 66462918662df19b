using System.Globalization;
using System.Net.Sockets;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Checks, before the window opens, that a local X display can be reached: Raylib cannot be trusted to
/// fail cleanly without one, so the game says what is missing instead. Displays on other hosts are left
/// for the window system to try.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display: DISPLAY is not set (start an X server, or use --headless)";
        }

        int? number = LocalDisplayNumber(display);
        if (number == null)
        {
            return null;
        }

        string path = $"/tmp/.X11-unix/X{number}";
        return CanConnect(path) || CanConnect("\0" + path)
            ? null
            : $"no display: the X server for DISPLAY={display} does not answer at {path}";
    }

    /// <summary>
    /// The display number of a local display name (":0", ":99.0", "unix:1"), or null for a display on
    /// another host or a name that is not an X display name.
    /// </summary>
    public static int? LocalDisplayNumber(string display)
    {
        ArgumentNullException.ThrowIfNull(display);
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        string host = display[..colon];
        if (host.Length != 0 && host != "unix")
        {
            return null;
        }

        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string digits = dot >= 0 ? rest[..dot] : rest;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : null;
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
