using OrvaneGames.SaveSystem;
using OrvaneGames.ScenesManagement;
using OrvaneGames.TimeSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Foundation.Analytics;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.UI.Views;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Tests.Support;

/// <summary>
/// Everything the engine and the game keep process-wide, put back as a fresh start finds it. Every
/// scope of these tests calls <see cref="Reset"/> on the way in and on the way out, so no test's result
/// hangs on which tests ran before it. The data folder is the scope's own and stays as it is:
/// preferences are read again from whichever folder is configured. So are the server settings, which
/// a test points at its own loopback server before it starts a game (the network scope resets them).
/// </summary>
internal static class ProcessState
{
    public static void Reset()
    {
        Log.CloseFile();
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        EngineInput.ResetForTests();
        Layers.ResetForTests();
        Orvane.Engine.Tweening.Tweens.KillAll();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        RenderPipeline.Device = null;
        RenderPipeline.DefaultFont = null;
        Label.DefaultFont = null;
        BuildInfo.ResetForTests();
        Browser.ResetForTests();
        Clipboard.ResetForTests();
        FileDrop.ResetForTests();
        CameraDevices.ResetForTests();
        ImageFiles.ResetForTests();
        ViewTemplates.ResetForTests();
        UIViewController.ResetForTests();

        // The game's start (designer and game settings, debug console, practice at start), then its state.
        GameBoot.ResetForTests();
        DesignerSettings.ResetForTests();
        GameSettings.ResetForTests();
        SharedState.ResetForTests();
        SavesManager.ResetForTests();
        ScenesManager.ResetForTests();
        TimeProgression.ResetForTests();
        AnalyticsManager.ResetForTests();
        AudioController.ResetForTests();
        CharacterCatalog.ResetForTests();
        CommandLineIdentity.ResetForTests();
        QRDecoder.Configure(null);
        MainSceneArt.UseForTests(null);
        LandingSceneArt.UseForTests(null);
        GameClips.SilentForTests(false);
        Preferences.Reload();
    }

    /// <summary>Sets a static property the game only sets itself (a test's starting point).</summary>
    public static void SetStatic(Type owner, string property, object? value) =>
        (owner.GetProperty(property) ?? throw new ArgumentException($"{owner.Name} has no property {property}.", nameof(property))).SetValue(null, value);
}
