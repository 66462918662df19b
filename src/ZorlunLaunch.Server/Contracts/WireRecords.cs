/*
 * Defines the JSON bodies the server sends, with every member's wire name fixed by an attribute so
 * that a C# rename leaves the format alone. Most answers about a player nest the same profile
 * under "user". ServerJsonContext lists the types that are serialized directly, and a new answer
 * type needs an entry there too.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Contracts;

// What passes to the game, member for member as the game reads it. Separate from the store's rows.

/// <summary>Every failure: {"error": text}.</summary>
public sealed record ErrorBody([property: JsonPropertyName("error")] string Error);

/// <summary>The player's profile as the server sees it, sent as "user" with every character answer.</summary>
public sealed record UserProfile
{
    [JsonPropertyName("balance")]
    public int Balance { get; init; }

    /// <summary>
    /// Record equality compares this member with the list's own Equals, so two profiles holding
    /// equal items in separate arrays are not equal.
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

    /// <summary>
    /// Separate from the weekly value below, as the day and the week restart at different moments.
    /// </summary>
    [JsonPropertyName("time_to_restart")]
    public int TimeToRestart { get; init; }

    [JsonPropertyName("time_to_restart_week")]
    public int TimeToRestartWeek { get; init; }

    [JsonPropertyName("upgrade_level")]
    public int UpgradeLevel { get; init; }
}

/// <summary>
/// Nested in both the character answer and each leaderboard row, so a change here reaches both.
/// </summary>
public sealed record ZorlunProfile(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("image")] string Image,
    [property: JsonPropertyName("animation_url")] string Animation);

/// <summary>
/// The smallest player answer: the profile and nothing beside it.
/// </summary>
public sealed record ProfileResponse([property: JsonPropertyName("user")] UserProfile User);

/// <summary>
/// The character's looks and the player's progress stay separate objects, under "zorlun" and
/// "user".
/// </summary>
public sealed record ZorlunInfoResponse(
    [property: JsonPropertyName("zorlun")] ZorlunProfile Zorlun,
    [property: JsonPropertyName("user")] UserProfile User);

/// <summary>
/// The targets travel as an array of TapInputData, whose own JSON shape is therefore part of this
/// answer.
/// </summary>
public sealed record GameStartResponse(
    [property: JsonPropertyName("game_settings")] IReadOnlyList<TapInputData> GameSettings,
    [property: JsonPropertyName("game_id")] string GameId,
    [property: JsonPropertyName("games_today")] int GamesToday,
    [property: JsonPropertyName("user")] UserProfile User);

/// <summary>
/// The two scores are sent apart, with no total.
/// </summary>
public sealed record GameEndResponse(
    [property: JsonPropertyName("fly_score")] int FlyScore,
    [property: JsonPropertyName("landing_score")] int LandingScore,
    [property: JsonPropertyName("money_earned")] int MoneyEarned,
    [property: JsonPropertyName("user")] UserProfile User);

/// <summary>
/// The type's spelling does not reach the wire; only the attribute names do.
/// </summary>
public sealed record LeaderboardPlaceReponse(
    [property: JsonPropertyName("place_in_leader")] long Place,
    [property: JsonPropertyName("user")] UserProfile User);

/// <summary>
/// Sent as a bare JSON array of rows, the form registered in ServerJsonContext.
/// </summary>
public sealed record LeaderboardProfile(
    [property: JsonPropertyName("place")] long Place,
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("playedGames")] int GamesPlayed,
    [property: JsonPropertyName("zorlunInfo")] ZorlunProfile ZorlunProfile);

/// <summary>
/// A null end is written as null and not left out, since ServerJsonContext sets no ignore
/// condition.
/// </summary>
public sealed record MaintenanceCheckResponse(
    [property: JsonPropertyName("maintenance")] bool Maintenance,
    [property: JsonPropertyName("maintenance_ends")] int? MaintenanceTime);

public sealed record MissionCheckResponse([property: JsonPropertyName("on_mission")] bool OnMission);

public sealed record HealthResponse(
    [property: JsonPropertyName("service")] string Service,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("version")] string Version);

/// <summary>The line `mint` prints.</summary>
public sealed record MintedLine(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("code")] string Code);
