using ZorlunLaunch.Net;

namespace ZorlunLaunch.Core.Events;

/// <summary>A server answer brought a fresh player profile.</summary>
public readonly record struct UserProfileUpdatedEvent(UserProfile UserProfile);
