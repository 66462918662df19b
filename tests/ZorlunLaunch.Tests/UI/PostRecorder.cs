using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.UI;

/// <summary>Lists every record posted, in order, with the game time of each post (except the per-frame clock).</summary>
public sealed class PostRecorder : BusRecorder
{
    public PostRecorder()
        : base(typeof(TimeUpdateEvent))
    {
    }
}
