using System.Text.Json.Serialization;

namespace ZorlunLaunch.Foundation;

public sealed partial class GameSettings
{
    /// <summary>The designer's switches as written in GameSettings.json; never changed by the game.</summary>
    public sealed class Switches
    {
        /// <summary>Server play is possible at all; race mode needs it.</summary>
        [JsonPropertyName("_useNetworkRequests")]
        public bool UseNetworkRequests { get; init; }

        public bool ScanQRInEditor { get; init; } = true;

        public bool UseReleaseNetworkEndpoint { get; init; } = true;

        public bool UseLocalhostAsDebug { get; init; }
    }
}
