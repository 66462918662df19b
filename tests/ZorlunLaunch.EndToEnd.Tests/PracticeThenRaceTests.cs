/*
 * Checks that the in-process server is started lazily: not while the player only practises, and
 * just once when race mode needs it. The test gives ServerSettings a start callback and drives the
 * headless main scene frame by frame, while the callback's task puts the running server in
 * _server. Pump ties the two together, running frames until a condition holds. DisposeAsync aborts
 * requests before it stops the server, then resets the process-wide settings and clipboard.
 */
using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Server;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.EndToEnd.Tests;

/// <summary>
/// A session begun in practice leaves the game's own server unstarted; when the player turns to race
/// mode and pastes a demo code, the first request starts it and the character gets in.
/// </summary>
public sealed class PracticeThenRaceTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "zorlun-e2e-practice-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until the start callback's task completes, so DisposeAsync has to allow for a test that
    /// ended before any server ran.
    /// </summary>
    private RunningGameServer? _server;

    private static string DemoCodes => Path.Combine(AppContext.BaseDirectory, "assets", "demo-codes");

    public Task InitializeAsync()
    {
        QRDecoder.Configure(null);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Http.AbortAll();
        if (_server != null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
        }

        ServerSettings.ResetForTests();
        Clipboard.ResetForTests();
        try
        {
            Directory.Delete(_serverData, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_server_starts_when_a_practising_player_turns_to_race_and_the_pasted_character_gets_in()
    {
        var starts = 0;
        // Registered before the scene exists, so a start during loading would be counted too. The
        // counter is interlocked so that it holds whichever thread runs the callback.
        ServerSettings.StartHostOnFirstUse(() =>
        {
            Interlocked.Increment(ref starts);
            return Task.Run(async () => _server = await RaceServer.StartForGameAsync(_serverData));
        });
        using var scene = new MainSceneGame(practice: true, beforeStart: () => Preferences.SetInt("InitTextShown", 1));
        Pump(scene, () => GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)?.GetComponent<Button>()?.IsUsable == true, "the practice menu");
        // Thirty frames past the usable menu give a late request time to show itself; a zero count
        // on the menu's first frame would prove little.
        for (var frame = 0; frame < 30; frame++)
        {
            scene.Game.RunFrame();
        }

        Assert.Equal(0, Volatile.Read(ref starts));

        OrvaneEventBus.Post(new SetPracticeModeEvent(false));
        Pump(scene, () => GameObject.Find("QRCodeScannerContent") is { ActiveInHierarchy: true }, "the scanner screen");
        Clipboard.SetText(File.ReadAllText(Path.Combine(DemoCodes, "demo-zintra.txt")).Trim());
        GameObject.Find("QRCodeScanner")!.GetComponent<UIQRCodeScanner>()!.PasteCode();
        Pump(scene, () => SessionManager.IsSessionReady, "the pasted character from the server");

        Assert.Equal(1, Volatile.Read(ref starts));
        Assert.False(SessionManager.IsPracticeMode);
        Assert.StartsWith("Zintra #", SessionManager.ZorlunProfile!.Name, StringComparison.Ordinal);
        Assert.Empty(scene.Posts.Of<NetworkErrorEvent>());
    }

    /// <summary>
    /// Runs frames until the condition holds, checking the deadline before each one; the label
    /// names the missing step in the failure message.
    /// </summary>
    private static void Pump(MainSceneGame scene, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"{what} did not come within {Patience.TotalSeconds} s; errors: {string.Join(" | ", scene.Errors)}");
            scene.Game.RunFrame();
            Thread.Sleep(1);
        }
    }
}
