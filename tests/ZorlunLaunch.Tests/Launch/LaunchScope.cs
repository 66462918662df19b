using OrvaneGames.SaveSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.UI;
using EngineInput = Orvane.Engine.Input.Input;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// A clean engine and bus on a headless host, the shared game state at its start values, preferences
/// in a fresh temp data folder, a fixed random seed, and the log lines captured.
/// </summary>
public sealed class LaunchScope : TestScope
{
    public LaunchScope(double step = 1.0 / 60.0)
        : base("launch")
    {
        GameRandom.InitState(12345);
        Host = new HeadlessHost(step);
    }

    public HeadlessHost Host { get; }

    /// <summary>Settings with network requests off and the boarding animation as asked.</summary>
    public static GameSettings OfflineSettings(bool boarding = false) => Settings(network: false, boarding);

    public static GameSettings Settings(bool network, bool boarding)
    {
        var settings = new GameSettings(new GameSettings.Switches { UseNetworkRequests = network });
        settings.LoadSave();
        settings.PlayRocketAnimation = boarding;
        return settings;
    }

    /// <summary>The shared flags have private setters; tests put them where a case needs them.</summary>
    public static void SetShipAvailable(bool value) => SetStatic(typeof(PlayerController), nameof(PlayerController.ShipAvailble), value);

    public static void SetFlightTutorialCompleted(bool value) => SetStatic(typeof(TutorialManager), nameof(TutorialManager.FlightTutorialCompleted), value);

    public static void SetPartsPurchased(int value) => SetStatic(typeof(ShopManager), nameof(ShopManager.PartsPurchased), value);

    public static void SetPracticeMode(bool value) => SetStatic(typeof(SessionManager), nameof(SessionManager.IsPracticeMode), value);

    public static void SetStatic(Type owner, string property, object? value) => ProcessState.SetStatic(owner, property, value);

    /// <summary>A finger goes down (and straight up again) before the next frame; the frame judges it.</summary>
    public void Touch(System.Numerics.Vector2 screenPosition, int finger = 0)
    {
        EngineInput.PushFingerDown(finger, screenPosition);
        EngineInput.PushFingerUp(finger, screenPosition);
        Host.RunFrame();
    }
}
