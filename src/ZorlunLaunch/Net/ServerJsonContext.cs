using System.Text.Json.Serialization;

namespace ZorlunLaunch.Net;

/// <summary>
/// Compile-time JSON metadata for every record the server sends. A new answer type is added here;
/// <see cref="ServerJson"/> refuses any type that is not listed, so nothing is ever read by reflection.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(NetworkResponse))]
[JsonSerializable(typeof(GameStartResponse))]
[JsonSerializable(typeof(GameEndResponse))]
[JsonSerializable(typeof(EndTutorialResponse))]
[JsonSerializable(typeof(ZorlunInfoResponse))]
[JsonSerializable(typeof(UpgradeResponse))]
[JsonSerializable(typeof(LeaderboardPlaceReponse))]
[JsonSerializable(typeof(List<LeaderboardProfile>))]
[JsonSerializable(typeof(MaintenanceCheckResponse))]
[JsonSerializable(typeof(MissionCheckResponse))]
[JsonSerializable(typeof(NetworkRequestsHandler.ErrorMessage))]
internal sealed partial class ServerJsonContext : JsonSerializerContext
{
}
