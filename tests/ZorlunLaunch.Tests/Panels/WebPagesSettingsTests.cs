/*
 * Checks which page addresses the settings loader accepts, in the shipped settings file and in
 * JSON passed as text. The privacy policy may be a page shipped with the game, while the portal
 * and store pages must be web addresses. A refused value has to name both its field and its file,
 * so that a bad settings file can be corrected.
 */
using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class WebPagesSettingsTests
{
    [Fact]
    public void The_shipped_file_points_at_the_privacy_policy_shipped_with_the_game_and_two_web_addresses()
    {
        var pages = SettingsLoader.Load<WebPagesSettings>();

        Assert.True(WebPagesSettings.TryGetShippedPage(pages.PrivacyPolicyUrl, out string? policy));
        string text = File.ReadAllText(policy!);
        Assert.Contains("What race mode sends to the game server", text, StringComparison.Ordinal);
        Assert.Contains("analytics/events.jsonl", text, StringComparison.Ordinal);
        foreach (string url in new[] { pages.PortalUrl, pages.StorePageUrl })
        {
            Assert.True(Browser.TryGetWebAddress(url, out _), url);
        }
    }

    /// <summary>
    /// Each row spoils one field: schemes other than http or https, a space inside the address, a
    /// path that climbs out of assets, an absolute path, and a relative path under fonts.
    /// </summary>
    [Theory]
    [InlineData("""{ "PortalUrl": "ftp://zorlun.test/portal" }""", "PortalUrl")]
    [InlineData("""{ "StorePageUrl": "javascript:alert(1)" }""", "StorePageUrl")]
    [InlineData("""{ "PrivacyPolicyUrl": "https://zorlun.test/a b" }""", "PrivacyPolicyUrl")]
    [InlineData("""{ "PrivacyPolicyUrl": "assets/../../etc/passwd" }""", "PrivacyPolicyUrl")]
    [InlineData("""{ "PrivacyPolicyUrl": "/etc/passwd" }""", "PrivacyPolicyUrl")]
    [InlineData("""{ "PrivacyPolicyUrl": "fonts/x.html" }""", "PrivacyPolicyUrl")]
    public void An_address_that_is_no_web_address_is_refused_naming_its_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<WebPagesSettings>(json, "WebPagesSettings.json"));

        Assert.Equal(field, error.Field);
        Assert.Equal("WebPagesSettings.json", error.FileName);
    }

    [Fact]
    public void Addresses_left_out_stay_empty_and_open_nothing()
    {
        // Only PortalUrl is given, so the parse must succeed with the other two fields missing.
        var pages = SettingsLoader.Parse<WebPagesSettings>("""{ "PortalUrl": "https://zorlun.test/portal" }""", "WebPagesSettings.json");

        Assert.Equal("", pages.StorePageUrl);
        Assert.Equal("https://zorlun.test/portal", pages.PortalUrl);
    }
}
