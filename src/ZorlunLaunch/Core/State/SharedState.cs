using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Core.State;

/// <summary>
/// The process-wide values several components read. They outlive every scene, so tests put them back
/// to their start values before each run.
/// </summary>
internal static class SharedState
{
    internal static void ResetForTests()
    {
        SessionManager.ResetSharedState();
        ShopManager.ResetSharedState();
        ProgressionManager.ResetSharedState();
        TutorialManager.ResetSharedState();
        PlayerController.ResetSharedState();
        ZorlunPresentsLogo.ResetSharedState();
        MaintenanceController.ResetSharedState();
    }
}
