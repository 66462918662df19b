using System.Runtime.CompilerServices;
using Tessaro;

namespace ZorlunLaunch.Net;

/// <summary>
/// Posts a record that goes out again and again (the reset countdowns, once a second for the whole
/// run) through one boxed copy whose value is rewritten before each post, so the bus's boxing costs
/// nothing per post. Only for posts made outside any delivery (from a routine), which are delivered
/// before <see cref="Post"/> returns; handlers receive copies, so none of them keeps the box.
/// </summary>
internal sealed class ReusedPost<T>
    where T : struct
{
    private object? _box;

    public void Post(T record)
    {
        if (_box == null)
        {
            _box = record;
        }
        else
        {
            Unsafe.Unbox<T>(_box) = record;
        }

        OrvaneEventBus.Post(_box);
    }
}
