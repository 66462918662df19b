using System.Numerics;
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.UI;
using EngineInput = Orvane.Engine.Input.Input;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Landing;

/// <summary>
/// A clean engine and bus on a headless host at 60 frames per second, the shared state at its start
/// values, a fresh temp data folder, a fixed seed, the landing's posts recorded and the log captured.
/// </summary>
public sealed class LandingScope : TestScope
{
    public LandingScope(int seed = 12345)
        : base("landing")
    {
        GameRandom.InitState(seed);
        Host = new HeadlessHost(1.0 / 60.0);
        Posts = new LandingPosts();
    }

    public HeadlessHost Host { get; }

    public LandingPosts Posts { get; }

    /// <summary>The shared values have private setters; tests put them where a case needs them.</summary>
    public static void SetFlyScore(int score) => SetStatic(typeof(SessionManager), nameof(SessionManager.FlyScore), score);

    public static void SetFlightTutorialCompleted(bool value) => SetStatic(typeof(TutorialManager), nameof(TutorialManager.FlightTutorialCompleted), value);

    /// <summary>A finger goes down on a screen point before the next frame.</summary>
    public static void FingerDown(Vector2 at, int finger = 0) => EngineInput.PushFingerDown(finger, at);

    public static void FingerUp(Vector2 at, int finger = 0) => EngineInput.PushFingerUp(finger, at);

    protected override void DisposeParts() => Posts.Dispose();

    private static void SetStatic(Type owner, string property, object? value) => ProcessState.SetStatic(owner, property, value);
}
