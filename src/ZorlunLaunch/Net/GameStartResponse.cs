using System.Text.Json.Serialization;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Net;

/// <summary>A started server game: its id, the flight's targets and today's launch count.</summary>
public sealed record GameStartResponse : NetworkResponse
{
    /// <summary>The flight's targets in the order they are shown.</summary>
    [JsonPropertyName("game_settings")]
    public List<TapInputData>? TapInputData { get; init; }

    [JsonPropertyName("game_id")]
    public string? GameId { get; init; }

    [JsonPropertyName("games_today")]
    public int GamesToday { get; init; }
}
