using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>Every record of the game posted on the bus, in delivery order, with the game time (except the per-frame clock).</summary>
public sealed class PostRecorder : BusRecorder
{
    public PostRecorder()
        : base(typeof(TimeUpdateEvent))
    {
    }

    public int IndexOf<T>(int from = 0)
    {
        for (int i = from; i < All.Count; i++)
        {
            if (All[i].Record is T)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The names of the record types posted from <paramref name="from"/> on, in order.</summary>
    public List<string> NamesFrom(int from) => All.Skip(from).Select(p => p.Record.GetType().Name).ToList();
}
