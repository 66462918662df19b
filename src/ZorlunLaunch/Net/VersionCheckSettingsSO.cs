using System.Globalization;

namespace ZorlunLaunch.Net;

/// <summary>
/// The application version the server checks on every request ("App-Version"). Only the Android number
/// is sent; the other two are kept for the designers.
/// </summary>
public sealed class VersionCheckSettingsSO
{
    public int AndroidVersion { get; set; } = 1;

    public int iOSVersion { get; set; } = 1;

    public int EditorVersion { get; set; } = 1;

    /// <summary>The version text sent to the server, such as android/1.</summary>
    public string GetVersion() => string.Format(CultureInfo.InvariantCulture, "android/{0}", AndroidVersion);
}
