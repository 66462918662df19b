namespace Tessaro;

/// <summary>
/// The first-in first-out line of pending deliveries: a ring of pairs that grows by doubling and is
/// emptied, never replaced, after each delivery loop, so queueing allocates nothing once it has grown.
/// </summary>
internal sealed class EventQueue(int capacity)
{
    private EventWithHandler[] items = new EventWithHandler[Math.Max(capacity, 4)];
    private int head;
    private int count;

    public int Count => count;

    public void Enqueue(in EventWithHandler pending)
    {
        if (count == items.Length)
        {
            Grow();
        }

        var tail = head + count;
        if (tail >= items.Length)
        {
            tail -= items.Length;
        }

        items[tail] = pending;
        count++;
    }

    public bool TryDequeue(out EventWithHandler pending)
    {
        if (count == 0)
        {
            pending = default;
            return false;
        }

        pending = items[head];
        items[head] = default; // the queue must not keep records or subscribers' handlers alive
        head = head + 1 == items.Length ? 0 : head + 1;
        count--;
        return true;
    }

    public void Clear()
    {
        while (count > 0)
        {
            items[head] = default;
            head = head + 1 == items.Length ? 0 : head + 1;
            count--;
        }

        head = 0;
    }

    private void Grow()
    {
        var grown = new EventWithHandler[items.Length * 2];
        for (var i = 0; i < count; i++)
        {
            var from = head + i;
            grown[i] = items[from >= items.Length ? from - items.Length : from];
        }

        items = grown;
        head = 0;
    }
}
