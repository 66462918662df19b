using System.Globalization;

namespace ZorlunLaunch.Net;

/// <summary>
/// Asks the mission service whether a character is away on a mission: a plain GET of the complete
/// address base + "zorlun/on-mission/{number}/{type}", so no headers and no arguments go with it.
/// </summary>
public sealed class MissionCheckRequest : NetworkRequest<MissionCheckResponse>
{
    /// <param name="number">The character's number, as in Quibb #24.</param>
    /// <param name="type">The character's kind in lower case, such as quibb.</param>
    public MissionCheckRequest(int number, string type)
        : this(number, type, ServerSettings.Current.MissionEndpoint)
    {
    }

    /// <param name="missionEndpoint">The mission service's base address (a trailing slash is added when missing).</param>
    public MissionCheckRequest(int number, string type, string missionEndpoint)
        : base(Address(number, type, missionEndpoint))
    {
        RequestType = NetworkRequestType.GET;
    }

    private static string Address(int number, string type, string missionEndpoint)
    {
        ArgumentNullException.ThrowIfNull(missionEndpoint);
        var baseAddress = missionEndpoint.EndsWith('/') ? missionEndpoint : missionEndpoint + "/";
        return baseAddress + "zorlun/on-mission/" + number.ToString(CultureInfo.InvariantCulture) + "/" + PathSegment(type);
    }
}
