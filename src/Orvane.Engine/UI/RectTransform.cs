using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// The placement of an interface element inside its parent's rectangle: anchors (0..1 points of the
/// parent rectangle), a pivot (0..1 point of its own rectangle), the pivot's offset from the anchors and
/// the size beyond the anchors' span. It drives the transform's local position, so everything else
/// (world corners, drawing, hit tests, tweens that move the transform) works through the usual matrices.
/// </summary>
/// <remarks>
/// <para>With the parent rectangle P (in the parent's local space) the element's size is
/// <c>SizeDelta + P.size * (AnchorMax - AnchorMin)</c> and its pivot sits at
/// <c>P.min + P.size * lerp(AnchorMin, AnchorMax, Pivot) + AnchoredPosition</c>. The offsets are the
/// element's bottom-left and top-right corners measured from the anchor corners:
/// <c>OffsetMin = AnchoredPosition - SizeDelta * Pivot</c>, <c>OffsetMax = AnchoredPosition + SizeDelta * (1 - Pivot)</c>.</para>
/// <para>A parent that is not a rect transform counts as an empty rectangle at its origin. Changing the
/// size or pivot lays the children out again at once, so reads right after a change are current.
/// Setting the transform's position directly moves <see cref="AnchoredPosition"/> with it. Moving to
/// another parent keeps the anchored values when the local position was kept
/// (<c>SetParent(p, false)</c>) and keeps the world position otherwise.</para>
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _appliedLocal;
    private Vector2 _layoutPivot = new(0.5f, 0.5f);
    private Transform? _layoutParent;
    private bool _applying;

    /// <summary>Which edge of the parent <see cref="SetInsetAndSizeFromParentEdge"/> measures from.</summary>
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>The lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value, nameof(AnchorMin));
    }

    /// <summary>The upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value, nameof(AnchorMax));
    }

    /// <summary>The point of the rectangle the element is placed, turned and scaled about (0..1).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value, nameof(Pivot));
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetLayout(ref _anchoredPosition, value, nameof(AnchoredPosition));
    }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(ref _sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>The bottom-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            CheckFinite(value, nameof(OffsetMin));
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>The top-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            CheckFinite(value, nameof(OffsetMax));
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => _size;

    /// <summary>Sets the width or height, keeping the anchors (so <see cref="SizeDelta"/> takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        CheckFinite(size, nameof(size));
        var parent = ParentSize;
        if (axis == Axis.Horizontal)
        {
            _sizeDelta.X = size - (parent.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            _sizeDelta.Y = size - (parent.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        Recalculate();
    }

    /// <summary>
    /// Anchors the element to one edge of the parent and places it <paramref name="inset"/> units inside
    /// that edge with the given size along that axis (how layout groups place their children).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        CheckFinite(inset, nameof(inset));
        CheckFinite(size, nameof(size));
        var vertical = edge is Edge.Top or Edge.Bottom;
        var fromFar = edge is Edge.Top or Edge.Right;
        var anchor = fromFar ? 1f : 0f;
        if (vertical)
        {
            _anchorMin.Y = anchor;
            _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = fromFar ? -inset - (size * (1f - _pivot.Y)) : inset + (size * _pivot.Y);
        }
        else
        {
            _anchorMin.X = anchor;
            _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = fromFar ? -inset - (size * (1f - _pivot.X)) : inset + (size * _pivot.X);
        }

        Recalculate();
    }

    /// <summary>
    /// The four corners in world space (for the interface: screen pixels), in the order bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"Four corners need room for four points, got {corners.Length}.", nameof(corners));
        }

        var m = LocalToWorldMatrix;
        var r = Rect;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The smallest screen-aligned rectangle holding the four world corners.</summary>
    public Rect GetWorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Min(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Max(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Maps a world (screen) point into this rectangle's local space, using only the flat part of the
    /// transform so that a zero depth scale (a flattened element) still maps. False when the element is
    /// squashed to nothing.
    /// </summary>
    public bool WorldToLocalPoint(Vector2 worldPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld2D(), out var inverse))
        {
            localPoint = default;
            return false;
        }

        localPoint = Vector2.Transform(worldPoint, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (left and bottom edges inside, right and top not).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        WorldToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The flat local-to-world matrix (x, y and the turn about z).</summary>
    public Matrix3x2 LocalToWorld2D()
    {
        var m = LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>Sets position, size and pivot of a canvas's top rectangle: the scaled screen.</summary>
    internal void SetRootRect(Vector2 size, Vector2 center, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = center;
        var wantedScale = new Vector3(scale, scale, 1f);
        if (LocalScale != wantedScale)
        {
            LocalScale = wantedScale;
        }

        Recalculate();
    }

    protected override void OnTransformChanged()
    {
        if (_applying || Parent != _layoutParent)
        {
            return; // our own write, or a new parent that OnParentChanged deals with
        }

        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != _appliedLocal)
        {
            _anchoredPosition += local - _appliedLocal;
            _appliedLocal = local;
        }
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        _layoutParent = Parent;
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != _appliedLocal)
        {
            // The world position was kept: find the anchored position that puts us there in the new parent.
            _anchoredPosition = local - AnchorReferencePoint();
        }

        Recalculate();
    }

    private Vector2 ParentSize => Parent is RectTransform parent ? parent._size : Vector2.Zero;

    /// <summary>Where the pivot sits when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReferencePoint()
    {
        if (Parent is not RectTransform parent)
        {
            return Vector2.Zero;
        }

        var parentMin = -parent._pivot * parent._size;
        return parentMin + (parent._size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
    }

    private void SetLayout(ref Vector2 field, Vector2 value, string name)
    {
        if (field == value)
        {
            return;
        }

        CheckFinite(value, name);
        field = value;
        Recalculate();
    }

    /// <summary>Brings size and local position in line with the anchored values and the parent rectangle.</summary>
    private void Recalculate()
    {
        _layoutParent = Parent;
        var oldSize = _size;
        var parentSize = ParentSize;
        _size = _sizeDelta + (parentSize * (_anchorMax - _anchorMin));

        var local = AnchorReferencePoint() + _anchoredPosition;
        _appliedLocal = local;
        var current = LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            _applying = true;
            try
            {
                LocalPosition = new Vector3(local.X, local.Y, current.Z);
            }
            finally
            {
                _applying = false;
            }
        }

        // Children hang off our size and pivot only, so a mere move leaves them alone.
        if (oldSize == _size && _layoutPivot == _pivot)
        {
            return;
        }

        _layoutPivot = _pivot;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Recalculate();
            }
        }
    }

    private static void CheckFinite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite point.");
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
