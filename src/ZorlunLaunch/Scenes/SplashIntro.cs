using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The splash screen's little show: the title pops in, the subtitle rises into place, the planet
/// bobs, and the rocket lifts off and leaves through the top before the main scene opens.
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

    /// <summary>Where the rocket ends up: well above the top of the view.</summary>
    public const float RocketTopY = SplashScene.ViewHalfHeight + 4f;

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
            Rocket.MoveYTo(RocketTopY, LiftOffDuration).SetDelay(LiftOffDelay).SetEase(Ease.InCubic);
        }
    }
}
