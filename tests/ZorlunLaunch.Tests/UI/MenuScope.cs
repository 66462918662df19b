using System.Reflection;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Platform;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.UI;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.UI;

/// <summary>
/// A clean engine on a headless host stepping 1/100 s, a fresh bus with a recorder on it, the shared
/// state at its start values, preferences in a temp data folder, and the log lines captured.
/// </summary>
public sealed class MenuScope : TestScope
{
    public const double Step = 0.01;

    public MenuScope()
        : base("menu")
    {
        Host = new HeadlessHost(Step);
        Posts = new PostRecorder();
        OrvaneEventBus.Register(Posts);
    }

    public HeadlessHost Host { get; }

    public PostRecorder Posts { get; }

    /// <summary>Game settings that play against the server (or offline), without touching any file.</summary>
    public static GameSettings Network(bool on) => new(new GameSettings.Switches { UseNetworkRequests = on });

    public static void SetPracticeMode(bool practice) => SetState(typeof(SessionManager), nameof(SessionManager.IsPracticeMode), practice);

    /// <summary>A session that is ready: initialised, with a character.</summary>
    public static void SetSessionReady()
    {
        SetState(typeof(SessionManager), nameof(SessionManager.SessionInitialized), true);
        SetState(typeof(SessionManager), nameof(SessionManager.ZorlunId), "zorlun-7");
    }

    public static void SetLogoDisplayed() => SetState(typeof(ZorlunPresentsLogo), nameof(ZorlunPresentsLogo.LogoDisplayed), true);

    public static void SetShop(int money, int partsPurchased)
    {
        SetState(typeof(ShopManager), nameof(ShopManager.Money), money);
        SetState(typeof(ShopManager), nameof(ShopManager.PartsPurchased), partsPurchased);
    }

    public static void SetWeekAttempts(int attempts) =>
        SetState(typeof(ProgressionManager), nameof(ProgressionManager.WeekAttemptsMade), attempts);

    public static void SetTutorialFlags(bool flight, bool attempts = false, bool rank = false)
    {
        SetState(typeof(TutorialManager), nameof(TutorialManager.FlightTutorialCompleted), flight);
        SetState(typeof(TutorialManager), nameof(TutorialManager.AttemptsTutorialCompleted), attempts);
        SetState(typeof(TutorialManager), nameof(TutorialManager.RankTutorialCompleted), rank);
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    // The owners keep their setters private; tests put the state where a scenario needs it.
    private static void SetState(Type owner, string property, object? value) => ProcessState.SetStatic(owner, property, value);
}
