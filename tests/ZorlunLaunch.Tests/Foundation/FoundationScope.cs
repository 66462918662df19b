using OrvaneGames.SaveSystem;
using OrvaneGames.TimeSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Foundation;

/// <summary>
/// A fresh data folder in the temp folder and the foundation's process-wide state back at its start
/// values; captures log lines.
/// </summary>
public sealed class FoundationScope : TestScope
{
    public FoundationScope()
        : base("foundation")
    {
    }
}
