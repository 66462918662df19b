namespace ZorlunLaunch.Net;

/// <summary>Asks whether maintenance is running and when it ends.</summary>
public sealed class MaintenanceCheckRequest : NetworkRequest<MaintenanceCheckResponse>
{
    public MaintenanceCheckRequest()
        : base("maintenance")
    {
        // Asked again freely; the server answers the same.
        Idempotent = true;
    }
}
