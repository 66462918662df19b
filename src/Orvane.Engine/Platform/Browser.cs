using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Opens web pages (privacy policy, portal, store page) in the player's browser. Only absolute http
/// and https addresses are opened, and never through a shell: the system's opener (xdg-open, open or
/// explorer) is started directly with the address as its one argument. Anything else is refused with
/// a log line.
/// </summary>
public static class Browser
{
    private static readonly Func<ProcessStartInfo, bool> DefaultLauncher = StartProcess;

    /// <summary>Starts the opener; tests put a recorder here so no browser opens.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLauncher;

    /// <summary>Opens <paramref name="url"/>; false (logged) when refused or when the opener could not start.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryGetWebAddress(url, out var address))
        {
            Log.Warning($"Refused to open '{url}' in the browser: only http and https addresses are opened");
            return false;
        }

        var startInfo = CreateStartInfo(address);
        try
        {
            if (Launcher(startInfo))
            {
                return true;
            }

            Log.Error($"Could not open {address} in the browser: {startInfo.FileName} did not start");
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Error($"Could not open {address} in the browser: {exception.Message}");
        }

        return false;
    }

    /// <summary>
    /// Opens a page shipped with the program (an existing file, by its full path) the same way; false
    /// (logged) when the file is missing or the opener could not start.
    /// </summary>
    public static bool OpenFile(string fullPath)
    {
        if (!Path.IsPathFullyQualified(fullPath) || !File.Exists(fullPath))
        {
            Log.Warning($"Refused to open '{fullPath}' in the browser: no such file");
            return false;
        }

        var address = new Uri(fullPath);
        var startInfo = CreateStartInfo(address);
        try
        {
            if (Launcher(startInfo))
            {
                return true;
            }

            Log.Error($"Could not open {address} in the browser: {startInfo.FileName} did not start");
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Error($"Could not open {address} in the browser: {exception.Message}");
        }

        return false;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http(s) address with a host and nothing odd in it.</summary>
    public static bool TryGetWebAddress(string? url, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrEmpty(url) || url.Length > 4096)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host)
            || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <summary>The opener of this system, with the address as its single argument and no shell.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var startInfo = new ProcessStartInfo(opener) { UseShellExecute = false };
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        return startInfo;
    }

    public static void ResetForTests() => Launcher = DefaultLauncher;

    private static bool StartProcess(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
        return process != null;
    }
}
