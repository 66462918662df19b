/*
 * Checks that the debug console's function keys raise their panels only while the console is open.
 * The constructor builds the main scene and a console and runs one frame. Each case then presses
 * its key twice, first with the console closed and again after backquote has opened it, and
 * compares whether the panel's content is active.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using ZorlunLaunch.UI.DebugConsole;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class DebugConsolePanelKeysTests : IDisposable
{
    private readonly PanelScope _scope = new();
    private readonly MenuPanels _panels;
    private readonly DebugConsole _console;

    public DebugConsolePanelKeysTests()
    {
        // Sets the static shop state to no money and no parts before the scene is built.
        PanelScope.SetShop(0, 0);
        _panels = PanelsBuilder.BuildMainScene(PanelArt.Placeholder, PanelScope.Settings(), new WebPagesSettings { PortalUrl = "https://zorlun.test/p", StorePageUrl = "https://zorlun.test/s" });
        _console = DebugConsole.CreateObject().GetComponent<DebugConsole>()!;
        _scope.Host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Down and up each get a frame of their own, so a second press of the same key counts as new
    /// and not as a key still held.
    /// </summary>
    private void Press(Key key)
    {
        Input.PushKeyDown(key);
        _scope.Host.RunFrame();
        Input.PushKeyUp(key);
        _scope.Host.RunFrame();
    }

    private GameObject Content(Component panel, string name) => Find.Named(panel, name);

    [Theory]
    [InlineData(Key.F1, LeaderboardPanelBuilder.ContentName)]
    [InlineData(Key.F2, NetworkErrorPopupBuilder.ContentName)]
    [InlineData(Key.F3, MaintenancePopupBuilder.NextRaceContentName)]
    [InlineData(Key.F4, MaintenancePopupBuilder.UnplannedContentName)]
    [InlineData(Key.F5, ServerResetPopupBuilder.ContentName)]
    [InlineData(Key.F6, MissionPopupBuilder.ContentName)]
    [InlineData(Key.F7, NewVersionPopupBuilder.ContentName)]
    public void With_the_console_open_each_key_raises_its_panel_through_its_event(Key key, string content)
    {
        // Both maintenance contents live under one panel, so F3 and F4 share an owner. The last
        // arm takes whatever is left; a new content name needs its own arm, or it is searched for
        // below the wrong panel.
        Component owner = content switch
        {
            LeaderboardPanelBuilder.ContentName => _panels.Leaderboard,
            NetworkErrorPopupBuilder.ContentName => _panels.NetworkError,
            MaintenancePopupBuilder.NextRaceContentName or MaintenancePopupBuilder.UnplannedContentName => _panels.Maintenance,
            ServerResetPopupBuilder.ContentName => _panels.ServerReset,
            MissionPopupBuilder.ContentName => _panels.Mission!,
            _ => _panels.NewVersion,
        };
        GameObject shown = Content(owner, content);
        // Hidden by hand so that the later checks do not depend on how the panel starts out.
        shown.SetActive(false);

        Press(key);
        Assert.False(shown.ActiveSelf);

        Press(Key.Backquote);
        Press(key);
        Assert.True(_console.Visible);
        Assert.True(shown.ActiveSelf);
    }
}
