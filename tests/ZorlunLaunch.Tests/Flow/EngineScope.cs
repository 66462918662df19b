using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.UI.Views;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Flow;

/// <summary>
/// A clean engine on a headless host with a manual clock, a fresh bus, no views or templates, and the
/// log lines captured (the console kept quiet).
/// </summary>
public sealed class EngineScope : TestScope
{
    public EngineScope() => Host = new HeadlessHost();

    public HeadlessHost Host { get; }

    public static string ActiveSceneName => SceneManager.ActiveScene.Name;
}
