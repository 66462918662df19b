using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Identity;

/// <summary>
/// One collectible character as the server sends it (character answer, leaderboard rows) or as the
/// session builds it for practice. Its kind and number are read from the name, such as Quibb #24.
/// </summary>
public sealed partial record ZorlunProfile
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
        if (string.IsNullOrEmpty(Name))
        {
            Log.Error("Zorlun name is empty");
            return ZorlunType.Quibb;
        }

        var match = LeadingWords().Match(Name);
        if (!match.Success)
        {
            // A name without any blank carries no kind; the server never sends one, so no log.
            return ZorlunType.Quibb;
        }

        // The whole match, trailing blank included, is what gets parsed and what the log shows.
        var text = match.Value;
        if (TryParseKind(text, out var kind))
        {
            return kind;
        }

        Log.Error("Failed to parse string " + text + " to ZorlunType enum");
        return ZorlunType.Quibb;
    }

    /// <summary>The first run of digits in the name, or 0 when there is none or it does not fit an int.</summary>
    public int GetZorlunNumberId()
    {
        if (string.IsNullOrEmpty(Name))
        {
            Log.Error("Zorlun name is empty");
            return 0;
        }

        var match = Digits().Match(Name);
        if (!match.Success)
        {
            return 0;
        }

        if (int.TryParse(match.ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        Log.Error("Failed to parse number " + match.Value + " of zorlun name " + Name);
        return 0;
    }

    /// <summary>Nothing to load: completes at once.</summary>
    public void LoadSprite(Action? onComplete) => onComplete?.Invoke();

    /// <summary>No animation frames come with a profile; the kinds' animations are drawn by the game.</summary>
    public IReadOnlyList<object> GetZorlunAnimation() => NoAnimation;

    // Surrounding white space is ignored, letter case must match, and a kind's number is accepted.
    // Enum parsing would also take comma lists (flag combinations) and numbers that name no kind;
    // neither is a kind, so both count as a failed parse.
    private static bool TryParseKind(string text, out ZorlunType kind)
    {
        if (text.Contains(',') || !Enum.TryParse(text, ignoreCase: false, out kind) || !Enum.IsDefined(kind))
        {
            kind = ZorlunType.Quibb;
            return false;
        }

        return true;
    }

    [GeneratedRegex(@"(.*)\s")]
    private static partial Regex LeadingWords();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
