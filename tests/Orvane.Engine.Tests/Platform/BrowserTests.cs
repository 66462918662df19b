using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class BrowserTests : PlatformSeamTest
{
    private readonly List<ProcessStartInfo> _started = new();

    public BrowserTests()
    {
        Browser.Launcher = info =>
        {
            _started.Add(info);
            return true;
        };
    }

    [Theory]
    [InlineData("https://zorlun.example/privacy", "https://zorlun.example/privacy")]
    [InlineData("http://localhost:8080/portal?a=1&b=two", "http://localhost:8080/portal?a=1&b=two")]
    [InlineData("HTTPS://Store.Example/app", "https://store.example/app")]
    [InlineData("https://example.com/$(reboot)", "https://example.com/$(reboot)")]
    public void Web_addresses_go_to_the_opener_as_one_argument_without_a_shell(string url, string expected)
    {
        Assert.True(Browser.OpenUrl(url));

        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal(new[] { expected }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ftp://files.example/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("www.example.com")]
    [InlineData("/privacy")]
    [InlineData("http://")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/\nxdg-open evil")]
    [InlineData("https://exa mple.com")]
    [InlineData("--help")]
    public void Anything_but_http_and_https_is_refused_with_a_log_line(string? url)
    {
        Assert.False(Browser.OpenUrl(url));

        Assert.Empty(_started);
        var (level, line) = Assert.Single(Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("Refused to open", line);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported()
    {
        Browser.Launcher = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");

        Assert.False(Browser.OpenUrl("https://example.com"));

        var (level, line) = Assert.Single(Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("xdg-open not found", line);
    }
}
