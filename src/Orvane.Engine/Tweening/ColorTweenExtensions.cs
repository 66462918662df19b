using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tweening;

/// <summary>
/// Colour and opacity tweens of anything with a tint (sprites, images, labels). The tinted object is
/// the tween's target; when it is a component, destroying it stops the tween quietly.
/// </summary>
public static class ColorTweenExtensions
{
    /// <summary>Tweens the whole colour, opacity included, to <paramref name="to"/>.</summary>
    public static Tween ColorTo(this IColorTarget target, Color to, float duration) =>
        Start(target, TweenKind.Color, to.ToVector4(), duration);

    /// <summary>Tweens only the opacity to <paramref name="alpha"/>; the colour itself stays free to change.</summary>
    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) =>
        Start(target, TweenKind.Alpha, new Vector4(alpha, 0f, 0f, 0f), duration);

    private static Tween Start(IColorTarget target, TweenKind kind, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tween.CheckFinite(to, nameof(to));
        var t = Tweens.RentTweener(kind, duration);
        t.ColorTarget = target;
        t.To = to;
        t.SetTarget(target);
        return new Tween(t);
    }
}
