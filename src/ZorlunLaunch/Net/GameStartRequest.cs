namespace ZorlunLaunch.Net;

/// <summary>Starts a server game for the character on this device; the answer carries the flight's targets.</summary>
public sealed class GameStartRequest : NetworkRequest<GameStartResponse>
{
    public GameStartRequest(string zorlunId, string deviceId)
        : base("start/" + PathSegment(zorlunId) + "/" + PathSegment(deviceId))
    {
    }
}
