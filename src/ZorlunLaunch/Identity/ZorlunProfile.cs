using System.Text.Json.Serialization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Identity;

/// <summary>
/// One collectible character as the server sends it (character answer, leaderboard rows) or as the
/// session builds it for practice. Its kind and number are read from the name, such as Quibb #24.
/// </summary>
public sealed record ZorlunProfile
{
    private static readonly IReadOnlyList<object> NoAnimation = Array.Empty<object>();

    /// <summary>Kind, a blank, # and the number, such as Quibb #24.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; init; }

    [JsonPropertyName("description")]
    public string? Description { get; init; }

    /// <summary>Identifier of the character's picture; carried, not read.</summary>
    [JsonPropertyName("image")]
    public string? Image { get; init; }

    [JsonPropertyName("animation_url")]
    public string? Animation { get; init; }

    /// <summary>Always false: the game draws every kind itself and loads no picture.</summary>
    [JsonIgnore]
    public bool SpriteLoaded => false;

    /// <summary>Always null, see <see cref="SpriteLoaded"/>.</summary>
    [JsonIgnore]
    public object? Sprite => null;

    /// <summary>
    /// The kind named by the name's leading text. Everything up to the last blank of the first line must
    /// be a kind's name in its exact letter case (or its number); anything else logs and gives Quibb.
    /// </summary>
    public ZorlunType GetZorlunType()
    {
        var kind = ZorlunName.GetKind(Name, out var error);
        if (error is not null)
        {
            Log.Error(error);
        }

        return kind;
    }

    /// <summary>The first run of digits in the name, or 0 when there is none or it does not fit an int.</summary>
    public int GetZorlunNumberId()
    {
        var number = ZorlunName.GetNumber(Name, out var error);
        if (error is not null)
        {
            Log.Error(error);
        }

        return number;
    }

    /// <summary>Nothing to load: completes at once.</summary>
    public void LoadSprite(Action? onComplete) => onComplete?.Invoke();

    /// <summary>No animation frames come with a profile; the kinds' animations are drawn by the game.</summary>
    public IReadOnlyList<object> GetZorlunAnimation() => NoAnimation;
}
