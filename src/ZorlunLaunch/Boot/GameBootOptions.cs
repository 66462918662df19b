using System.Globalization;

namespace ZorlunLaunch.Boot;

/// <summary>
/// The command-line options the game itself reads. Hosts pass their whole command line: options of
/// the host (window, screenshots, frame counts) are left for the host to check.
/// </summary>
public sealed record GameBootOptions
{
    public const string DataDirOption = "--data-dir";
    public const string SeedOption = "--seed";
    public const string PracticeOption = "--practice";
    public const string OfflineOption = "--offline";

    /// <summary>Where preferences, saves and logs go; null for the usual place.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random numbers, so a run can be replayed; null to seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Start in practice mode.</summary>
    public bool Practice { get; init; }

    /// <summary>Start with network requests off, whatever the game settings say.</summary>
    public bool Offline { get; init; }

    /// <summary>Reads the game's options; a missing or malformed value is an <see cref="ArgumentException"/> saying which.</summary>
    public static GameBootOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new GameBootOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case DataDirOption:
                    options = options with { DataDir = ValueAfter(args, ref i) };
                    break;
                case SeedOption:
                    string text = ValueAfter(args, ref i);
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        throw new ArgumentException($"{SeedOption} needs a whole number, got '{text}'.", nameof(args));
                    }

                    options = options with { Seed = seed };
                    break;
                case PracticeOption:
                    options = options with { Practice = true };
                    break;
                case OfflineOption:
                    options = options with { Offline = true };
                    break;
            }
        }

        return options;
    }

    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            throw new ArgumentException($"{option} needs a value.", nameof(args));
        }

        i++;
        return args[i];
    }
}
