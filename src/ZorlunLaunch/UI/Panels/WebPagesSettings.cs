using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// The outside pages the menu opens in the player's browser: the privacy policy (settings panel), the
/// portal with the full rankings (maintenance popup) and the game's store page (new-version popup).
/// Read from assets/settings/WebPagesSettings.json; an address left empty opens nothing.
/// </summary>
public sealed class WebPagesSettings : IValidatedSettings
{
    public string PrivacyPolicyUrl { get; init; } = "";

    public string PortalUrl { get; init; } = "";

    public string StorePageUrl { get; init; } = "";

    /// <summary>Every address given must be a plain http or https address.</summary>
    public void Validate(string fileName)
    {
        Check(fileName, nameof(PrivacyPolicyUrl), PrivacyPolicyUrl);
        Check(fileName, nameof(PortalUrl), PortalUrl);
        Check(fileName, nameof(StorePageUrl), StorePageUrl);
    }

    /// <summary>Opens <paramref name="url"/> in the browser; an empty one is reported as not set, naming <paramref name="page"/>.</summary>
    internal static void Open(string url, string page)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning($"No address is set for the {page} page ({nameof(WebPagesSettings)}); nothing opened");
            return;
        }

        Browser.OpenUrl(url);
    }

    private static void Check(string fileName, string field, string url)
    {
        if (url.Length > 0 && !Browser.TryGetWebAddress(url, out _))
        {
            throw new SettingsException(fileName, field, $"must be an http or https address (is '{url}').");
        }
    }
}
