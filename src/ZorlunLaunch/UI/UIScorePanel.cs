using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

/// <summary>
/// The end-of-game panel. When the game's final result comes in it opens, names the launch and counts
/// up the total, the flight score, the landing score and the money earned one after another, with a
/// sound as each count that has something to count begins. Its two buttons go to the leaderboard
/// (which returns to the menu when closed) or straight back to the menu.
/// </summary>
/// <remarks>
/// The panel never hides its own object, only <see cref="_content"/>, so it registers with the bus when
/// enabled and unregisters when disabled. The counts run on their own once started: hiding the panel
/// does not stop them.
/// </remarks>
public partial class UIScorePanel : Component
{
    /// <summary>The launch the result belongs to.</summary>
    public const string AttemptsFormat = "launch #{0}";

    // When each count starts after the panel opens, and how long it runs (seconds).
    internal const float TotalDelay = 1f;
    internal const float TotalDuration = 0.5f;
    internal const float FlyDelay = 2f;
    internal const float FlyDuration = 1f;
    internal const float LandingDelay = 3f;
    internal const float LandingDuration = 1f;
    internal const float MoneyDelay = 4f;
    internal const float MoneyDuration = 1f;

    /// <summary>After a rocket explodes the panel waits this long (seconds since the blast) so the blast is seen.</summary>
    internal const float ExplosionViewSeconds = 1.6f;

    /// <summary>The panel's entrance: it fades in while rising this far (reference pixels) into place.</summary>
    internal const float EntranceSeconds = 0.35f;
    internal const float EntranceRise = 80f;

    internal Label _scoreText = null!;
    internal Label _flyScoreText = null!;
    internal Label _landScoreText = null!;
    internal Label _moneyText = null!;
    internal Label _attemptsText = null!;
    internal GameObject _content = null!;

    private ScoreCount? _totalCount;
    private ScoreCount? _flyCount;
    private ScoreCount? _landingCount;
    private ScoreCount? _moneyCount;

    private CanvasGroup? _fade;
    private RectTransform? _rise;
    private Vector2 _restingPosition;
    private double _explodedAt = double.NegativeInfinity;
    private GameEndedEvent _pending;
    private Tween _entrance;
    private Tween _wait;
    private Action _showPending = null!;
    private Action<float> _entranceStep = null!;

    /// <summary>The panel's counters; each has its own sound.</summary>
    public enum ScoreType
    {
        FlyScore = 0,
        LandingScore = 1,
        TotalScore = 2,
        Money = 3,
    }

    protected override void Awake()
    {
        bool ready = SceneFields.Require(this, _scoreText, nameof(_scoreText))
            & SceneFields.Require(this, _flyScoreText, nameof(_flyScoreText))
            & SceneFields.Require(this, _landScoreText, nameof(_landScoreText))
            & SceneFields.Require(this, _moneyText, nameof(_moneyText))
            & SceneFields.Require(this, _attemptsText, nameof(_attemptsText))
            & SceneFields.Require(this, _content, nameof(_content));
        if (!ready)
        {
            return;
        }

        _totalCount = new ScoreCount(this, _scoreText, ScoreType.TotalScore);
        _flyCount = new ScoreCount(this, _flyScoreText, ScoreType.FlyScore);
        _landingCount = new ScoreCount(this, _landScoreText, ScoreType.LandingScore);
        _moneyCount = new ScoreCount(this, _moneyText, ScoreType.Money);

        _fade = _content.GetComponent<CanvasGroup>() ?? _content.AddComponent<CanvasGroup>();
        _rise = _content.Transform as RectTransform;
        _restingPosition = _rise?.AnchoredPosition ?? Vector2.Zero;
        _showPending = () => Show(_pending);
        _entranceStep = EntranceStep;

        _content.SetActive(false);
        _scoreText.Text = "0";
        _flyScoreText.Text = "0";
        _landScoreText.Text = "0";
        _moneyText.Text = "0";
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnExplosionSpawned(ExplosionSpawnedEvent e) => _explodedAt = Time.TimeSinceStartAsDouble;

    [Subscribe]
    public void OnGameEnded(GameEndedEvent e)
    {
        if (_totalCount is null || _flyCount is null || _landingCount is null || _moneyCount is null)
        {
            return;
        }

        // A blast just before the end is left on screen a moment; the counts then run from the moment
        // the panel shows.
        double wait = ExplosionViewSeconds - (Time.TimeSinceStartAsDouble - _explodedAt);
        _explodedAt = double.NegativeInfinity;
        _wait.Kill();
        if (wait > 0.0)
        {
            _pending = e;
            _wait = Tween.Delay((float)wait).OnComplete(_showPending).SetTarget(this);
            return;
        }

        Show(e);
    }

    private void Show(GameEndedEvent e)
    {
        _content.SetActive(true);
        _attemptsText.Text = string.Format(CultureInfo.InvariantCulture, AttemptsFormat, e.Attempt);
        Enter();

        // All four start now, each waiting its own delay, so they follow one another on screen.
        TweenText(_totalCount!, e.TotalScore, TotalDelay, TotalDuration);
        TweenText(_flyCount!, e.FlyScore, FlyDelay, FlyDuration);
        TweenText(_landingCount!, e.LandingScore, LandingDelay, LandingDuration);
        TweenText(_moneyCount!, e.MoneyEarned, MoneyDelay, MoneyDuration);
    }

    // Fades in and rises into place rather than covering the screen at once.
    private void Enter()
    {
        _entrance.Kill();
        if (_fade == null)
        {
            return;
        }

        _fade.Alpha = 0f;
        if (_rise != null)
        {
            _rise.AnchoredPosition = _restingPosition - new Vector2(0f, EntranceRise);
        }

        _entrance = Tween.Count(0f, 1f, EntranceSeconds, _entranceStep).SetEase(Ease.OutCubic).SetTarget(this);
    }

    private void EntranceStep(float t)
    {
        _fade!.Alpha = t;
        if (_rise != null)
        {
            _rise.AnchoredPosition = _restingPosition - new Vector2(0f, EntranceRise * (1f - t));
        }
    }

    /// <summary>
    /// The scene goes down and the panel is kept for the next one: what it was waiting for or counting
    /// stops, as it would with the panel destroyed, and no blast is remembered.
    /// </summary>
    internal void StopForKeeping()
    {
        _wait.Kill();
        _entrance.Kill();
        _totalCount?.Stop();
        _flyCount?.Stop();
        _landingCount?.Stop();
        _moneyCount?.Stop();
        _explodedAt = double.NegativeInfinity;
        _pending = default;
    }

    /// <summary>Bound to the leaderboard button: the leaderboard opens and, once closed, returns to the menu.</summary>
    public void OnLeaderboardButton()
    {
        _content.SetActive(false);
        OrvaneEventBus.Post(new ShowLeaderboardEvent(true));
    }

    /// <summary>Bound to the return button.</summary>
    public void OnReturnButton()
    {
        _content.SetActive(false);
        OrvaneEventBus.Post(default(ReturnToMenuEvent));
    }

    private static void TweenText(ScoreCount count, int value, float delay, float duration) =>
        count.Start(value, delay, duration);
}
