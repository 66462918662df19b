using System.Collections.Concurrent;

namespace ZorlunLaunch.Server.Storage.Sqlite;

/// <summary>
/// The writer's queue: many requests add, one writer thread takes. An add takes no lock (a blocking
/// collection made every add and every take meet on one semaphore's lock); the writer sleeps only when
/// nothing waits, and only the first add after it went to sleep wakes it. Once closed, an add is refused,
/// and whatever slipped in as the writer left is handed to <c>reject</c>, so no caller waits forever.
/// <para>
/// Before it sleeps, the writer watches the queue for a few tens of microseconds on its core. It does not
/// yield while it watches: under load a yield put it behind the request threads, and the next batch then
/// waited for a core rather than for work.
/// </para>
/// </summary>
internal sealed class WriteQueue<T>(Action<T> reject) where T : class
{
    private readonly ConcurrentQueue<T> _items = new();
    // How long the writer watches an empty queue before it sleeps: about one batch's arrivals under load.
    private static readonly long WatchTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;

    // No spinning of its own: the watch before it has done that, without yielding.
    private readonly ManualResetEventSlim _wake = new(false, 0);
    private int _sleeping;
    private volatile bool _closed;
    private volatile bool _sealed;

    /// <summary>False when the queue is closed: the item was not taken.</summary>
    public bool TryAdd(T item)
    {
        if (_closed)
        {
            return false;
        }

        _items.Enqueue(item);

        // The add must be seen before the sleeping flag is read, or both sides could miss each other.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _sleeping) == 1 && Interlocked.Exchange(ref _sleeping, 0) == 1)
        {
            _wake.Set();
        }

        if (_sealed)
        {
            RejectLeft();
        }

        return true;
    }

    /// <summary>The next item without waiting.</summary>
    public bool TryTakeNow(out T item) => _items.TryDequeue(out item!);

    /// <summary>The next item, waiting for one; false once closed and empty.</summary>
    public bool TryTake(out T item)
    {
        while (true)
        {
            if (_items.TryDequeue(out item!))
            {
                return true;
            }

            if (_closed)
            {
                return false;
            }

            if (Watch())
            {
                continue;
            }

            _wake.Reset();
            Interlocked.Exchange(ref _sleeping, 1);
            if (!_items.IsEmpty || _closed)
            {
                Interlocked.Exchange(ref _sleeping, 0);
                continue;
            }

            _wake.Wait();
        }
    }

    // True as soon as something is queued (or the queue closes) within the watch.
    private bool Watch()
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + WatchTicks;
        do
        {
            Thread.SpinWait(8);
            if (!_items.IsEmpty || _closed)
            {
                return true;
            }
        }
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until);

        return false;
    }

    /// <summary>Refuses further adds and wakes the writer to finish what is queued.</summary>
    public void Close()
    {
        _closed = true;
        Interlocked.MemoryBarrier();
        Interlocked.Exchange(ref _sleeping, 0);
        _wake.Set();
    }

    /// <summary>The writer is gone: anything added from now on, or left behind, is rejected.</summary>
    public void Seal()
    {
        _sealed = true;
        Interlocked.MemoryBarrier();
        RejectLeft();
    }

    private void RejectLeft()
    {
        while (_items.TryDequeue(out var item))
        {
            reject(item);
        }
    }
}
