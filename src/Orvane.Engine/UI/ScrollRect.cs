using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> (a direct child of <see cref="Viewport"/>, unscaled)
/// slides up and down inside the viewport, dragged by a finger, turned by the mouse wheel, and gliding
/// on after a flick. It never leaves the range: the content's top never drops below the viewport's
/// top and its bottom never rises above the viewport's bottom. The viewport clips what is drawn and
/// what fingers hit (a <see cref="RectMask2D"/> is added to it when it has none).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private bool _dragging;

    /// <summary>Runs with <see cref="VerticalNormalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The moving rectangle holding the rows.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? Transform as RectTransform;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    /// <summary>Whether the content glides on after the finger lets go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Interface units one wheel step moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Glide speed in interface units per second (positive: content moving up).</summary>
    public float Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>1 shows the top of the content, 0 its bottom; content that fits the viewport reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
            {
                return 1f;
            }

            var range = (contentMax - contentMin) - (viewMax - viewMin);
            if (range <= 0.0001f)
            {
                return 1f;
            }

            return Math.Clamp((viewMin - contentMin) / range, 0f, 1f);
        }

        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scroll position must be a finite number.");
            }

            if (!Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
            {
                return;
            }

            var range = (contentMax - contentMin) - (viewMax - viewMin);
            var targetMin = range <= 0f
                ? viewMax - (contentMax - contentMin) // short content sits at the top
                : viewMin - (Math.Clamp(value, 0f, 1f) * range);
            MoveBy(targetMin - contentMin);
        }
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => Velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsUsable)
        {
            return;
        }

        _dragging = true;
        Velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsUsable)
        {
            return;
        }

        var scale = ViewportScale();
        var delta = eventData.Delta.Y / scale;
        var moved = MoveBy(delta);
        var step = Time.DeltaTime;
        if (step > 0f)
        {
            // Smoothed so one uneven frame does not fling the list.
            Velocity = Velocity + ((moved / step) - Velocity) * MathF.Min(1f, step * 10f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsUsable)
        {
            return;
        }

        Velocity = 0f;

        // Turning the wheel away shows what is above: the content moves down.
        MoveBy(-eventData.ScrollDelta * ScrollSensitivity);
    }

    protected override void Awake() => EnsureMask();

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = 0f;
    }

    protected override void Update()
    {
        if (_dragging || !Inertia || Velocity == 0f)
        {
            if (!_dragging)
            {
                Clamp();
            }

            return;
        }

        var step = Time.DeltaTime;
        Velocity *= MathF.Pow(DecelerationRate, step);
        if (MathF.Abs(Velocity) < 1f)
        {
            Velocity = 0f;
            return;
        }

        var wanted = Velocity * step;
        var moved = MoveBy(wanted);
        if (MathF.Abs(moved - wanted) > 0.001f)
        {
            Velocity = 0f; // ran into an end
        }
    }

    private bool IsUsable => IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    private void EnsureMask()
    {
        var viewport = Viewport;
        if (viewport != null && viewport.IsAttached && viewport.GameObject.GetComponent<RectMask2D>() == null)
        {
            viewport.GameObject.AddComponent<RectMask2D>();
        }
    }

    private void Clamp()
    {
        if (Bounds(out _, out _, out _, out _))
        {
            MoveBy(0f);
        }
    }

    /// <summary>Moves the content up by <paramref name="delta"/> units, as far as the range allows; returns how far it went.</summary>
    private float MoveBy(float delta)
    {
        var content = Content;
        if (content == null || !Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
        {
            return 0f;
        }

        var height = contentMax - contentMin;
        var viewHeight = viewMax - viewMin;
        float lowest, highest; // allowed range for the content's bottom edge
        if (height <= viewHeight)
        {
            lowest = highest = viewMax - height;
        }
        else
        {
            lowest = viewMin - (height - viewHeight);
            highest = viewMin;
        }

        var target = Math.Clamp(contentMin + delta, lowest, highest);
        var moved = target - contentMin;
        if (moved != 0f)
        {
            content.AnchoredPosition += new Vector2(0f, moved);
            OnValueChanged.Invoke(VerticalNormalizedPosition);
        }

        return moved;
    }

    /// <summary>The viewport's and the content's bottom and top edges in the viewport's space.</summary>
    private bool Bounds(out float viewMin, out float viewMax, out float contentMin, out float contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = 0f;
        var viewport = Viewport;
        var content = Content;
        if (viewport == null || content == null)
        {
            return false;
        }

        var view = viewport.Rect;
        viewMin = view.YMin;
        viewMax = view.YMax;

        // Content is a direct, unscaled child: its rectangle sits at its local position.
        var rect = content.Rect;
        var y = content.LocalPosition.Y;
        contentMin = y + rect.YMin;
        contentMax = y + rect.YMax;
        return true;
    }

    private float ViewportScale()
    {
        var viewport = Viewport;
        if (viewport == null)
        {
            return 1f;
        }

        var m = viewport.LocalToWorld2D();
        var scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        return scale > 0f ? scale : 1f;
    }
}
