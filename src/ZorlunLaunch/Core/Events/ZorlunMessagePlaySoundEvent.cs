using ZorlunLaunch.UI;

namespace ZorlunLaunch.Core.Events;

/// <summary>A message container became active; its kind picks the sound.</summary>
public readonly record struct ZorlunMessagePlaySoundEvent(ZorlunMessege.MessageType MessageType);
