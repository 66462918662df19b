namespace ZorlunLaunch.Net;

/// <summary>Buys the next rocket part; the server takes the price from the balance.</summary>
public sealed class UpgradeRequest : NetworkRequest<UpgradeResponse>
{
    public UpgradeRequest(string zorlunId)
        : base("upgrade/" + PathSegment(zorlunId))
    {
    }
}
