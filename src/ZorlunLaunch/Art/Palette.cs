using Orvane.Engine.Rendering;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>The game's colours, and the small colour sums the painters share.</summary>
public static class Palette
{
    public static readonly Color SkyPad = Color.FromHex("#3C7BD9");
    public static readonly Color SkyHigh = Color.FromHex("#2A2F7A");
    public static readonly Color DeepSpace = Color.FromHex("#0B1230");
    public static readonly Color HorizonGlow = Color.FromHex("#F5A65B");

    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Success = Color.FromHex("#4CD964");
    public static readonly Color Failure = Color.FromHex("#FF4D5E");
    public static readonly Color AttemptsBlue = Color.FromHex("#0341F5");

    /// <summary>Interface panels: #1B2250 at 90 %.</summary>
    public static readonly Color Panel = Color.FromHex("#1B2250E6");
    public static readonly Color PanelSolid = Color.FromHex("#1B2250");
    public static readonly Color TextSecondary = Color.FromHex("#AEB6E8");

    /// <summary>The dark ink of outlines; each shape's outline leans towards its own colour.</summary>
    public static readonly Color Ink = Color.FromHex("#1A1535");

    public static readonly Color Hull = Color.FromHex("#F4F6FC");
    public static readonly Color HullShade = Color.FromHex("#C3CBE3");
    public static readonly Color Metal = Color.FromHex("#8E97B5");
    public static readonly Color MetalDark = Color.FromHex("#4B5275");
    public static readonly Color Glass = Color.FromHex("#7FD3F7");
    public static readonly Color GlassDeep = Color.FromHex("#2B5DA8");

    public static readonly Color FlameOuter = Color.FromHex("#FF5A24");
    public static readonly Color FlameMid = Color.FromHex("#FF9A1F");
    public static readonly Color FlameInner = Color.FromHex("#FFE45C");
    public static readonly Color FlameCore = Color.FromHex("#FFFBE0");

    public static readonly Color Blush = Color.FromHex("#FF7A9C");

    /// <summary>Each kind of character's own colour.</summary>
    public static Color Character(ZorlunType type) => type switch
    {
        ZorlunType.Quibb => Color.FromHex("#2EC4B6"),
        ZorlunType.Zintra => Color.FromHex("#9B5DE5"),
        ZorlunType.Mottle => Color.FromHex("#F8961E"),
        ZorlunType.Fennow => Color.FromHex("#43AA8B"),
        ZorlunType.Pellam => Color.FromHex("#F15BB5"),
        ZorlunType.Trosk => Color.FromHex("#8D99AE"),
        ZorlunType.Ulmara => Color.FromHex("#FEE440"),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown kind of character."),
    };

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Darken(Color color, float amount) => Mix(color, Color.Black with { A = color.A }, amount);

    public static Color Lighten(Color color, float amount) => Mix(color, Color.White with { A = color.A }, amount);

    /// <summary>The outline of a shape of this colour: mostly ink, a little of the colour.</summary>
    public static Color InkFor(Color color) => Mix(color with { A = 1f }, Ink, 0.8f);

    /// <summary>The shade on the dark side of a shape of this colour (a deeper, slightly cooler tone).</summary>
    public static Color ShadeFor(Color color) => Mix(color, Color.FromHex("#2A1E5C") with { A = color.A }, 0.28f);
}
