namespace ZorlunLaunch.Net;

/// <summary>Tells the server the first-flight tutorial is done.</summary>
public sealed class EndTutorialRequest : NetworkRequest<EndTutorialResponse>
{
    public EndTutorialRequest(string zorlunId)
        : base("tutorial/" + PathSegment(zorlunId))
    {
    }
}
