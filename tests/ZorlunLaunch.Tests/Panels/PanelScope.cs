using System.Diagnostics;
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
using EngineInput = Orvane.Engine.Input.Input;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>
/// A clean engine, bus and shared state on a headless host at the reference screen size, a fresh data
/// folder, an event system, the log captured, and a browser that only writes down what it was asked to open.
/// </summary>
public sealed class PanelScope : TestScope
{
    public PanelScope()
        : base("panels")
    {
        Browser.Launcher = info =>
        {
            Opened.Add(info.ArgumentList[0]);
            return true;
        };
        Host = new HeadlessHost();
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        Posts = new PanelPosts();
    }

    public HeadlessHost Host { get; }

    public EventSystem EventSystem { get; }

    public PanelPosts Posts { get; }

    /// <summary>The addresses the game asked the browser to open.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>A canvas at the reference size, as the panels' builders expect.</summary>
    public static Transform NewCanvas(string name = "Canvas")
    {
        var go = new GameObject(name, new RectTransform()) { Layer = Layers.UI };
        go.AddComponent<Canvas>();
        return go.Transform;
    }

    /// <summary>Game settings with network requests off, read from the fresh data folder.</summary>
    public static GameSettings Settings()
    {
        var settings = new GameSettings(new GameSettings.Switches { UseNetworkRequests = false });
        settings.LoadSave();
        return settings;
    }

    public static void SetStatic(Type owner, string property, object? value) => ProcessState.SetStatic(owner, property, value);

    public static void SetPracticeMode(bool value) => SetStatic(typeof(SessionManager), nameof(SessionManager.IsPracticeMode), value);

    public static void SetShop(int money, int parts)
    {
        SetStatic(typeof(ShopManager), nameof(ShopManager.Money), money);
        SetStatic(typeof(ShopManager), nameof(ShopManager.PartsPurchased), parts);
    }

    /// <summary>A finger goes down and up on the middle of the object's rectangle; the next frame delivers it.</summary>
    public void Tap(GameObject target)
    {
        var rect = (RectTransform)target.Transform;
        Vector2 centre = rect.GetWorldBounds().Center;
        Tap(centre);
    }

    public void Tap(Vector2 screenPoint)
    {
        EngineInput.PushFingerDown(0, screenPoint);
        EngineInput.PushFingerUp(0, screenPoint);
        Host.RunFrame();
    }

    /// <summary>Seconds of game time since the host started.</summary>
    public static double Now => Time.TimeSinceStartAsDouble;
}
