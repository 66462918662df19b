/*
 * Checks how FileDrop hands dropped paths to its listeners and remembers them in LastDrop, both
 * for a normal drop and for input it must not deliver.
 */
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class FileDropTests : PlatformSeamTest
{
    [Fact]
    public void Dropped_files_reach_every_listener_even_after_one_fails()
    {
        var heard = new List<IReadOnlyList<string>>();
        // The failing listener is added first, so the second hears the drop only if Deliver
        // carries on after the exception.
        FileDrop.FilesDropped += _ => throw new InvalidOperationException("listener broke");
        FileDrop.FilesDropped += heard.Add;
        var paths = new List<string> { "/home/p/qr.png", "/home/p/b.png" };

        FileDrop.Deliver(paths);
        // Emptying the caller's list shows that the listeners and LastDrop hold a copy.
        paths.Clear();

        var drop = Assert.Single(heard);
        Assert.Equal(new[] { "/home/p/qr.png", "/home/p/b.png" }, drop);
        Assert.Equal(drop, FileDrop.LastDrop);
        Assert.Contains(Lines, l => l.Line.Contains("listener broke"));
    }

    [Fact]
    public void An_empty_drop_is_ignored_and_a_blank_path_is_an_error()
    {
        var drops = 0;
        FileDrop.FilesDropped += _ => drops++;

        FileDrop.Deliver([]);
        // One blank path rejects the whole drop, so /ok.png is not delivered either.
        Assert.Throws<ArgumentException>(() => FileDrop.Deliver(["/ok.png", " "]));

        Assert.Equal(0, drops);
        Assert.Empty(FileDrop.LastDrop);
    }
}
