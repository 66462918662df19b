/*
 * Checks the in-game debug console and the loader component that opens it, running frames against
 * a graphics device that records drawn text. Loading either scene runs its loader, which opens the
 * console in a debug build and then removes itself. The tests then log messages and press keys,
 * and read the result from the console's counters or from the recorded text. The tests that leave
 * BuildInfo.IsDebugBuild alone count on it being true when the scene loads.
 */
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using ZorlunLaunch.UI.DebugConsole;

namespace ZorlunLaunch.Tests.Flow;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new() { CaptureText = true };

    public DebugConsoleTests()
    {
        RenderPipeline.Device = _device;
        RenderPipeline.DefaultFont = new Font("test", "test.ttf");

        // Two scenes that each carry a loader, as the game's scenes do.
        SceneManager.Register("first", _ => new GameObject("loader").AddComponent<DebugConsoleLoader>());
        SceneManager.Register("second", _ => new GameObject("loader").AddComponent<DebugConsoleLoader>());
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Inactive objects are included so that a second console that was switched off would still be
    /// counted.
    /// </summary>
    private static List<DebugConsole> Consoles()
    {
        var found = new List<DebugConsole>();
        GameObject.FindObjectsByType(found, includeInactive: true);
        return found;
    }

    private static List<DebugConsoleLoader> Loaders()
    {
        var found = new List<DebugConsoleLoader>();
        GameObject.FindObjectsByType(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Down and up get a frame each, so the key is released before the next press. On return the
    /// frames showing its effect have been drawn.
    /// </summary>
    private void Press(Key key)
    {
        Input.PushKeyDown(key);
        _scope.Host.RunFrame();
        Input.PushKeyUp(key);
        _scope.Host.RunFrame();
    }

    [Fact]
    public void A_debug_build_opens_one_console_for_the_whole_run_and_the_loaders_remove_themselves()
    {
        // The flag must be set before the scene loads, because the loader acts on it then.
        BuildInfo.IsDebugBuild = true;

        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Consoles());
        _scope.Host.LoadScene("second");
        _scope.Host.LoadScene("first");

        Assert.Same(console, Assert.Single(Consoles()));
        // The console lives in the persistent scene, which is why the two later loads do not take
        // it away.
        Assert.Same(SceneManager.PersistentScene, console.GameObject.Scene);
        Assert.Empty(Loaders());
        // Only the loader component goes; the object that carried it stays in the scene.
        Assert.NotNull(GameObject.Find("loader"));
    }

    [Fact]
    public void A_release_build_opens_no_console_and_the_loader_still_goes()
    {
        BuildInfo.IsDebugBuild = false;

        _scope.Host.LoadScene("first");
        _scope.Host.RunFrame();

        Assert.Empty(Consoles());
        Assert.Empty(Loaders());
    }

    [Fact]
    public void Only_the_first_loader_of_the_run_counts_even_when_it_found_a_release_build()
    {
        BuildInfo.IsDebugBuild = false;
        _scope.Host.LoadScene("first");
        // The first load has already settled the matter for this run, so turning the flag on now
        // changes nothing.
        BuildInfo.IsDebugBuild = true;

        _scope.Host.LoadScene("second");

        Assert.Empty(Consoles());
    }

    [Fact]
    public void The_backquote_key_shows_and_hides_it_with_errors_in_red()
    {
        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Consoles());
        // Both messages arrive while the console is hidden. It must keep them and show them once
        // it opens.
        Log.Info("engine warmed up");
        Log.Error("rocket part missing");

        _scope.Host.RunFrame();
        Assert.False(console.Visible);
        Assert.False(_device.HasText("rocket part missing"));

        Press(Key.Backquote);
        Assert.True(console.Visible);
        RecordingGraphicsDevice.DrawnText error = _device.Texts.Single(t => t.Text == "rocket part missing");
        RecordingGraphicsDevice.DrawnText info = _device.Texts.Single(t => t.Text == "engine warmed up");
        Assert.Equal(Color.FromHex("#FF4D5E"), error.Color);
        Assert.Equal(Color.White, info.Color);
        // Y grows upwards here, so the older message has the larger value.
        Assert.True(info.TopLeft.Y > error.TopLeft.Y, "older lines sit above newer ones");

        Press(Key.Backquote);
        Assert.False(console.Visible);
        Assert.False(_device.HasText("rocket part missing"));
    }

    [Fact]
    public void It_keeps_the_latest_lines_and_gives_each_line_of_a_message_a_row()
    {
        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Consoles());
        // Loading the scene may have logged errors already, so the count is compared with this
        // starting value.
        int errorsBefore = console.ErrorCount;

        for (int i = 0; i < DebugConsole.Capacity + 5; i++)
        {
            Log.Info($"line {i}");
        }

        // The \r\n ends one row and the closing \n adds no empty one, so this message fills two
        // rows. Row 0 is the newest, which puts the last info line at row 2. The error count still
        // rises by one, since it counts messages and not rows.
        Log.Error("first row\r\nsecond row\n");

        Assert.Equal(DebugConsole.Capacity, console.LineCount);
        Assert.Equal((LogLevel.Error, "second row"), console.GetLine(0));
        Assert.Equal((LogLevel.Error, "first row"), console.GetLine(1));
        Assert.Equal((LogLevel.Info, $"line {DebugConsole.Capacity + 4}"), console.GetLine(2));
        Assert.Equal(errorsBefore + 1, console.ErrorCount);
    }

    [Fact]
    public void Scrolling_back_shows_older_lines_and_keeps_its_place_as_new_ones_arrive()
    {
        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Consoles());
        for (int i = 0; i < 100; i++)
        {
            Log.Info($"line {i}");
        }

        Press(Key.Backquote);
        Assert.True(_device.HasText("line 99"));

        Press(Key.PageUp);
        Assert.Equal(10, console.ScrollOffset);
        Assert.False(_device.HasText("line 99"));
        Assert.True(_device.HasText("line 89"));

        Log.Info("line 100");
        _scope.Host.RunFrame();
        Assert.True(_device.HasText("line 89"));

        Press(Key.End);
        Assert.Equal(0, console.ScrollOffset);
        Assert.True(_device.HasText("line 100"));
    }

    [Fact]
    public void A_destroyed_console_stops_listening()
    {
        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Consoles());
        int lines = console.LineCount;

        GameObject.Destroy(console.GameObject);
        // A frame runs between the Destroy call and the message, so the message comes after the
        // console has gone. A handler left on the log would still raise the line count.
        _scope.Host.RunFrame();
        Log.Info("after the console went");

        Assert.Equal(lines, console.LineCount);
    }
}
