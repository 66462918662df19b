using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>
/// One row of the leaderboard: a trophy for the first three places or the place as "#4.", the
/// character's picture, its name, its weekly score and its launches.
/// </summary>
public sealed class UILeaderboardElement : Component
{
    /// <summary>The place of rows below the podium.</summary>
    public const string IndexFormat = "#{0}.";

    /// <summary>The word of the launches label's template that the number replaces.</summary>
    public const string CountPlaceholder = "COUNT";

    internal Image _zorlunImage = null!;
    internal Label _indexLabel = null!;
    internal Label _usernameLabel = null!;
    internal Label _scoreLabel = null!;
    internal Label _launchesLabel = null!;
    internal Image _trophyImage = null!;
    internal IReadOnlyList<Sprite> _trophySprites = Array.Empty<Sprite>();

    // The designer's text of the launches label, kept so a refilled row shows its new number.
    private string? _launchesTemplate;

    protected override void Awake()
    {
        SceneFields.Require(this, _zorlunImage, nameof(_zorlunImage));
        SceneFields.Require(this, _indexLabel, nameof(_indexLabel));
        SceneFields.Require(this, _usernameLabel, nameof(_usernameLabel));
        SceneFields.Require(this, _scoreLabel, nameof(_scoreLabel));
        SceneFields.Require(this, _launchesLabel, nameof(_launchesLabel));
        SceneFields.Require(this, _trophyImage, nameof(_trophyImage));
    }

    /// <summary>Fills the row: place, name, score, launches this week and picture (none when null).</summary>
    public void Initialize(int index, string? userName, int score, int launches, Sprite? sprite)
    {
        if (index > 3)
        {
            _trophyImage.GameObject.SetActive(false);
            _indexLabel.GameObject.SetActive(true);
            _indexLabel.Text = string.Format(CultureInfo.InvariantCulture, IndexFormat, index);
        }
        else
        {
            _indexLabel.GameObject.SetActive(false);
            _trophyImage.GameObject.SetActive(true);
            int trophy = Math.Max(index, 1) - 1;
            _trophyImage.Sprite = trophy < _trophySprites.Count ? _trophySprites[trophy] : null;
        }

        _usernameLabel.Text = userName ?? string.Empty;
        _scoreLabel.SetNumber(score);
        _launchesTemplate ??= _launchesLabel.Text;
        _launchesLabel.Text = _launchesTemplate.Replace(CountPlaceholder, launches.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _zorlunImage.Sprite = sprite;
        _zorlunImage.Enabled = sprite != null;
    }
}
