namespace ZorlunLaunch.UI.Panels;

/// <summary>The panels and popups <see cref="PanelsBuilder"/> put in a scene; those a scene does without are null.</summary>
public sealed class MenuPanels
{
    public required UIScorePanel ScorePanel { get; init; }

    public required UILeaderboardPanel Leaderboard { get; init; }

    public UISettingsPanel? Settings { get; init; }

    public UILogoutPanel? Logout { get; init; }

    public required UIMaintenancePopup Maintenance { get; init; }

    public required UINetworkErrorPopup NetworkError { get; init; }

    public required UIServerResetPopup ServerReset { get; init; }

    public UIMissionPopup? Mission { get; init; }

    public required UIDownloadNewVersionPopup NewVersion { get; init; }
}
