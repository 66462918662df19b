using System.Collections;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>
/// The weekly leaderboard. Racing online it asks the server for the player's place and then for the
/// list, builds one row per entry with the player's own row in its own look, and scrolls that row to
/// the middle; a player below the list is pinned in a bottom panel instead. Offline it shows the
/// player's own row alone. Closing goes back to the menu or, when opened from the score panel, reloads it.
/// </summary>
/// <remarks>
/// The panel never hides its own object, only <see cref="_content"/>, so it registers when enabled and
/// unregisters when disabled. The player's own row is always made here from the progression's score
/// and launches, not from the server's entry, so it shows what the menu shows.
/// </remarks>
public sealed partial class UILeaderboardPanel : Component
{
    /// <summary>Set to 1 each time the panel is asked to open; the tutorial reads it.</summary>
    public const string LeaderboardsShownKey = "LeaderboardsShown";

    /// <summary>Rows the server lists; a player at an index past this (place 102 on) is pinned below.</summary>
    internal const int LastListedIndex = 100;

    internal GameSettings? _gameSettings;
    internal Func<Transform, UILeaderboardElement> _leaderboardElementPrefab = null!;
    internal Func<Transform, UILeaderboardElement> _leaderboardElementSelfPrefab = null!;
    internal GameObject _content = null!;
    internal RectTransform _elementsContainer = null!;
    internal RectTransform _bottomPanel = null!;
    internal UILeaderboardElement _bottomPanelLeaderboardElement = null!;
    internal RectTransform _scrollViewPanel = null!;
    internal RectTransform? _titleRectTransform;
    internal ScrollRect _scrollRect = null!;
    internal LeaderboardSpriteSettings _spritesSettings = new();
    internal bool _loadMainMenuOnExit;
    internal int _playerPlace;
    internal RectTransform? _centeredElement;

    private readonly List<UILeaderboardElement> _rows = new();
    private Coroutine? _centring;
    private int _keptCount;
    private bool _ready;

    private GameSettings Settings => _gameSettings ?? GameSettings.Instance;

    /// <summary>Whether the leaderboard has ever been asked to open on this device.</summary>
    public static bool WasShown() => Preferences.GetInt(LeaderboardsShownKey) == 1;

    protected override void Awake()
    {
        _ready = SceneFields.Require(this, _leaderboardElementPrefab, nameof(_leaderboardElementPrefab))
            & SceneFields.Require(this, _leaderboardElementSelfPrefab, nameof(_leaderboardElementSelfPrefab))
            & SceneFields.Require(this, _content, nameof(_content))
            & SceneFields.Require(this, _elementsContainer, nameof(_elementsContainer))
            & SceneFields.Require(this, _bottomPanel, nameof(_bottomPanel))
            & SceneFields.Require(this, _bottomPanelLeaderboardElement, nameof(_bottomPanelLeaderboardElement))
            & SceneFields.Require(this, _scrollViewPanel, nameof(_scrollViewPanel))
            & SceneFields.Require(this, _scrollRect, nameof(_scrollRect));
        _content?.SetActive(false);
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnLeaderboardButtonClicked(ShowLeaderboardEvent e)
    {
        Preferences.SetInt(LeaderboardsShownKey, 1);
        if (_centring != null)
        {
            StopCoroutine(_centring);
            _centring = null;
        }

        _loadMainMenuOnExit = e.LoadMainMenuOnExit;
        if (!_ready)
        {
            return;
        }

        if (!Settings.UseNetworkRequests)
        {
            _content.SetActive(true);
            RemoveAllRows();
            AddRow(_leaderboardElementPrefab, OwnProfile());
            SetBottomPanelVisible(false);
            return;
        }

        SendPlaceRequest(SessionManager.ZorlunId ?? string.Empty);
    }

    /// <summary>Bound to the close button.</summary>
    public void OnQuitButtonClicked()
    {
        if (_loadMainMenuOnExit)
        {
            // The menu scene that loads takes the panel away.
            OrvaneEventBus.Post(default(ReturnToMenuEvent));
            return;
        }

        _content.SetActive(false);
        OrvaneEventBus.Post(default(CloseLeaderboardEvent));
    }

    /// <summary>The place answer: the menu's rank follows it, and the list is asked for next.</summary>
    internal void OnPlaceAnswer(LeaderboardPlaceReponse answer)
    {
        if (IsDestroyed)
        {
            return;
        }

        OrvaneEventBus.Post(new LeaderboardPlaceUpdatedEvent(answer.Place));
        _playerPlace = answer.Place;
        SendLeaderboardRequest();
    }

    /// <summary>The list: one row per entry, the player's own in its own look, then the scroll.</summary>
    internal void OnLeaderboardAnswer(LeaderboardResponse answer)
    {
        if (!_ready || IsDestroyed)
        {
            return;
        }

        _content.SetActive(true);
        RemoveAllRows();
        LeaderboardProfile own = OwnProfile();
        int playerIndex = own.Place - 1;
        IReadOnlyList<LeaderboardProfile> entries = answer.LeaderboardProfiles ?? (IReadOnlyList<LeaderboardProfile>)Array.Empty<LeaderboardProfile>();
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == playerIndex)
            {
                _centeredElement = (RectTransform)AddRow(_leaderboardElementSelfPrefab, own).Transform;
            }
            else
            {
                AddRow(_leaderboardElementPrefab, entries[i]);
            }
        }

