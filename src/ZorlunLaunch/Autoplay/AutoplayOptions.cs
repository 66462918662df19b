using System.Globalization;

namespace ZorlunLaunch.Autoplay;

/// <summary>
/// The bot's options on the command line: <c>--autoplay N</c> flights, touching each target
/// once the fraction <c>--bot-quality Q</c> of its window has passed (0.8 unless given), and beside the
/// K-th target instead with <c>--bot-miss K</c>. The landing is steered upright, or to about T degrees
/// (positive leans left, as the capsule turns) with <c>--bot-tilt T</c>. In race mode it buys an upgrade
/// whenever it can afford one, unless <c>--bot-no-buy</c>. Other options are left for the host and the game.
/// </summary>
public sealed record AutoplayOptions
{
    public const string AutoplayOption = "--autoplay";
    public const string QualityOption = "--bot-quality";
    public const string MissOption = "--bot-miss";
    public const string TiltOption = "--bot-tilt";
    public const string NoBuyOption = "--bot-no-buy";
    public const float DefaultQuality = 0.8f;

    /// <summary>The largest lean the bot may be asked to land at, in degrees either way.</summary>
    public const float MaxTilt = 90f;

    /// <summary>How many flights to play; 0 when autoplay is off.</summary>
    public int Flights { get; init; }

    /// <summary>The fraction of a target's window the bot waits for before touching it.</summary>
    public float Quality { get; init; } = DefaultQuality;

    /// <summary>The target (counted from 1 over the whole run) the bot touches beside; null to touch every one.</summary>
    public int? MissAt { get; init; }

    /// <summary>The angle in degrees the bot steers the capsule to for touchdown; 0 lands upright.</summary>
    public float Tilt { get; init; }

    /// <summary>In race mode the bot buys an upgrade whenever it can afford one, unless this is set (then only the one the purchase lesson asks for).</summary>
    public bool NoBuy { get; init; }

    public bool Enabled => Flights > 0;

    /// <summary>Reads the bot's options; a missing or malformed value is an <see cref="ArgumentException"/> saying which.</summary>
    public static AutoplayOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new AutoplayOptions();
        bool botOption = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case AutoplayOption:
                    int flights = WholeNumber(args, ref i);
                    if (flights < 1)
                    {
                        throw new ArgumentException($"{AutoplayOption} needs a number of flights of 1 or more, got {flights}.", nameof(args));
                    }

                    options = options with { Flights = flights };
                    break;
                case QualityOption:
                    string text = ValueAfter(args, ref i);
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float quality) || !(quality >= 0f && quality <= 1f))
                    {
                        throw new ArgumentException($"{QualityOption} needs a fraction of the window from 0 to 1, got '{text}'.", nameof(args));
                    }

                    options = options with { Quality = quality };
                    botOption = true;
                    break;
                case MissOption:
                    int miss = WholeNumber(args, ref i);
                    if (miss < 1)
                    {
                        throw new ArgumentException($"{MissOption} counts targets from 1, got {miss}.", nameof(args));
                    }

                    options = options with { MissAt = miss };
                    botOption = true;
                    break;
                case TiltOption:
                    string tiltText = ValueAfter(args, ref i);
                    if (!float.TryParse(tiltText, NumberStyles.Float, CultureInfo.InvariantCulture, out float tilt) || !(MathF.Abs(tilt) <= MaxTilt))
                    {
                        throw new ArgumentException($"{TiltOption} needs an angle in degrees from -{MaxTilt:0} to {MaxTilt:0}, got '{tiltText}'.", nameof(args));
                    }

                    options = options with { Tilt = tilt };
                    botOption = true;
                    break;
                case NoBuyOption:
                    options = options with { NoBuy = true };
                    botOption = true;
                    break;
            }
        }

        if (botOption && !options.Enabled)
        {
            throw new ArgumentException($"{QualityOption}, {MissOption}, {TiltOption} and {NoBuyOption} steer the bot; give {AutoplayOption} N too.", nameof(args));
        }

        return options;
    }

    private static int WholeNumber(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string text = ValueAfter(args, ref i);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new ArgumentException($"{option} needs a whole number, got '{text}'.", nameof(args));
        }

        return value;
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
