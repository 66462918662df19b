/*
 * Checks the host that runs the game loop without a window, stepping its own clock by a fixed
 * amount per frame, either for a length of time or until a condition holds.
 */
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class HeadlessHostTests : EngineTest
{
    [Fact]
    public void Loads_a_scene_and_runs_frames_on_its_clock()
    {
        SceneManager.Register("splash", _ => new GameObject("Logo").AddComponent<Recorder>());
        var host = new HeadlessHost(step: 0.1);

        var scene = host.LoadScene("splash");
        Assert.Equal("splash", scene.Name);
        Assert.NotNull(GameObject.Find("Logo"));

        // Eleven frames of 0.1 s make 1.1 s, and game time and real time must agree because the
        // host drives both.
        host.RunSeconds(1.0);
        Assert.Equal(11, host.FramesRun);
        Assert.Equal(1.1f, Time.TimeSinceStart, 4);
        Assert.Equal(1.1f, Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void Run_until_returns_the_frames_it_took()
    {
        var host = new HeadlessHost();
        // The condition is tested before the first frame, so one that already holds costs no
        // frames.
        Assert.Equal(0, host.RunUntil(() => true));
        Assert.Equal(5, host.RunUntil(() => Time.FrameCount == 5));
    }

    [Fact]
    public void Run_until_fails_clearly_at_the_limit()
    {
        var host = new HeadlessHost(step: 0.5);
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 4, "The landing"));
        // The time in the message is frames times step: 4 × 0.5 s = 2 s.
        Assert.Equal("The landing did not hold within 4 frames (2 s of game time).", error.Message);
        Assert.Equal(4, host.FramesRun);
    }

    [Fact]
    public void A_bad_step_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(step: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost().RunSeconds(-1));
    }
}
