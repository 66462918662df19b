namespace Orvane.Engine.Core;

/// <summary>
/// The callbacks of one frame phase, kept sorted by order (then by when they were added). Adding or
/// removing copies the array, so a call may add or remove callbacks while the phase runs; the change
/// takes effect from the next run. Each callback is guarded: one failure is logged and the rest run.
/// </summary>
internal sealed class FrameHook
{
    private Entry[] _entries = [];

    public int Count => _entries.Length;

    public void Add(Action callback, int order)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Entry(callback, order);
        var entries = new Entry[_entries.Length + 1];
        var at = _entries.Length;
        while (at > 0 && _entries[at - 1].Order > order)
        {
            at--;
        }

        Array.Copy(_entries, entries, at);
        entries[at] = entry;
        Array.Copy(_entries, at, entries, at + 1, _entries.Length - at);
        _entries = entries;
    }

    public void Remove(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        // Remove the last one added, as events do.
        for (var i = _entries.Length - 1; i >= 0; i--)
        {
            if (_entries[i].Callback == callback)
            {
                var entries = new Entry[_entries.Length - 1];
                Array.Copy(_entries, entries, i);
                Array.Copy(_entries, i + 1, entries, i, _entries.Length - i - 1);
                _entries = entries;
                return;
            }
        }
    }

    public void Run()
    {
        var entries = _entries;
        for (var i = 0; i < entries.Length; i++)
        {
            try
            {
                entries[i].Callback();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public void Clear() => _entries = [];

    private readonly record struct Entry(Action Callback, int Order);
}
