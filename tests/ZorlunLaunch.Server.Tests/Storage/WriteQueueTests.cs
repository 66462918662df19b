using ZorlunLaunch.Server.Storage.Sqlite;

namespace ZorlunLaunch.Server.Tests.Storage;

/// <summary>The writer's queue: nothing added is lost or taken twice, a sleeping writer always wakes, and
/// nothing added around its close is left without an answer.</summary>
public sealed class WriteQueueTests
{
    private sealed record Item(int Adder, int Number);

    [Theory]
    [InlineData(1, 20_000, 0)]
    [InlineData(8, 5_000, 0)]
    // Adders pause now and then, so the writer keeps going to sleep between adds: a missed wake-up hangs.
    [InlineData(8, 2_000, 64)]
    [InlineData(4, 5_000, 1)]
    public async Task Every_item_added_from_many_threads_is_taken_once_by_the_one_writer(int adders, int perAdder, int pauseEvery)
    {
        var queue = new WriteQueue<Item>(_ => Assert.Fail("nothing is rejected while open"));
        var taken = new List<Item>();
        var count = 0;
        var writer = new Thread(() =>
        {
            while (queue.TryTake(out var item))
            {
                taken.Add(item);
                while (queue.TryTakeNow(out var next)) taken.Add(next);
                Volatile.Write(ref count, taken.Count);
            }
        });
        writer.Start();

        var adding = Enumerable.Range(0, adders).Select(a => Task.Run(async () =>
        {
            for (var n = 0; n < perAdder; n++)
            {
                Assert.True(queue.TryAdd(new Item(a, n)));
                if (pauseEvery > 0 && n % pauseEvery == 0) await Task.Yield();
            }
        })).ToArray();
        await Task.WhenAll(adding).WaitAsync(TimeSpan.FromMinutes(1));

        // Before any close wakes it: a writer asleep with items queued has missed a wake-up.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref count) == adders * perAdder, TimeSpan.FromSeconds(30)),
            $"the writer sleeps with {adders * perAdder - Volatile.Read(ref count)} items queued");
        queue.Close();
        Assert.True(writer.Join(TimeSpan.FromMinutes(1)), "the writer did not finish what was queued");

        Assert.Equal(adders * perAdder, taken.Count);
        foreach (var group in taken.GroupBy(i => i.Adder))
        {
            // One adder's items come out in the order it added them, each once.
            Assert.Equal(Enumerable.Range(0, perAdder), group.Select(i => i.Number));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_asleep_on_an_empty_queue_wakes_for_an_add_and_for_the_close(bool closeFirst)
    {
        var queue = new WriteQueue<Item>(_ => Assert.Fail("nothing is rejected while the writer runs"));
        var taken = new List<int>();
        var writer = new Thread(() =>
        {
            while (queue.TryTake(out var item)) lock (taken) taken.Add(item.Number);
        });
        writer.Start();

        // Past its watch of the queue and asleep in the kernel: only a wake-up brings it back.
        Assert.True(SpinWait.SpinUntil(() => writer.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(30)), "the writer never went to sleep");
        if (!closeFirst)
        {
            Assert.True(queue.TryAdd(new Item(0, 7)));
            Assert.True(SpinWait.SpinUntil(() => { lock (taken) return taken.Count == 1; }, TimeSpan.FromSeconds(30)), "an add left the writer asleep");
            Assert.True(SpinWait.SpinUntil(() => writer.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(30)), "the writer never went back to sleep");
        }

        queue.Close();
        Assert.True(writer.Join(TimeSpan.FromMinutes(1)), "the close left the writer asleep");
        Assert.Equal(closeFirst ? [] : [7], taken);
    }

    [Fact]
    public void After_close_adds_are_refused_and_what_was_queued_is_still_taken()
    {
        var queue = new WriteQueue<Item>(_ => Assert.Fail("nothing is rejected before the writer leaves"));
        Assert.True(queue.TryAdd(new Item(0, 1)));
        queue.Close();

        Assert.False(queue.TryAdd(new Item(0, 2)));
        Assert.True(queue.TryTake(out var first));
        Assert.Equal(1, first.Number);
        Assert.False(queue.TryTake(out _));
    }

    [Fact]
    public void What_the_writer_leaves_behind_or_is_added_after_it_left_is_rejected_not_left_waiting()
    {
        var rejected = new List<int>();
        var queue = new WriteQueue<Item>(i => rejected.Add(i.Number));
        queue.TryAdd(new Item(0, 1));
        queue.TryAdd(new Item(0, 2));

        // A writer that stops (it failed) without taking them.
        queue.Seal();
        Assert.Equal([1, 2], rejected);

        // An add that passed the open check just as the writer left: answered by rejection all the same.
        Assert.True(queue.TryAdd(new Item(0, 3)));
        Assert.Equal([1, 2, 3], rejected);
    }
}
