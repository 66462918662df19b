using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.UI;

/// <summary>The leaderboard's row picture for each kind of character.</summary>
public sealed class LeaderboardSpriteSettings
{
    /// <summary>One kind and its picture.</summary>
    public sealed record SpriteData(ZorlunType Type, Sprite? Sprite);

    public List<SpriteData> Sprites { get; init; } = new();
}
