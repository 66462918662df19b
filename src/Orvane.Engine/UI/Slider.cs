using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 unless set otherwise) picked
/// by a finger along a track: pressing jumps to the finger, dragging follows it. The fill rectangle
/// stretches from the start of its parent to the value and the handle sits at the value (both by their
/// anchors). The track is the handle's parent, else the fill's parent, else the slider itself.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    /// <summary>Runs with the new value whenever it changes, by finger or by code.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            CheckFinite(value, nameof(MinValue));
            _minValue = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            CheckFinite(value, nameof(MaxValue));
            _maxValue = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Set(_minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f)), true);
    }

    public bool IsUsable => IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Sets the value and moves fill and handle without running <see cref="OnValueChanged"/> (loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsUsable)
        {
            SetFromScreen(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsUsable)
        {
            SetFromScreen(eventData.Position);
        }
    }

    protected override void OnEnable() => UpdateVisuals();

    private void SetFromScreen(Vector2 screenPoint)
    {
        var track = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (track == null || !track.WorldToLocalPoint(screenPoint, out var local))
        {
            return;
        }

        var rect = track.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var length = vertical ? rect.Height : rect.Width;
        if (length <= 0f)
        {
            return;
        }

        var fraction = Math.Clamp(vertical ? (local.Y - rect.YMin) / length : (local.X - rect.XMin) / length, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            fraction = 1f - fraction;
        }

        NormalizedValue = fraction;
    }

    private void Set(float value, bool notify)
    {
        CheckFinite(value, nameof(Value));
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, low, high);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var fraction = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            var from = reversed ? 1f - fraction : 0f;
            var to = reversed ? 1f : fraction;
            FillRect.AnchorMin = vertical ? min with { Y = from } : min with { X = from };
            FillRect.AnchorMax = vertical ? max with { Y = to } : max with { X = to };
        }

        if (HandleRect != null)
        {
            var at = reversed ? 1f - fraction : fraction;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            HandleRect.AnchorMin = vertical ? min with { Y = at } : min with { X = at };
            HandleRect.AnchorMax = vertical ? max with { Y = at } : max with { X = at };
        }
    }

    private static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");
        }
    }
}