        bool pinned = playerIndex > LastListedIndex;
        SetBottomPanelVisible(pinned);
        if (pinned)
        {
            Fill(_bottomPanelLeaderboardElement, own);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(RootRect());
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)_scrollRect.Transform);
        if (pinned)
        {
            _scrollRect.VerticalNormalizedPosition = 1f;
        }
        else
        {
            _centring = StartCoroutine(CentreAtEndOfFrame(playerIndex >= entries.Count));
        }
    }

    /// <summary>A failed place or list request: logged; the panel stays closed and the request layer's error popup takes over.</summary>
    internal static void OnRequestError(string error) => Log.Error(error);

    /// <summary>
    /// The scene goes down and the panel is kept for the next one: its rows go, its centring stops, it
    /// forgets the way out and the place, and the answers to its requests so far will find no panel.
    /// </summary>
    internal void StopForKeeping()
    {
        _keptCount++;
        if (_centring != null)
        {
            StopCoroutine(_centring);
            _centring = null;
        }

        RemoveAllRows();
        _loadMainMenuOnExit = false;
        _playerPlace = 0;
    }

    /// <summary>Shows or hides the pinned row, raising the list's bottom edge above it while it shows.</summary>
    internal void SetBottomPanelVisible(bool visible)
    {
        _bottomPanel.GameObject.SetActive(visible);
        _scrollViewPanel.OffsetMin = new System.Numerics.Vector2(_scrollViewPanel.OffsetMin.X, visible ? _bottomPanel.Size.Y : 0f);
    }

    /// <summary>The row picture for a kind, or null (logged) when the settings have none.</summary>
    internal Sprite? SpriteFor(ZorlunType type)
    {
        foreach (LeaderboardSpriteSettings.SpriteData data in _spritesSettings.Sprites)
        {
            if (data.Type == type)
            {
                if (data.Sprite != null)
                {
                    return data.Sprite;
                }

                break;
            }
        }

        Log.Error($"No leaderboard sprite found for zorlun {type}. Make sure to add it to Assets/Data/LeaderboardSpriteSettings.asset");
        return null;
    }

    private IEnumerator CentreAtEndOfFrame(bool belowTheList)
    {
        yield return WaitForEndOfFrame.Instance;
        _centring = null;
        if (_centeredElement != null && _centeredElement.IsAttached && !_centeredElement.GameObject.IsDestroyed)
        {
            _scrollRect.ScrollToCenter(_centeredElement);
            yield break;
        }

        // No own row to aim at: a player just below the list sees its end, one without a place its top.
        _scrollRect.VerticalNormalizedPosition = belowTheList ? 0f : 1f;
    }

    // The player's own row, made from what this device knows rather than from the server's entry.
    private LeaderboardProfile OwnProfile() => new()
    {
        Score = ProgressionManager.TotalScore,
        Place = _playerPlace,
        ZorlunProfile = SessionManager.ZorlunProfile,
        Address = string.Empty,
        GamesPlayed = ProgressionManager.WeekAttemptsMade,
    };

    private UILeaderboardElement AddRow(Func<Transform, UILeaderboardElement> template, LeaderboardProfile profile)
    {
        UILeaderboardElement row = template(_elementsContainer);
        _rows.Add(row);
        Fill(row, profile);
        return row;
    }

    private void Fill(UILeaderboardElement row, LeaderboardProfile profile)
    {
        ZorlunProfile? zorlun = profile.ZorlunProfile;
        Sprite? picture = zorlun != null ? SpriteFor(zorlun.GetZorlunType()) : null;
        row.Initialize(profile.Place, zorlun?.Name, profile.Score, profile.GamesPlayed, picture);
    }

    // Every row under the container goes, at any depth; they leave the layout at once and are destroyed
    // at the end of the frame.
    private void RemoveAllRows()
    {
        _rows.Clear();
        _centeredElement = null;
        var found = new List<UILeaderboardElement>();
        _elementsContainer.GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (UILeaderboardElement row in found)
        {
            row.GameObject.SetActive(false);
            GameObject.Destroy(row.GameObject);
        }
    }

    private RectTransform RootRect()
    {
        Transform top = Transform;
        while (top.Parent != null)
        {
            top = top.Parent;
        }

        return top as RectTransform ?? (RectTransform)_scrollRect.Transform;
    }
}
