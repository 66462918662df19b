using System.Globalization;

namespace ZorlunLaunch.Server.Calendar;

/// <summary>
/// The race calendar in UTC: a day restarts at 00:00, a week on Monday at 00:00. Keys name a day or a
/// week in the store ("2026-12-25", and the week by its Monday, "2026-12-21").
/// </summary>
public readonly record struct GameCalendar(DateTimeOffset Now)
{
    public DateTimeOffset DayStart => new(Now.UtcDateTime.Date, TimeSpan.Zero);

    public DateTimeOffset NextDay => DayStart.AddDays(1);

    public DateTimeOffset WeekStart => DayStart.AddDays(-(((int)DayStart.DayOfWeek + 6) % 7));

    public DateTimeOffset NextWeek => WeekStart.AddDays(7);

    // The keys of the day last asked for: every request of a day names the same two, made once.
    private static volatile Keys? s_keys;

    public string DayKey => KeysOfToday().Day;

    public string WeekKey => KeysOfToday().Week;

    /// <summary>Whole seconds to the day's restart, rounded up and at least 1.</summary>
    public int SecondsToNextDay => SecondsUntil(NextDay);

    /// <summary>Whole seconds to the week's restart, rounded up and at least 1.</summary>
    public int SecondsToNextWeek => SecondsUntil(NextWeek);

    public static GameCalendar At(TimeProvider time) => new(time.GetUtcNow());

    private Keys KeysOfToday()
    {
        var day = DayStart;
        var keys = s_keys;
        if (keys is null || keys.DayStart != day)
        {
            keys = new Keys(
                day,
                day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                WeekStart.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            s_keys = keys;
        }

        return keys;
    }

    private sealed record Keys(DateTimeOffset DayStart, string Day, string Week);

    public int SecondsUntil(DateTimeOffset moment) =>
        (int)Math.Clamp(Math.Ceiling((moment - Now).TotalSeconds), 1, int.MaxValue);
}
