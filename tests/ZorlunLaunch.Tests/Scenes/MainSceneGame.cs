using System.Numerics;
using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Button = Orvane.Engine.UI.Button;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Testing;
using ZorlunLaunch.UI.Views;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Scenes;

/// <summary>
/// The whole game, headless, on placeholder art, in a fresh data folder: started as a player starts
/// it (splash, then the main scene), with every bus record posted kept in order and the log captured.
/// Dispose puts the engine and the shared state back.
/// </summary>
public sealed class MainSceneGame : TestScope
{
    public MainSceneGame(bool practice = true, int seed = 7, string? dataDir = null, Action? beforeStart = null, bool startGame = true)
        : base("scene", dataDir)
    {
        MainSceneArt.UseForTests(MainSceneArt.Placeholder());
        GameClips.SilentForTests(true);
        Posts = new PostRecorder();
        beforeStart?.Invoke();
        var args = new List<string> { "--data-dir", DataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (practice)
        {
            args.Add("--practice");
        }

        if (startGame)
        {
            _game = HeadlessGame.Start(args);
        }
    }

    private readonly HeadlessGame? _game;

    /// <summary>The running game (not there when the fixture was asked not to start one).</summary>
    public HeadlessGame Game => _game ?? throw new InvalidOperationException("This fixture did not start the game.");

    public PostRecorder Posts { get; }

    /// <summary>Runs until the main scene has its rocket and the camera has arrived at it.</summary>
    public void RunToMenu(int maxFrames = 2000)
    {
        Game.RunUntil(() => Posts.Count<ZorlunLaunch.Core.Events.CameraCenteredOnPlayerEvent>() > 0, maxFrames, "the camera arriving at the rocket");
    }

    /// <summary>A touch at the centre of an interface element, as a player's finger.</summary>
    public void TapElement(string name)
    {
        GameObject element = GameObject.Find(name) ?? throw new InvalidOperationException($"No active element named '{name}'.");
        Game.Tap(ScreenCentre((RectTransform)element.Transform));
    }

    public static Vector2 ScreenCentre(RectTransform rect)
    {
        Rect bounds = rect.GetWorldBounds();
        return bounds.Center;
    }

    public static TapCircle? Target => GameObject.FindFirstObjectByType<TapCircle>(includeInactive: true);

    /// <summary>Runs until a record of that type has been posted (after <paramref name="from"/> posts).</summary>
    public void RunUntilPosted<T>(int from = 0, int maxFrames = 6000) =>
        Game.RunUntil(() => Posts.IndexOf<T>(from) >= 0, maxFrames, $"{typeof(T).Name} being posted");

    /// <summary>Waits for the practice launch button to be usable and presses it with a finger.</summary>
    public void PressLaunch(int maxFrames = 6000)
    {
        Game.RunUntil(
            () => GameObject.Find(MainSceneBuilder.PracticeLaunchButtonName)?.GetComponent<Button>()?.IsUsable == true,
            maxFrames,
            "the launch button being shown");
        // A new flight counts its targets from the first again.
        _lastTouched = -1;
        TapElement(MainSceneBuilder.PracticeLaunchButtonName);
    }

    /// <summary>
    /// Waits for a target not touched yet to be shown and its window to pass <paramref name="quality"/>,
    /// then touches it at <paramref name="offset"/> (reference pixels) from its centre; returns its index.
    /// </summary>
    public int TouchNextTarget(float quality, Vector2 offset = default, int maxFrames = 3000)
    {
        TapManager taps = Taps!;
        Game.RunUntil(() => taps.TimerTapIndex > _lastTouched && taps.CurrentCircle!.CanUse && taps.CurrentCircle.IsShown, maxFrames, "the next target being shown");

        // The window's fraction is first worked out in the frame after the target appears.
        Game.RunFrame();
        TapCircle target = taps.CurrentCircle!;
        Game.RunUntil(() => target.MainFillPercent >= quality, maxFrames, $"the target's window passing {quality}");
        Vector2 at = ScreenCentre((RectTransform)target.Transform) + (offset * Screen.Width / Screen.ReferenceWidth);
        _lastTouched = taps.TimerTapIndex;
        Game.Tap(at);
        return _lastTouched;
    }

    private int _lastTouched = -1;

    public static TapManager? Taps => GameObject.FindFirstObjectByType<TapManager>();

    protected override void DisposeParts() => Posts.Dispose();
}
