using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

// The checks a race launch waits for when the game plays against the server.
public sealed partial class UILaunchButton
{
    /// <summary>
    /// The mission check, then the maintenance check, then the launch. Both checks talk to outside
    /// services that this build does not reach yet, so a server race launch cannot be cleared: it is
    /// refused with an error line rather than let through unchecked.
    /// </summary>
    private void RunRaceLaunchChecks() =>
        Log.Error("Race launch refused: the mission and maintenance checks are not available in this build");
}
