using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>
/// The rank block: the player's weekly place and score in race mode, the best practice score in
/// practice mode, and the button that opens the leaderboard. Registers when created and stays
/// registered until destroyed; an answer that comes back after that is dropped.
/// </summary>
public sealed partial class UIPlayersRank : Component
{
    public const string RankFormat = "rank #{0}";
    public const string NoRankText = "rank --";

    internal GameSettings? _gameSettings;
    internal Label _scoreLabel = null!;
    internal Label _practiceScoreLabel = null!;
    internal Label _rankLabel = null!;
    internal GameObject _rank = null!;
    internal GameObject _highScore = null!;
    internal bool _destroyed;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    protected override void Awake()
    {
        SceneFields.Require(this, _scoreLabel, nameof(_scoreLabel));
        SceneFields.Require(this, _practiceScoreLabel, nameof(_practiceScoreLabel));
        var practice = SessionManager.IsPracticeMode;
        if (SceneFields.Require(this, _rank, nameof(_rank)))
        {
            _rank.SetActive(!practice);
        }

        if (SceneFields.Require(this, _highScore, nameof(_highScore)))
        {
            _highScore.SetActive(practice);
        }

        if (SceneFields.Require(this, _rankLabel, nameof(_rankLabel)))
        {
            _rankLabel.Text = NoRankText;
        }

        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        OrvaneEventBus.UnRegister(this);
    }

    [Subscribe]
    public void OnUserProfileInitialized(UserProfileInitializedEvent e) => RequestPlace();

    [Subscribe]
    public void OnUILoaded(UILoadedEvent e)
    {
        if (SessionManager.IsSessionReady)
        {
            RequestPlace();
        }
    }

    [Subscribe]
    public void OnLeaderboardPlaceUpdated(LeaderboardPlaceUpdatedEvent e) => ShowPlace(e.Place);

    [Subscribe]
    public void OnUpdateTotalScore(UpdateTotalScoreEvent e) => _scoreLabel.SetNumber(e.Score);

    [Subscribe]
    public void OnUpdatePracticeScoreEvent(UpdatePracticeScoreEvent e)
    {
        if (SessionManager.IsPracticeMode)
        {
            _practiceScoreLabel.SetNumber(e.Score);
        }
    }

    /// <summary>Bound to the rank block's button: the leaderboard, in race mode and outside maintenance.</summary>
    public void OpenLeaderboards()
    {
        if (SessionManager.IsPracticeMode)
        {
            return;
        }

        // Offline there is no maintenance to wait for.
        if (!Settings.UseNetworkRequests)
        {
            OnMaintenanceChecked(false);
            return;
        }

        CheckMaintenanceBeforeLeaderboard();
    }

    /// <summary>The answer to the place request: shown unless the block is gone by then.</summary>
    internal void OnPlaceAnswer(LeaderboardPlaceReponse answer)
    {
        if (_destroyed)
        {
            return;
        }

        ShowPlace(answer.Place);
    }

    /// <summary>A failed place request: the label keeps what it showed.</summary>
    internal static void OnPlaceError(string error) => Log.Error(error);

    internal void OnMaintenanceChecked(bool maintenance)
    {
        if (!maintenance)
        {
            OrvaneEventBus.Post(new ShowLeaderboardEvent(false));
        }
    }

    private void RequestPlace()
    {
        if (Settings.UseNetworkRequests)
        {
            SendPlaceRequest(SessionManager.ZorlunId ?? string.Empty);
        }
    }

    private void ShowPlace(int place) =>
        _rankLabel.Text = string.Format(CultureInfo.InvariantCulture, RankFormat, place);
}
