using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>Scroll view helpers: bringing a row to the middle of the view.</summary>
public static class UIExtensions
{
    /// <summary>
    /// Scrolls vertically so that <paramref name="target"/> sits in the middle of the view (the scroll
    /// view's viewport, or its own rectangle), as far as the list's range allows. A missing target
    /// aims at an empty box at the view's origin.
    /// </summary>
    public static void ScrollToCenter(this ScrollRect scrollRect, RectTransform? target)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        RectTransform? view = scrollRect.Viewport;
        if (view == null)
        {
            return;
        }

        Rect box = TransformBoundsTo(target, view);
        float offset = view.Rect.Center.Y - box.Center.Y;
        float step = scrollRect.NormalizeScrollDistance(1, offset);
        scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition - step, 0f, 1f);
    }

    /// <summary>
    /// A distance in the view's units as a share of the scroll range on <paramref name="axis"/> (1 is
    /// vertical; the views here scroll only vertically, so 0 gives 0). A list that fits the view has no
    /// range, and then no distance moves it.
    /// </summary>
    public static float NormalizeScrollDistance(this ScrollRect scrollRect, int axis, float distance)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        RectTransform? view = scrollRect.Viewport;
        if (axis != 1 || view == null)
        {
            return 0f;
        }

        Rect content = TransformBoundsTo(scrollRect.Content, view);
        float range = content.Height - view.Rect.Height;
        return range > 0.0001f ? distance / range : 0f;
    }

    /// <summary>
    /// The smallest axis-aligned box in <paramref name="space"/>'s local coordinates holding the four
    /// world corners of <paramref name="source"/>; an empty box at the origin when there is no source.
    /// </summary>
    public static Rect TransformBoundsTo(RectTransform? source, Transform space)
    {
        ArgumentNullException.ThrowIfNull(space);
        if (source == null || !source.IsAttached || source.GameObject.IsDestroyed || space is not RectTransform target)
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        source.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            if (!target.WorldToLocalPoint(new Vector2(corners[i].X, corners[i].Y), out Vector2 local))
            {
                return default;
            }

            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        return Rect.FromMinMax(min, max);
    }
}
