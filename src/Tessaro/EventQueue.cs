namespace Tessaro;

/// <summary>
/// The first-in first-out line of pending deliveries: a ring of pairs that grows by doubling and is
/// emptied, never replaced, after each delivery loop, so queueing allocates nothing once it has grown.
/// </summary>
internal sealed class EventQueue(int capacity)
{
    private EventWithHandler[] items = new EventWithHandler[Math.Max(capacity, 4)];

    // For each pair, where its record's box goes once the pair is delivered (the last pair of a box
    // the bus made itself), else null.
    private Stack<object>?[] returns = new Stack<object>?[Math.Max(capacity, 4)];
    private int head;
    private int count;

    public int Count => count;

    public void Enqueue(in EventWithHandler pending, Stack<object>? returnTo = null)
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
        returns[tail] = returnTo;
        count++;
    }

    public bool TryDequeue(out EventWithHandler pending, out Stack<object>? returnTo)
    {
        if (count == 0)
        {
            pending = default;
            returnTo = null;
            return false;
        }

        pending = items[head];
        returnTo = returns[head];
        items[head] = default; // the queue must not keep records or subscribers' handlers alive
        returns[head] = null;
        head = head + 1 == items.Length ? 0 : head + 1;
        count--;
        return true;
    }

    public void Clear()
    {
        while (count > 0)
        {
            items[head] = default;
            returns[head] = null;
            head = head + 1 == items.Length ? 0 : head + 1;
            count--;
        }

        head = 0;
    }

    private void Grow()
    {
        var grown = new EventWithHandler[items.Length * 2];
        var grownReturns = new Stack<object>?[items.Length * 2];
        for (var i = 0; i < count; i++)
        {
            var from = head + i;
            var at = from >= items.Length ? from - items.Length : from;
            grown[i] = items[at];
            grownReturns[i] = returns[at];
        }

        items = grown;
        returns = grownReturns;
        head = 0;
    }
}
