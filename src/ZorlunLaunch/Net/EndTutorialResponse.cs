namespace ZorlunLaunch.Net;

/// <summary>Answer to the finished tutorial: only the updated profile.</summary>
public sealed record EndTutorialResponse : NetworkResponse;
