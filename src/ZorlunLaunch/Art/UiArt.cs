using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// The interface pieces, drawn one sprite pixel per pixel of the 1080x1920 reference screen. Sliced
/// pieces come with their borders (<see cref="NineSlice.ApplyTo"/>). The tap rings are white so a tint
/// colours them; the outer ring is <see cref="TapOuterDiameter"/> across inside its glow.
/// </summary>
public sealed class UiArt
{
    public required NineSlice Panel { get; init; }

    public required Sprite LaunchButton { get; init; }

    public required Sprite LaunchButtonPressed { get; init; }

    public required Sprite LaunchButtonDisabled { get; init; }

    public required NineSlice PillGold { get; init; }

    public required NineSlice PillGreen { get; init; }

    public required NineSlice PillRed { get; init; }

    public required NineSlice PillBlue { get; init; }

    public required NineSlice PillGrey { get; init; }

    public required Sprite TapOuterRing { get; init; }

    public required Sprite TapInnerRing { get; init; }

    public required Sprite Coin { get; init; }

    public required Sprite TrophyGold { get; init; }

    public required Sprite TrophySilver { get; init; }

    public required Sprite TrophyBronze { get; init; }

    public required Sprite RankBadge { get; init; }

    public required Sprite Gear { get; init; }

    /// <summary>A glove pointing up; its pivot is the fingertip.</summary>
    public required Sprite PointingHand { get; init; }

    /// <summary>The speech bubble with its tail in the bottom-left corner, pointing down-left at the icon.</summary>
    public required NineSlice SpeechBubble { get; init; }

    public required NineSlice SpeechBubblePlain { get; init; }

    public required NineSlice NamePlate { get; init; }

    public required Sprite Close { get; init; }

    public required NineSlice SliderTrack { get; init; }

    public required NineSlice SliderFill { get; init; }

    public required Sprite SliderHandle { get; init; }

    public required Sprite Spinner { get; init; }

    public required Sprite RocketIcon { get; init; }

    public required Sprite StarIcon { get; init; }

    public required NineSlice ToggleOn { get; init; }

    public required NineSlice ToggleOff { get; init; }

    public required Sprite ToggleKnob { get; init; }

    public required Sprite MusicIcon { get; init; }

    public required Sprite SoundIcon { get; init; }

    /// <summary>A leaderboard row's plate; the panel's own plate when not drawn.</summary>
    public NineSlice? LeaderboardRow { get; init; }

    /// <summary>The plate of the player's own leaderboard row.</summary>
    public NineSlice? LeaderboardRowSelf { get; init; }

    /// <summary>The leaderboard's picture of each kind, by kind number; none when not drawn.</summary>
    public IReadOnlyList<Sprite>? LeaderboardPortraits { get; init; }

    public float TapOuterDiameter => UiPainter.TapOuterDiameter;

    public float TapInnerDiameter => UiPainter.TapInnerDiameter;
}
