using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

// Choosing the lesson of the menu, and running the purchase, attempts and rank lessons.
public partial class TutorialManager
{
    /// <summary>The rank block's child the hand points at during the rank lesson.</summary>
    public const string RankHitboxName = "Hitbox";

    private readonly List<Button> _buttons = new();
    private readonly List<Button> _switchedOff = new();

    /// <summary>
    /// Picks the lesson for the menu now on screen: the first flight until it has succeeded, then in
    /// race mode the purchase as soon as the first part is affordable, the attempts right after it, and
    /// the rank for a player who has bought a part but hardly launched and never opened the leaderboard.
    /// </summary>
    public void RunTutorial()
    {
        Log.Info("Running tutorial");
        FindMenu();

        if (!FlightTutorialCompleted)
        {
            RankTutorialCompleted = false;
            AttemptsTutorialCompleted = false;
            ShowHandOn(_launchButton);
        }

        if (!SessionManager.IsPracticeMode)
        {
            var prices = _balanceSettings.PartsPrices;
            if (ShopManager.PartsPurchased == 0 && FlightTutorialCompleted && prices.Count > 0 && ShopManager.Money >= prices[0])
            {
                StartPurchaseTutorial();
                OrvaneEventBus.Post(default(TutorialInitializedEvent));
                return;
            }

            if (ShopManager.PartsPurchased >= 1)
            {
                AttemptsTutorialCompleted = true;
                if (ProgressionManager.WeekAttemptsMade > 1 || LeaderboardWasShown())
                {
                    RankTutorialCompleted = true;
                }

                if (!RankTutorialCompleted)
                {
                    StartRankTutorial();
                }
            }
        }

        OrvaneEventBus.Post(default(TutorialInitializedEvent));
    }

    private void FindMenu()
    {
        _tutorialAttempts = GameObject.FindFirstObjectByType<UITutorialAttempts>(includeInactive: true);
        _tutoriaPurchase = GameObject.FindFirstObjectByType<UITutorialPurchase>(includeInactive: true);
        _tutorialRank = GameObject.FindFirstObjectByType<UITutorialRanking>(includeInactive: true);
        SetShown(_tutorialAttempts, false);
        SetShown(_tutoriaPurchase, false);
        SetShown(_tutorialRank, false);

        // The launch controls are hidden while the menu gets ready, so hidden objects count too.
        _launchButton = SessionManager.IsPracticeMode
            ? GameObject.FindFirstObjectByType<UILaunchButtonPractice>(includeInactive: true)?.GameObject
            : GameObject.FindFirstObjectByType<UILaunchButton>(includeInactive: true)?.GameObject;
        _purchaseButton = GameObject.FindFirstObjectByType<UIManager>(includeInactive: true)?._upgradeButton;
        _leaderboardsButton = GameObject.FindFirstObjectByType<UIPlayersRank>(includeInactive: true)?.GameObject;
    }

    private void StartPurchaseTutorial()
    {
        SetAllButtons(false);
        SetShown(_launchButton, false);
        SetShown(_tutoriaPurchase, true);
        EnableButtonIn(_purchaseButton);
        _inPurchaseTutorial = true;
        ShowHandOn(_purchaseButton);
    }

    private void StartAttemptsTutorial()
    {
        Preferences.SetInt(_attemptsTutorialCompletedKey, 1);
        AttemptsTutorialCompleted = true;
        OrvaneEventBus.Post(default(AttemptsTutorialCompletedEvent));
        _inAttemptsTutorial = true;
        SetAllButtons(false);
        SetShown(_tutorialAttempts, true);
        EnableButtonIn(_launchButton);
        ShowHandOn(_launchButton);
    }

    private void StartRankTutorial()
    {
        SetShown(_tutorialRank, true);
        RankTutorialCompleted = true;
        OrvaneEventBus.Post(default(RankTutorialCompletedEvent));
        Preferences.SetInt(_rankTutorialCompletedKey, 1);
        _inRankingTutorial = true;
        SetAllButtons(false);
        EnableButtonIn(_leaderboardsButton);
        var hitbox = _leaderboardsButton?.Transform.Find(RankHitboxName);
        if (hitbox == null)
        {
            Log.Error($"The rank block has no child named '{RankHitboxName}' for the tutorial hand.");
            return;
        }

        ShowTutorialHandAtPosition(Vector2.Zero, hitbox, false);
    }

    /// <summary>
    /// Switches every button of the active objects off, or on again (a switched-off button ignores
    /// touches). Switching on also wakes every button a lesson switched off before, so a control whose
    /// object was hidden in the meantime (the launch controls while a panel is open) is not left dead.
    /// </summary>
    private void SetAllButtons(bool enabled)
    {
        GameObject.FindObjectsByType(_buttons);
        foreach (var button in _buttons)
        {
            if (!enabled && button.Enabled)
            {
                _switchedOff.Add(button);
            }

            button.Enabled = enabled;
        }

        _buttons.Clear();
        if (!enabled)
        {
            return;
        }

        foreach (var button in _switchedOff)
        {
            if (!button.IsDestroyed)
            {
                button.Enabled = true;
            }
        }

        _switchedOff.Clear();
    }

    private static void EnableButtonIn(GameObject? owner)
    {
        var button = owner?.GetComponentInChildren<Button>(includeInactive: true);
        if (button != null)
        {
            button.Enabled = true;
        }
    }

    private void ShowHandOn(GameObject? target)
    {
        if (target == null)
        {
            Log.Error("The tutorial has no control to point at in this menu.");
            return;
        }

        ShowTutorialHandAtPosition(Vector2.Zero, target.Transform, false);
    }

    private static void SetShown(Component? marker, bool shown) => marker?.GameObject.SetActive(shown);

    private static void SetShown(GameObject? target, bool shown) => target?.SetActive(shown);

    private static bool LeaderboardWasShown() => UILeaderboardPanel.WasShown();
}
