using System.Text.Json.Serialization;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Server.Contracts;

[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(ProfileResponse))]
[JsonSerializable(typeof(ZorlunInfoResponse))]
[JsonSerializable(typeof(GameStartResponse))]
[JsonSerializable(typeof(GameEndResponse))]
[JsonSerializable(typeof(LeaderboardPlaceReponse))]
[JsonSerializable(typeof(IReadOnlyList<LeaderboardProfile>))]
[JsonSerializable(typeof(MaintenanceCheckResponse))]
[JsonSerializable(typeof(MissionCheckResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(MintedLine))]
[JsonSerializable(typeof(List<TapInputData>))]
public sealed partial class ServerJsonContext : JsonSerializerContext;
