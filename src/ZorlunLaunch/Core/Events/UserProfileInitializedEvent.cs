using ZorlunLaunch.Net;

namespace ZorlunLaunch.Core.Events;

/// <summary>The session is initialised with the player's profile.</summary>
public readonly record struct UserProfileInitializedEvent(UserProfile UserProfile);
