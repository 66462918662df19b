/*
 * Checks that the link popup stays empty while the browser accepts a page and shows the address
 * when it does not. PanelScope installs a launcher that records the address and returns true; a
 * test swaps in one that returns false to bring the popup up.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class LinkPopupTests : IDisposable
{
    private readonly PanelScope _scope = new();
    private readonly UILinkPopup _popup;

    public LinkPopupTests()
    {
        _popup = LinkPopupBuilder.Build(PanelScope.NewCanvas(), PanelArt.Placeholder);
        _scope.Host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_page_the_browser_cannot_open_is_shown_with_its_address_and_copy_puts_it_on_the_clipboard()
    {
        Browser.Launcher = _ => false;
        Assert.Null(_popup.Shown);

        WebPagesSettings.Open("https://zorlun.test/privacy", "privacy policy");
        _scope.Host.RunFrame();
        Assert.Equal("https://zorlun.test/privacy", _popup.Shown);

        _scope.Tap(Find.Named(_popup, LinkPopupBuilder.CopyButtonName));
        Assert.Equal("https://zorlun.test/privacy", Clipboard.GetText());
        Assert.Equal(UILinkPopup.CopiedText, Find.Label(_popup, "Copied").Text);

        _scope.Tap(Find.Named(_popup, LinkPopupBuilder.CloseButtonName));
        Assert.Null(_popup.Shown);
    }

    [Fact]
    public void The_shipped_privacy_page_opens_as_a_file_and_shows_its_file_address_when_it_cannot()
    {
        WebPagesSettings.Open("assets/privacy-policy.html", "privacy policy");
        // The relative path is resolved against the application's folder and turned into an
        // absolute file address, the form expected both by the browser and in the popup.
        string expected = new Uri(Path.Combine(AppContext.BaseDirectory, "assets", "privacy-policy.html")).AbsoluteUri;
        Assert.Equal([expected], _scope.Opened);
        Assert.Null(_popup.Shown);

        // The launcher is swapped only after the first open, so the same page goes through both
        // outcomes.
        Browser.Launcher = _ => false;
        WebPagesSettings.Open("assets/privacy-policy.html", "privacy policy");
        Assert.Equal(expected, _popup.Shown);
    }
}
