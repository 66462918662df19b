using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.UI.Panels;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.UI;

/// <summary>
/// The desktop's habits around a flight. Esc closes the top panel or popup when one is open (through
/// its own close button, so it closes as a touch would close it); with none open during a flight or a
/// landing, Esc or P pauses, and so does the window losing focus. Paused, game time stands still (the
/// clock, tweens, routines and the targets' windows), the sound holds, and a card offers Resume and Menu.
/// </summary>
public sealed class UIPauseMenu : Component
{
    public const string ResumeButtonName = "PauseResume";
    public const string MenuButtonName = "PauseMenu";

    /// <summary>The close buttons Esc presses, the ones in front first.</summary>
    public static readonly string[] CloseButtons =
    [
        LinkPopupBuilder.CloseButtonName,
        NetworkErrorPopupBuilder.CloseButtonName,
        ServerResetPopupBuilder.CloseButtonName,
        LeaderboardPanelBuilder.CloseButtonName,
        LogoutPanelBuilder.CancelButtonName,
        SettingsPanelBuilder.CloseButtonName,
    ];

    private const string LandingSceneName = "Landing";

    internal GameObject _content = null!;

    /// <summary>Whether the game is paused by this menu.</summary>
    public static bool Paused { get; private set; }

    protected override void Awake() => _content.SetActive(false);

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(Key.Escape))
        {
            if (TryCloseTopPanel())
            {
                return;
            }

            Toggle();
        }
        else if (EngineInput.GetKeyDown(Key.P))
        {
            Toggle();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && !Paused && CanPause())
        {
            Pause();
        }
    }

    // A scene change never leaves the game frozen.
    protected override void OnDisable()
    {
        if (Paused)
        {
            SetPaused(false);
        }
    }

    /// <summary>Stops game time and shows the card (only during a flight or a landing).</summary>
    public void Pause()
    {
        if (!Paused && CanPause())
        {
            SetPaused(true);
            _content.SetActive(true);
        }
    }

    /// <summary>Bound to Resume: time and sound carry on where they were.</summary>
    public void Resume()
    {
        if (Paused)
        {
            SetPaused(false);
        }

        _content.SetActive(false);
    }

    /// <summary>Bound to Menu: gives the flight up and goes back to the menu.</summary>
    public void BackToMenu()
    {
        Resume();
        OrvaneEventBus.Post(default(ReturnToMenuEvent));
    }

    /// <summary>A flight under way, or a landing before its result is shown.</summary>
    public static bool CanPause()
    {
        if (PlayerController.ShipAvailble)
        {
            return true;
        }

        return SceneManager.ActiveScene?.Name == LandingSceneName
            && GameObject.Find(ScorePanelBuilder.ContentName) == null;
    }

    private void Toggle()
    {
        if (Paused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    private static bool TryCloseTopPanel()
    {
        foreach (string name in CloseButtons)
        {
            Button? button = GameObject.Find(name)?.GetComponent<Button>();
            if (button != null && button.IsUsable)
            {
                button.OnClick.Invoke();
                return true;
            }
        }

        return false;
    }

    private static void SetPaused(bool paused)
    {
        Paused = paused;
        Time.IsGamePaused = paused;
        AudioSystem.SetHostPaused(paused);
        Log.Info(paused ? "Game paused" : "Game resumed");
    }
}
