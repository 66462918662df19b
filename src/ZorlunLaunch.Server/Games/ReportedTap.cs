namespace ZorlunLaunch.Server.Games;

/// <summary>One touch as the game reports it: "Success", "TapPercente" (the game's own quality, only compared) and "time".</summary>
public readonly record struct ReportedTap(bool Success, float TapPercente, float Time);
