using System.Globalization;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Net;

/// <summary>
/// The end of a game: the money of the successful touches, the first flight's completion, and the
/// final <see cref="GameEndedEvent"/> for the score panel, progression and analytics.
/// </summary>
public partial class SessionManager
{
    /// <summary>
    /// The money a flight earns: for every successful touch, the balance's gain for its place in the
    /// flight. A touch beyond the end of <paramref name="moneyGain"/> earns nothing (and is reported),
    /// so a short list in a settings file costs a little money, never the game's end.
    /// </summary>
    public static int MoneyOfTaps(IReadOnlyList<TapOutputData> taps, IReadOnlyList<int> moneyGain)
    {
        ArgumentNullException.ThrowIfNull(taps);
        ArgumentNullException.ThrowIfNull(moneyGain);
        var money = 0;
        for (var i = 0; i < taps.Count; i++)
        {
            if (!taps[i].Success)
            {
                continue;
            }

            if (i >= moneyGain.Count)
            {
                Log.Error($"BalanceSettings.PartsMoneyGain has {moneyGain.Count} entries; touch {i} of the flight earns nothing.");
                continue;
            }

            money += moneyGain[i];
        }

        return money;
    }

    /// <summary>
    /// Race path: the server's scores and money replace the local ones and the game ends with them.
    /// The local scores are logged beside the server's so a disagreement shows.
    /// </summary>
    internal void GameEndAnswered(GameEndResponse response, bool success, int attempt)
    {
        ArgumentNullException.ThrowIfNull(response);
        Log.Info(
            string.Format(CultureInfo.InvariantCulture, "server - fly: {0}, landing: {1}\n", response.Score, response.LandingScore)
            + string.Format(CultureInfo.InvariantCulture, "local - fly: {0}, landing: {1}", FlyScore, LandingScore));
        FlyScore = response.Score;
        LandingScore = response.LandingScore;
        PostGameEnded(success, response.MoneyEarned, attempt);
    }

    /// <summary>Race path: the server took the first flight as done; the game ends after the tutorial's mark.</summary>
    internal void TutorialEndAnswered(bool success, int money, int attempt)
    {
        OrvaneEventBus.Post(new FlightTutorialCompletedEvent());
        PostGameEnded(success, money, attempt);
    }

    partial void EndGame(bool success)
    {
        Log.Info("End session");
        var tutorialDone = TutorialManager.FlightTutorialCompleted;
        var money = 0;
        var attempt = tutorialDone ? _attemptsDone : 0;

        // A failed first flight earns nothing; every other flight keeps what its good touches made.
        if (tutorialDone || success)
        {
            money = MoneyOfTaps(_tapsData, Balance.PartsMoneyGain);
            OrvaneEventBus.Post(new AddMoneyEvent(money));
        }

        if (Settings.UseNetworkRequests)
        {
            if (tutorialDone)
            {
                SendGameEnd(success, attempt);
            }
            else if (!success)
            {
                // The failed first flight is not counted as a launch on the server.
                PostGameEnded(false, money, attempt - 1);
            }
            else
            {
                SendEndTutorial(money, attempt);
            }

            return;
        }

        if (!tutorialDone && success)
        {
            OrvaneEventBus.Post(new FlightTutorialCompletedEvent());
        }

        PostGameEnded(success, money, attempt);
    }

    private static void PostGameEnded(bool success, int money, int attempt) =>
        OrvaneEventBus.Post(new GameEndedEvent(success, FlyScore, LandingScore, true, money, attempt));

    /// <summary>Race path: sends the game's end to the server; comes with the server session.</summary>
    partial void SendGameEnd(bool success, int attempt);

    /// <summary>Race path: tells the server the first flight is done; comes with the server session.</summary>
    partial void SendEndTutorial(int money, int attempt);
}
