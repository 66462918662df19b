namespace ZorlunLaunch.Net;

/// <summary>Answer to a purchase: only the updated profile.</summary>
public sealed record UpgradeResponse : NetworkResponse;
