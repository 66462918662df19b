using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>The character's speech display.</summary>
public partial class ZorlunMessege : Component
{
    /// <summary>Kind of message container; picks the sound it plays.</summary>
    public enum MessageType
    {
        Normal = 0,
        Countdown = 1,
        Tap = 2,
    }
}
