namespace ZorlunLaunch.Net;

/// <summary>Asks for the character and the player's profile.</summary>
public sealed class ZorlunInfoRequest : NetworkRequest<ZorlunInfoResponse>
{
    public ZorlunInfoRequest(string zorlunId, string deviceId)
        : base("zorlun/" + PathSegment(zorlunId) + "/" + PathSegment(deviceId))
    {
        // Asked again freely; the server answers the same.
        Idempotent = true;
    }
}
