/*
 * Tests that the static Clipboard holds text in memory until a backend is plugged in, and then
 * passes reads and writes on to that backend. FakeSystemClipboard plays the system side: it stores
 * one text, or throws on both calls. The base class resets the clipboard around each test, so a
 * backend set here does not reach the next one, and it gathers the log lines that the failure test
 * counts.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class ClipboardTests : PlatformSeamTest
{
    [Fact]
    public void Headless_the_clipboard_is_memory_that_keeps_text_exactly()
    {
        Assert.Equal("", Clipboard.GetText());
        Assert.False(Clipboard.HasText);

        Assert.True(Clipboard.SetText("0a1b2c\n"));

        Assert.Equal("0a1b2c\n", Clipboard.GetText());
        Assert.True(Clipboard.HasText);
        Assert.Throws<ArgumentNullException>(() => Clipboard.SetText(null!));
    }

    [Fact]
    public void Text_goes_through_the_backend_the_host_plugs_in()
    {
        var system = new FakeSystemClipboard { Text = "from the system" };
        Clipboard.Backend = system;

        Assert.Equal("from the system", Clipboard.GetText());
        Clipboard.SetText("copied");
        Assert.Equal("copied", system.Text);
    }

    [Fact]
    public void A_failing_backend_reads_as_empty_and_is_logged()
    {
        Clipboard.Backend = new FakeSystemClipboard { Fails = true };

        Assert.Equal("", Clipboard.GetText());
        Assert.False(Clipboard.SetText("x"));

        // The read and the write above each log one error, which makes two.
        Assert.Equal(2, Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains("clipboard")));
    }

    [Fact]
    public void A_backend_that_returns_null_reads_as_empty()
    {
        // The fake's null-forgiving operator changes nothing at run time, so a real null reaches
        // Clipboard.
        Clipboard.Backend = new FakeSystemClipboard { Text = null };

        Assert.Equal("", Clipboard.GetText());
    }

    private sealed class FakeSystemClipboard : IClipboardBackend
    {
        public string? Text { get; set; } = "";

        public bool Fails { get; init; }

        public string GetText() => Fails ? throw new InvalidOperationException("no display") : Text!;

        public void SetText(string text) => Text = Fails ? throw new InvalidOperationException("no display") : text;
    }
}
