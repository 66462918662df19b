using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>
/// The server's view of the player, carried under "user" by any answer: the server writes it, the game
/// reads it. The session builds one locally for practice mode and the shop for an offline purchase.
/// </summary>
public sealed record UserProfile
{
    /// <summary>Money on the account.</summary>
    [JsonPropertyName("balance")]
    public int Balance { get; init; }

    /// <summary>Items the server lists for the account; the game does not read them.</summary>
    [JsonPropertyName("items")]
    public List<int>? Items { get; init; }

    /// <summary>Whether the first-flight tutorial is done.</summary>
    [JsonPropertyName("tutorial")]
    public bool Tutorial { get; init; }

    [JsonPropertyName("weeklyScore")]
    public int WeeklyScore { get; init; }

    /// <summary>Launches today.</summary>
    [JsonPropertyName("game_played")]
    public int GamesPlayed { get; init; }

    /// <summary>Launches this week.</summary>
    [JsonPropertyName("game_played_this_week")]
    public int GamesPlayedWeek { get; init; }

    /// <summary>Seconds until the daily reset.</summary>
    [JsonPropertyName("time_to_restart")]
    public int TimeToRestart { get; init; }

    /// <summary>Seconds until the weekly reset.</summary>
    [JsonPropertyName("time_to_restart_week")]
    public int TimeToRestartWeek { get; init; }

    /// <summary>Upgrades bought, i.e. modules added on top of the starting rocket.</summary>
    [JsonPropertyName("upgrade_level")]
    public int UpgradeLevel { get; init; }
}
