using System.Text.Json.Serialization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Net;

/// <summary>Runs every request to the game server and reports each outcome to its caller and the game.</summary>
public partial class NetworkRequestsHandler : Component
{
    /// <summary>The body of an error answer: {"error": text}.</summary>
    public sealed record ErrorMessage
    {
        [JsonPropertyName("error")]
        public string? Error { get; init; }
    }
}
