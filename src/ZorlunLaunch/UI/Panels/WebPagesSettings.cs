using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// The outside pages the menu opens in the player's browser: the privacy policy (settings panel), the
/// portal with the full rankings (maintenance popup) and the game's store page (new-version popup).
/// Read from assets/settings/WebPagesSettings.json; an address left empty opens nothing. An address may
/// also name a page shipped with the game, under assets/ (the privacy policy is one). When a page cannot
/// be opened, its address is shown in a popup with a Copy button.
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

        bool opened;
        string shown = url;
        if (TryGetShippedPage(url, out string? file))
        {
            opened = Browser.OpenFile(file);
            shown = new Uri(file).AbsoluteUri;
        }
        else
        {
            opened = Browser.OpenUrl(url);
        }

        if (!opened && !UILinkPopup.Show(shown))
        {
            Log.Warning($"The {page} page is at {shown}");
        }
    }

    /// <summary>A relative address under assets/ names a page shipped next to the program; never one outside that folder.</summary>
    internal static bool TryGetShippedPage(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? file)
    {
        file = null;
        if (!url.StartsWith(ShippedPagesFolder + "/", StringComparison.Ordinal) || url.Contains("..", StringComparison.Ordinal) || url.Contains('\\', StringComparison.Ordinal) || Path.IsPathRooted(url))
        {
            return false;
        }

        file = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, url));
        return true;
    }

    private const string ShippedPagesFolder = "assets";

    private static void Check(string fileName, string field, string url)
    {
        if (url.Length > 0 && !Browser.TryGetWebAddress(url, out _) && !TryGetShippedPage(url, out _))
        {
            throw new SettingsException(fileName, field, $"must be an http or https address or a page under assets/ (is '{url}').");
        }
    }
}
