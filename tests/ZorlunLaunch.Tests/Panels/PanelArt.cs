using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>Interface art made of white pixels: the panels' builders lay out the same way with it, and nothing is painted.</summary>
internal static class PanelArt
{
    private static readonly Sprite Pixel = Sprite.Create(Texture2D.WhitePixel, 1f);
    private static readonly NineSlice Slice = new(Pixel, RectOffset.Zero);

    public static UiArt Placeholder { get; } = Make(null);

    /// <summary>The same art with a picture for each kind of character on the leaderboard.</summary>
    public static UiArt Make(IReadOnlyList<Sprite>? portraits) => new()
    {
        LeaderboardPortraits = portraits,
        Panel = Slice,
        LaunchButton = Pixel,
        LaunchButtonPressed = Pixel,
        LaunchButtonDisabled = Pixel,
        PillGold = Slice,
        PillGreen = Slice,
        PillRed = Slice,
        PillBlue = Slice,
        PillGrey = Slice,
        TapOuterRing = Pixel,
        TapInnerRing = Pixel,
        Coin = Pixel,
        TrophyGold = Pixel,
        TrophySilver = Pixel,
        TrophyBronze = Pixel,
        RankBadge = Pixel,
        Gear = Pixel,
        PointingHand = Pixel,
        SpeechBubble = Slice,
        SpeechBubblePlain = Slice,
        NamePlate = Slice,
        Close = Pixel,
        SliderTrack = Slice,
        SliderFill = Slice,
        SliderHandle = Pixel,
        Spinner = Pixel,
        RocketIcon = Pixel,
        StarIcon = Pixel,
        ToggleOn = Slice,
        ToggleOff = Slice,
        ToggleKnob = Pixel,
        MusicIcon = Pixel,
        SoundIcon = Pixel,
    };
}
