using System.Collections;
using System.Globalization;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

// The routines of the speech display: the start messages and the countdown.
public partial class ZorlunMessege
{
    private const float CountDownFrom = 3f;
    private const float AfterLastMessegeSeconds = 0.5f;
    private const string CountDownFormat = "{0}";
    private const string CountDownEndText = "To the Moon!";

    private static readonly WaitForSeconds OneSecond = new(1f);

    private static readonly Dictionary<float, string> CountDownTexts = new();

    private readonly Action<string> _setTypedText;
    private readonly Action _onMessegeTyped;
    private readonly Action _onLastMessegeTyped;

    // The label the running typing writes into: the current container's when the typing began.
    private Label? _typingLabel;

    /// <summary>
    /// Types each start message after the one before has finished, its own delay first. The index only
    /// grows, so every message plays once in the life of the display.
    /// </summary>
    private IEnumerator PlayStartMesseges()
    {
        var messeges = _messeges.StartMessege;
        while (_messegeIndex < messeges.Count)
        {
            if (_playinMessege)
            {
                yield return null;
                continue;
            }

            _playinMessege = true;
            var messege = messeges[_messegeIndex];
            yield return Delay(messege.MessegeDelay);

            if (_currentContainer == null && !SetContainerActive(MessageType.Normal))
            {
                Log.Error("The speech display has no Normal container; the start messages cannot be shown.");
                _playinMessege = false;
                yield break;
            }

            var label = _currentContainer!.Text;
            label.Text = string.Empty;
            _typingLabel = label;
            var last = _messegeIndex == messeges.Count - 1;
            Tween.Type(messege.Text, messege.TimeToWriteMessege, _setTypedText)
                .SetEase(Ease.Linear)
                .SetTarget(label)
                .OnComplete(last ? _onLastMessegeTyped : _onMessegeTyped);

            _messegeIndex++;
            yield return null;
        }
    }

    private void SetTypedText(string text)
    {
        if (_typingLabel != null)
        {
            _typingLabel.Text = text;
        }
    }

    private void OnMessegeTyped() => _playinMessege = false;

    private void OnLastMessegeTyped() => StartCoroutine(FinishStartMesseges());

    private IEnumerator FinishStartMesseges()
    {
        yield return Delay(AfterLastMessegeSeconds);
        _playinMessege = false;
        OrvaneEventBus.Post(default(ZorlunMessegeCompletedEvent));
        HideAllContainers();
    }

    /// <summary>"3", "2", "1" a second apart, each followed by its tick, then "To the Moon!" for a second.</summary>
    private IEnumerator CountDown()
    {
        var timer = CountDownFrom;
        while (timer > 0f)
        {
            if (_currentContainer != null)
            {
                _currentContainer.Text.Text = CountDownText(timer);
            }

            timer -= 1f;
            OrvaneEventBus.Post(new CountDownUpdateEvent((int)timer));
            yield return OneSecond;
        }

        if (SetContainerActive(MessageType.Normal))
        {
            _currentContainer!.Text.Text = CountDownEndText;
        }

        OrvaneEventBus.Post(default(CountDownFinishedEvent));
        yield return OneSecond;
        HideAllContainers();
        _countdown = null;
    }

    // The same few numbers every launch: each text is made once.
    private static string CountDownText(float timer)
    {
        if (!CountDownTexts.TryGetValue(timer, out string? text))
        {
            text = string.Format(CultureInfo.InvariantCulture, CountDownFormat, timer);
            CountDownTexts[timer] = text;
        }

        return text;
    }

    /// <summary>
    /// Frame-time wait: adds up each frame's time from zero and ends on the first check, made before each
    /// frame, at which the sum is past <paramref name="seconds"/>; so even no delay waits one frame.
    /// </summary>
    private static IEnumerator Delay(float seconds)
    {
        var elapsed = 0f;
        while (!(elapsed > seconds))
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }
}
