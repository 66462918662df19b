/*
 * Answers a game start with the list of tap targets, the game's id, the day's game count and the
 * profile.
 */
using System.Text.Json.Serialization;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Server.Contracts;

public sealed record GameStartResponse(
    [property: JsonPropertyName("game_settings")] IReadOnlyList<TapInputData> GameSettings,
    [property: JsonPropertyName("game_id")] string GameId,
    [property: JsonPropertyName("games_today")] int GamesToday,
    [property: JsonPropertyName("user")] UserProfile User);
