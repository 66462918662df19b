/*
 * Checks the score curve of ExpoTest twice: as bare arithmetic through CurveValue, and as a view
 * that F8 shows and hides inside the debug console. The view test drives a headless engine frame
 * by frame with pushed key events, then reads both the view's labels and the text recorded by the
 * graphics device. The constructor must set the device, font, debug flag and scenes before a test
 * loads a scene, and Dispose puts the static build flag back.
 */
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.UI.DebugConsole;

namespace ZorlunLaunch.Tests.Flow;

public sealed class ExpoTestTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs, so the pipeline and scene settings made there land
    /// on the fresh engine.
    /// </summary>
    private readonly EngineScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new() { CaptureText = true };

    public ExpoTestTests()
    {
        RenderPipeline.Device = _device;
        RenderPipeline.DefaultFont = new Font("test", "test.ttf");
        BuildInfo.IsDebugBuild = true;
        SceneManager.Register("first", _ => new GameObject("loader").AddComponent<DebugConsoleLoader>());
        SceneManager.Register("second", _ => new GameObject("loader").AddComponent<DebugConsoleLoader>());
    }

    public void Dispose()
    {
        BuildInfo.ResetForTests();
        _scope.Dispose();
    }

    /// <summary>
    /// The rows agree with score * (e^(power*s) - 1) / (e^power - 1), rounded up. For 1000, 0.9 and
    /// 10 that is 1000 * 8102 / 22025 = 367.9, so 368. Power 0 would divide zero by zero there,
    /// hence the straight-line row.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 10f, 0)]
    [InlineData(100, 1f, 10f, 100)]
    [InlineData(100, 0.5f, 10f, 1)]      // 0.0067 of the score: the curve is flat for most of the window
    [InlineData(1000, 0.75f, 10f, 83)]   // 0.0820
    [InlineData(1000, 0.9f, 10f, 368)]   // 0.3678
    [InlineData(100, 0.5f, 2f, 27)]      // the game's own default power gives the touch score
    [InlineData(100, 0.25f, 0f, 25)]     // no curve at all: a straight line
    public void The_curve_rounds_up_the_share_of_the_score_for_the_slider_value(int score, float s, float power, int expected) =>
        Assert.Equal(expected, ExpoTest.CurveValue(score, s, power));

    [Fact]
    public void F8_in_the_open_console_shows_the_view_whose_labels_follow_the_slider_every_frame_and_closes_it_again()
    {
        _scope.Host.LoadScene("first");
        DebugConsole console = Assert.Single(Objects<DebugConsole>());
        Press(Key.F8);
        Assert.Null(console.ScoreCurveView);   // only while the console shows

        Press(Key.Backquote);
        Press(Key.F8);
        ExpoTest view = console.ScoreCurveView!;
        Assert.Equal(10f, view._power);
        Assert.Equal("100", view._scoreText!.Text);
        Assert.Equal(ExpoTest.CurveValue(100, 0.5f, 10f).ToString(), view._valueText!.Text);

        // Both inputs are changed directly on the view, with no call to refresh it; the one frame
        // run next has to bring the labels up to date.
        view._slider!.Value = 0.9f;
        view._score = 1000;
        _scope.Host.RunFrame();
        Assert.Equal("1000", view._scoreText.Text);
        Assert.Equal("368", view._valueText.Text);
        Assert.True(_device.HasText("368"));

        // The second scene has a console loader of its own, so this also shows that the first
        // console and its open view outlive a scene change.
        _scope.Host.LoadScene("second");
        Assert.Same(view, console.ScoreCurveView);
        Assert.True(view.GameObject.ActiveInHierarchy);

        Press(Key.F8);
        Assert.False(view.GameObject.ActiveInHierarchy);
        Assert.False(_device.HasText("368"));
    }

    private static List<T> Objects<T>()
        where T : Component
    {
        var found = new List<T>();
        GameObject.FindObjectsByType(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Runs one frame with the key down and one after its release, so a later press of the same key
    /// counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        Input.PushKeyDown(key);
        _scope.Host.RunFrame();
        Input.PushKeyUp(key);
        _scope.Host.RunFrame();
    }
}
