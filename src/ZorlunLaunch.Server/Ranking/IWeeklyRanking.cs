namespace ZorlunLaunch.Server.Ranking;

/// <summary>
/// The weekly ranking of characters: higher weekly score first; among equal scores, the character that
/// reached its score first ranks higher (then the id, so places are strict). Places start at 1.
/// Implementations answer a place in O(log n) at any rank.
/// </summary>
public interface IWeeklyRanking
{
    /// <summary>Sets a character's weekly total for the week; <paramref name="reachedAt"/> is when it reached it.</summary>
    Task SetScoreAsync(string weekKey, string characterId, long weeklyScore, DateTimeOffset reachedAt, CancellationToken ct = default);

    /// <summary>The character's place in the week (1 = first), or null when it has no score that week.</summary>
    Task<long?> GetPlaceAsync(string weekKey, string characterId, CancellationToken ct = default);

    /// <summary>How many characters have a score that week.</summary>
    Task<long> CountAsync(string weekKey, CancellationToken ct = default);

    /// <summary>The first <paramref name="count"/> entries of the week, best first.</summary>
    Task<IReadOnlyList<RankedEntry>> TopAsync(string weekKey, int count, CancellationToken ct = default);

    /// <summary>Replaces the week's ranking with these entries.</summary>
    Task RebuildAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default);

    /// <summary>
    /// Brings the week's ranking up to these entries without taking anything away: an entry is set only
    /// where it ranks higher than what the ranking holds for that character (a weekly total only grows),
    /// so a newer score that another process set in the meantime stays. Safe while other processes write
    /// (start-up from the database, catching up after a failed update).
    /// </summary>
    /// <returns>How many entries the ranking cannot hold (outside its bounds) and left out.</returns>
    Task<int> MergeAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default);
}

/// <summary>One character's standing in a week; <see cref="Place"/> is 0 when not yet known (as an input).</summary>
public readonly record struct RankedEntry(string CharacterId, long Score, DateTimeOffset ReachedAt, long Place = 0);
