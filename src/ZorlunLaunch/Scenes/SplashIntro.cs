using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The splash screen's little show: the title pops in, the subtitle rises into place, the planet
/// bobs, and the rocket lifts off and dwindles away into the sky before the main scene opens.
/// </summary>
public sealed class SplashIntro : Component
{
    /// <summary>When the title starts to pop in, in seconds from the splash's first frame.</summary>
    public const float TitleDelay = 0.25f;

    public const float TitleDuration = 0.6f;

    public const float SubtitleDelay = 0.9f;

    /// <summary>When the rocket leaves its spot.</summary>
    public const float LiftOffDelay = 1.0f;

    public const float LiftOffDuration = 2.1f;

    /// <summary>
    /// Where the rocket's climb ends: low enough that its nose stays under the subtitle. It dwindles
    /// into the distance on the way, so it leaves without crossing the words.
    /// </summary>
    public const float RocketTopY = -4.2f;

    /// <summary>How long before the end of its climb the rocket starts dwindling away.</summary>
    public const float DwindleDuration = 1.3f;

    public Transform? TitleGroup { get; set; }

    public WorldText[] TitleTexts { get; set; } = [];

    public WorldText? Subtitle { get; set; }

    public Transform? Rocket { get; set; }

    public Transform? Planet { get; set; }

    protected override void Start()
    {
        if (TitleGroup != null)
        {
            TitleGroup.LocalScale = new Vector3(0f, 0f, 1f);
            TitleGroup.ScaleTo(1f, TitleDuration).SetDelay(TitleDelay).SetEase(Ease.OutBack);
        }

        foreach (WorldText text in TitleTexts)
        {
            float alpha = text.Color.A;
            text.Color = text.Color.WithAlpha(0f);
            text.FadeTo(alpha, TitleDuration * 0.6f).SetDelay(TitleDelay);
        }

        if (Subtitle != null)
        {
            Transform subtitle = Subtitle.Transform;
            float restY = subtitle.LocalPosition.Y;
            subtitle.LocalPosition = subtitle.LocalPosition with { Y = restY - 0.35f };
            Subtitle.Color = Subtitle.Color.WithAlpha(0f);
            Subtitle.FadeTo(1f, 0.5f).SetDelay(SubtitleDelay);
            subtitle.LocalMoveYTo(restY, 0.5f).SetDelay(SubtitleDelay).SetEase(Ease.OutCubic);
        }

        if (Planet != null)
        {
            Planet.LocalMoveYTo(Planet.LocalPosition.Y + 0.18f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        if (Rocket != null)
        {
            Rocket.MoveYTo(RocketTopY, LiftOffDuration).SetDelay(LiftOffDelay).SetEase(Ease.InOutSine);
            Rocket.ScaleTo(0f, DwindleDuration).SetDelay(LiftOffDelay + LiftOffDuration - DwindleDuration).SetEase(Ease.InQuad);
        }
    }
}
