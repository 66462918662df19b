using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class WebPagesSettingsTests
{
    [Fact]
    public void The_shipped_file_gives_three_web_addresses()
    {
        var pages = SettingsLoader.Load<WebPagesSettings>();

        foreach (string url in new[] { pages.PrivacyPolicyUrl, pages.PortalUrl, pages.StorePageUrl })
        {
            Assert.True(Browser.TryGetWebAddress(url, out _), url);
        }
    }

    [Theory]
    [InlineData("""{ "PortalUrl": "ftp://zorlun.test/portal" }""", "PortalUrl")]
    [InlineData("""{ "StorePageUrl": "javascript:alert(1)" }""", "StorePageUrl")]
    [InlineData("""{ "PrivacyPolicyUrl": "https://zorlun.test/a b" }""", "PrivacyPolicyUrl")]
    public void An_address_that_is_no_web_address_is_refused_naming_its_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<WebPagesSettings>(json, "WebPagesSettings.json"));

        Assert.Equal(field, error.Field);
        Assert.Equal("WebPagesSettings.json", error.FileName);
    }

    [Fact]
    public void Addresses_left_out_stay_empty_and_open_nothing()
    {
        var pages = SettingsLoader.Parse<WebPagesSettings>("""{ "PortalUrl": "https://zorlun.test/portal" }""", "WebPagesSettings.json");

        Assert.Equal("", pages.StorePageUrl);
        Assert.Equal("https://zorlun.test/portal", pages.PortalUrl);
    }
}
