namespace ZorlunLaunch.Net;

/// <summary>HTTP method of a request.</summary>
public enum NetworkRequestType
{
    POST = 0,
    GET = 1,
}
