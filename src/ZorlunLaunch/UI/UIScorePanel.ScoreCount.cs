using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.UI;

public partial class UIScorePanel
{
    /// <summary>
    /// One count of the panel: the number shown so far, the number it counts to, the label it writes
    /// and its kind. The panel keeps one per label for its whole life, with its callbacks made once,
    /// so a count costs no allocation beyond its pooled tween.
    /// </summary>
    internal sealed class ScoreCount
    {
        private readonly UIScorePanel _owner;
        private readonly Action<int> _onStep;
        private readonly Action _onStart;

        // Boxed once, so posting the sound costs nothing.
        private readonly object _soundEvent;
        private Tween _tween;

        public ScoreCount(UIScorePanel owner, Label label, ScoreType type)
        {
            _owner = owner;
            Label = label;
            Type = type;
            _onStep = Show;
            _onStart = Began;
            _soundEvent = new PlayScoreSoundEvent(type);
        }

        public Label Label { get; }

        public ScoreType Type { get; }

        /// <summary>The number on the label.</summary>
        public int Value { get; private set; }

        /// <summary>The number the count ends on.</summary>
        public int Target { get; private set; }

        /// <summary>
        /// Counts from 0 to <paramref name="target"/> over <paramref name="duration"/> after
        /// <paramref name="delay"/>; the label keeps its earlier text until then. A count still running
        /// from an earlier result gives way to the new one.
        /// </summary>
        public void Start(int target, float delay, float duration)
        {
            _tween.Kill();
            Value = 0;
            Target = target;
            _tween = Tween.Count(0, target, duration, _onStep)
                .SetDelay(delay)
                .OnStart(_onStart)
                .SetTarget(_owner);
        }

        /// <summary>Stops the count where it is; the label keeps its text.</summary>
        public void Stop() => _tween.Kill();

        private void Began()
        {
            // Nothing to count, nothing to hear.
            if (Target > 0)
            {
                OrvaneEventBus.Post(_soundEvent);
            }
        }

        private void Show(int value)
        {
            Value = value;
            Label.SetNumber(value);
        }
    }
}
