using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The one tap target, reused for every target of a flight. Its outer ring empties as the window runs;
/// its inner ring holds a fixed arc until the window's last part, then empties with the outer one.
/// </summary>
/// <remarks>
/// A target template provides an interface object carrying this component, with its two rings as
/// radially filled <see cref="Image"/>s (<c>_mainCircleImage</c> the outer, <c>_secondCircleImage</c>
/// the inner), every element on the layer "TapCircle", and its pivot at its centre.
/// </remarks>
public sealed class TapCircle : Component
{
    private const float SuccessFadeSeconds = 0.5f;

    internal Image? _mainCircleImage;

    internal Image? _secondCircleImage;

    private TapData _tapData;

    internal float _timeStart;

    // A record without fields: one boxed copy serves every touch.
    private static readonly object HideTutorialHandPost = new HideTutorialHandEvent();

    private readonly Action _hide;

    public TapCircle()
    {
        _hide = Hide;
    }

    /// <summary>The fraction of the window that had passed at the latest frame.</summary>
    public float MainFillPercent { get; private set; }

    /// <summary>The target can still be hit successfully.</summary>
    public bool CanUse { get; private set; }

    /// <summary>The target being played.</summary>
    public TapData TapData => _tapData;

    /// <summary>Whether the target is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Takes over the target for a new window: full rings, usable, the hand pointing at it during the tutorial.</summary>
    public void InitilizeData(TapData tapData)
    {
        CanUse = true;
        StopRingAnimations();
        _tapData = tapData;
        _timeStart = tapData.StartTime;
        SetFill(_mainCircleImage, 1f);
        SetFill(_secondCircleImage, 1f - tapData.MainFilling);
        SetAlpha(_mainCircleImage, 1f);
        SetAlpha(_secondCircleImage, 1f);
        if (!TutorialManager.FlightTutorialCompleted)
        {
            OrvaneEventBus.Post(new ShowTutorialHandAtPositionEvent(Vector2.Zero, Transform, true));
        }
    }

    /// <summary>Moves the rings on with the tap clock; a window that has run out expires the target.</summary>
    public void UpdateTime(float time)
    {
        if (!CanUse)
        {
            return;
        }

        var fraction = (time - _tapData.StartTime) / _tapData.DurationTime;
        MainFillPercent = fraction;
        SetFill(_mainCircleImage, 1f - fraction);
        if (fraction >= _tapData.MainFilling)
        {
            SetFill(_secondCircleImage, 1f - fraction);
        }

        if (time > _tapData.StartTime + _tapData.DurationTime)
        {
            Log.Info("Tap expired");
            OrvaneEventBus.Post(new TapExpiredEvent());
            Hide();
        }
    }

    /// <summary>A hit: the target can no longer be used, its inner ring flashes in and it goes.</summary>
    public void SuccessTap()
    {
        CanUse = false;
        StopAllCoroutines();
        SetFill(_mainCircleImage, 0f);
        SetFill(_secondCircleImage, 1f);
        SetAlpha(_mainCircleImage, 0f);
        SetAlpha(_secondCircleImage, 0f);
        if (!TutorialManager.FlightTutorialCompleted)
        {
            OrvaneEventBus.Post(HideTutorialHandPost);
        }

        if (_secondCircleImage != null)
        {
            _secondCircleImage.FadeTo(1f, SuccessFadeSeconds).OnComplete(_hide);
        }
        else
        {
            Tween.Delay(SuccessFadeSeconds).SetTarget(this).OnComplete(_hide);
        }
    }

    /// <summary>Takes the target off the screen at once.</summary>
    public void StopAndHide()
    {
        Tweens.Kill(Transform);
        if (!TutorialManager.FlightTutorialCompleted)
        {
            OrvaneEventBus.Post(HideTutorialHandPost);
        }

        Hide();
    }

    private void Hide() => GameObject.SetActive(false);

    private void StopRingAnimations()
    {
        if (_mainCircleImage != null)
        {
            Tweens.Kill(_mainCircleImage);
        }

        if (_secondCircleImage != null)
        {
            Tweens.Kill(_secondCircleImage);
        }

        Tweens.Kill(this);
    }

    private static void SetFill(Image? ring, float fill)
    {
        if (ring != null)
        {
            ring.FillAmount = fill;
        }
    }

    private static void SetAlpha(Image? ring, float alpha)
    {
        if (ring != null)
        {
            ring.Color = ring.Color.WithAlpha(alpha);
        }
    }
}
