using System.Globalization;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>
/// Writes a number of seconds left into a label as a time span, without making a string: the reset
/// timers change every second for as long as the menu is open.
/// </summary>
internal static class TimeLeftText
{
    /// <summary>Hours, minutes and seconds of the day part: 3725 s show as 01h 02m 05s; whole days are dropped.</summary>
    public const string DayFormat = @"hh\h\ mm\m\ ss\s";

    /// <summary>Whole days, hours and minutes: three days and four hours show as 3d 04h 00m.</summary>
    public const string WeekFormat = @"d\d\ hh\h\ mm\m";

    /// <summary>
    /// No reset is ever this far away: a count beyond it is the countdown's starting value before the
    /// server has said anything, which the player should not read as decades.
    /// </summary>
    public const int UnknownAfterSeconds = 366 * 24 * 3600;

    /// <summary>What a label shows while the time left is not known yet.</summary>
    public const string UnknownText = "--";

    /// <summary>
    /// Shows <paramref name="secondsLeft"/> in <paramref name="format"/>. Time already run out (a negative
    /// count) shows as zero rather than as a count without its sign; a count that is not known yet as "--".
    /// </summary>
    public static void Show(Label label, int secondsLeft, string format)
    {
        if (secondsLeft > UnknownAfterSeconds)
        {
            label.SetText(UnknownText);
            return;
        }

        var span = TimeSpan.FromSeconds(Math.Max(0, secondsLeft));
        Span<char> text = stackalloc char[32];
        if (span.TryFormat(text, out var written, format, CultureInfo.InvariantCulture))
        {
            label.SetText(text[..written]);
        }
        else
        {
            label.Text = span.ToString(format, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The same text as a string (for tests and logs).</summary>
    public static string Format(int secondsLeft, string format) =>
        secondsLeft > UnknownAfterSeconds ? UnknownText : TimeSpan.FromSeconds(Math.Max(0, secondsLeft)).ToString(format, CultureInfo.InvariantCulture);
}
