using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Art;

/// <summary>
/// Plain one-colour stand-ins for the painted art, of the world sizes the scenes lay out with: quick
/// to make, so tests and benchmarks run whole scenes and panels without painting anything.
/// </summary>
public static class PlaceholderArt
{
    /// <summary>World pixels per unit of a placeholder block.</summary>
    private const float PixelsPerUnit = 10f;

    /// <summary>A tiny one-colour picture whose sprite has the given world size (pivot in the middle unless given).</summary>
    public static Sprite Block(string name, float width, float height, Color colour, Vector2? pivot = null)
    {
        int w = Math.Max(1, (int)MathF.Round(width * PixelsPerUnit));
        int h = Math.Max(1, (int)MathF.Round(height * PixelsPerUnit));
        var texture = new Texture2D(w, h, name);
        Array.Fill(texture.Pixels, colour.ToColor32());
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit, name);
    }

    /// <summary>The interface pieces as blocks a unit square, in the colours they are painted in: panels lay out the same way with them.</summary>
    public static UiArt Ui()
    {
        NineSlice Slice(string name, Color colour) => new(Block(name, 1f, 1f, colour), RectOffset.Zero);
        Sprite Piece(string name) => Block(name, 1f, 1f, Color.White);
        return new UiArt
        {
            Panel = Slice("panel", Palette.PanelSolid),
            LaunchButton = Piece("launch"),
            LaunchButtonPressed = Piece("launch pressed"),
            LaunchButtonDisabled = Piece("launch disabled"),
            PillGold = Slice("pill gold", Palette.Gold),
            PillGreen = Slice("pill green", Palette.Success),
            PillRed = Slice("pill red", Palette.Failure),
            PillBlue = Slice("pill blue", Palette.AttemptsBlue),
            PillGrey = Slice("pill grey", Palette.Metal),
            TapOuterRing = Piece("tap outer"),
            TapInnerRing = Piece("tap inner"),
            Coin = Piece("coin"),
            TrophyGold = Piece("trophy gold"),
            TrophySilver = Piece("trophy silver"),
            TrophyBronze = Piece("trophy bronze"),
            RankBadge = Piece("rank badge"),
            Gear = Piece("gear"),
            PointingHand = Piece("hand"),
            SpeechBubble = Slice("speech", Color.White),
            SpeechBubblePlain = Slice("speech plain", Color.White),
            NamePlate = Slice("name plate", Palette.Gold),
            Close = Piece("close"),
            SliderTrack = Slice("slider track", Palette.MetalDark),
            SliderFill = Slice("slider fill", Palette.Gold),
            SliderHandle = Piece("slider handle"),
            Spinner = Piece("spinner"),
            RocketIcon = Piece("rocket icon"),
            StarIcon = Piece("star icon"),
            ToggleOn = Slice("toggle on", Palette.Success),
            ToggleOff = Slice("toggle off", Palette.Metal),
            ToggleKnob = Piece("toggle knob"),
            MusicIcon = Piece("music"),
            SoundIcon = Piece("sound"),
        };
    }
}
