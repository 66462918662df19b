using System.Globalization;
using System.Text.RegularExpressions;

namespace ZorlunLaunch.Identity;

/// <summary>
/// What a character's name tells: its kind (the leading word) and its number (the first run of digits),
/// as in Quibb #24. The game reads names the server sends leniently and logs what it cannot read; the
/// server only accepts names in the one well-formed shape.
/// </summary>
public static partial class ZorlunName
{
    /// <summary>The log line for an absent or empty name.</summary>
    public const string EmptyNameError = "Zorlun name is empty";

    /// <summary>
    /// The kind named by the name's leading text. Everything up to the last blank of the first line must
    /// be a kind's name in its exact letter case (or its number); otherwise Quibb, with the reason in
    /// <paramref name="error"/> (null when there is nothing to log).
    /// </summary>
    public static ZorlunType GetKind(string? name, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(name))
        {
            error = EmptyNameError;
            return ZorlunType.Quibb;
        }

        var match = LeadingWords().Match(name);
        if (!match.Success)
        {
            // A name without any blank carries no kind; the server never sends one, so no log.
            return ZorlunType.Quibb;
        }

        // The whole match, trailing blank included, is what gets parsed and what the log shows.
        var text = match.Value;
        if (TryParseKind(text, out var kind))
        {
            return kind;
        }

        error = "Failed to parse string " + text + " to ZorlunType enum";
        return ZorlunType.Quibb;
    }

    /// <summary>
    /// The first run of digits in the name, or 0 when there is none (no error) or it does not fit an int
    /// or the name is empty (with the reason in <paramref name="error"/>).
    /// </summary>
    public static int GetNumber(string? name, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(name))
        {
            error = EmptyNameError;
            return 0;
        }

        var match = Digits().Match(name);
        if (!match.Success)
        {
            return 0;
        }

        if (int.TryParse(match.ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        error = "Failed to parse number " + match.Value + " of zorlun name " + name;
        return 0;
    }

    /// <summary>
    /// Reads a name in its one well-formed shape: a kind's exact name, one blank, # and a number from 0
    /// to 999999999 without leading zeros ("Quibb #24").
    /// </summary>
    public static bool TryParse(string? name, out ZorlunType kind, out int number)
    {
        kind = ZorlunType.Quibb;
        number = 0;
        if (name is null || name.Length > 32)
        {
            return false;
        }

        var match = WellFormed().Match(name);
        if (!match.Success
            || !TryParseKind(match.Groups[1].Value, out kind)
            || !int.TryParse(match.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out number))
        {
            kind = ZorlunType.Quibb;
            number = 0;
            return false;
        }

        return true;
    }

    /// <summary>The well-formed name of a kind and number, such as Quibb #24.</summary>
    public static string Format(ZorlunType kind, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"{kind} #{number}");

    // Surrounding white space is ignored, letter case must match, and a kind's number is accepted.
    // Enum parsing would also take comma lists (flag combinations) and numbers that name no kind;
    // neither is a kind, so both count as a failed parse.
    private static bool TryParseKind(string text, out ZorlunType kind)
    {
        if (text.Contains(',') || !Enum.TryParse(text, ignoreCase: false, out kind) || !Enum.IsDefined(kind))
        {
            kind = ZorlunType.Quibb;
            return false;
        }

        return true;
    }

    [GeneratedRegex(@"(.*)\s")]
    private static partial Regex LeadingWords();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [GeneratedRegex(@"^(Quibb|Zintra|Mottle|Fennow|Pellam|Trosk|Ulmara) #(0|[1-9][0-9]{0,8})$", RegexOptions.CultureInvariant)]
    private static partial Regex WellFormed();
}
