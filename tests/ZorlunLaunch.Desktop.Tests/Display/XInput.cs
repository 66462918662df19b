using System.Diagnostics;

namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>
/// Synthetic X input through xdotool (the XTest extension): the pointer, its buttons, keys and focus,
/// as the X server delivers a player's own, on the tests' display.
/// </summary>
public static class XInput
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(20);

    public const string WhyUnavailable = "No synthetic X input: xdotool is not installed (apt-get install xdotool), or there is no X display.";

    /// <summary>Whether xdotool can be run here (with a display to run it on).</summary>
    public static bool CanRun => XvfbDisplay.CanRun && Find() != null;

    /// <summary>Runs one xdotool command and returns what it printed; a failed command fails the test.</summary>
    public static string Run(params string[] args) => RunOn(null, args);

    /// <summary>Runs one xdotool command on <paramref name="display"/> (null: the tests' own display).</summary>
    public static string RunOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Find() ?? throw new InvalidOperationException(WhyUnavailable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandLimit))
        {
            process.Kill();
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} did not finish within {CommandLimit.TotalSeconds} s.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        }

        return output.Result.Trim();
    }

    /// <summary>The X id of the first window a search finds, waiting for it to appear.</summary>
    public static string Window(params string[] search)
    {
        string found = Run(["search", "--sync", .. search]);
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>The display's root window: focusing it takes focus away from every window.</summary>
    public static string RootWindow() => Run("search", "--maxdepth", "0", "--name", string.Empty).Split('\n')[0];

    /// <summary>Width and height of a window as the X server has it.</summary>
    public static (int Width, int Height) Size(string window)
    {
        foreach (string line in Run("getwindowgeometry", window).Split('\n'))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("Geometry: ", StringComparison.Ordinal))
            {
                string[] parts = trimmed["Geometry: ".Length..].Split('x');
                return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        throw new InvalidOperationException($"xdotool gave no geometry for window {window}.");
    }

    /// <summary>Width and height of the display.</summary>
    public static (int Width, int Height) DisplaySize()
    {
        string[] parts = Run("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string? Find()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string candidate = Path.Combine(dir, "xdotool");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>A test that drives a window with synthetic X input; skipped, saying why, where it cannot.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!XInput.CanRun)
        {
            Skip = XInput.WhyUnavailable;
        }
    }
}
