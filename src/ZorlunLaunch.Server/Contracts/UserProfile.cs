/*
 * Holds the player's state under the exact JSON names sent; members are set at construction, and
 * numbers left unset go out as 0.
 */
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Server.Contracts;

/// <summary>The player's profile as the server sees it, sent as "user" with every character answer.</summary>
public sealed record UserProfile
{
    [JsonPropertyName("balance")]
    public int Balance { get; init; }

    /// <summary>
    /// Starts as an empty list, so a profile without items sends [] and not null.
    /// </summary>
    [JsonPropertyName("items")]
    public IReadOnlyList<int> Items { get; init; } = [];

    [JsonPropertyName("tutorial")]
    public bool Tutorial { get; init; }

    [JsonPropertyName("weeklyScore")]
    public int WeeklyScore { get; init; }

    [JsonPropertyName("game_played")]
    public int GamesPlayed { get; init; }

    [JsonPropertyName("game_played_this_week")]
    public int GamesPlayedWeek { get; init; }

    [JsonPropertyName("time_to_restart")]
    public int TimeToRestart { get; init; }

    [JsonPropertyName("time_to_restart_week")]
    public int TimeToRestartWeek { get; init; }

    /// <summary>
    /// The JSON names mix snake case and camel case, so each is spelled out and no naming policy is
    /// relied on.
    /// </summary>
    [JsonPropertyName("upgrade_level")]
    public int UpgradeLevel { get; init; }
}
