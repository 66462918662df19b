using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Places the active children of its rectangle one after another, in sibling order: left to right
/// (<see cref="HorizontalLayoutGroup"/>) or top to bottom (<see cref="VerticalLayoutGroup"/>), inside
/// the padding and with the spacing between them. Children are anchored to the top-left corner while
/// they are laid out, as they are driven by the group.
/// </summary>
/// <remarks>
/// Sizes: a child keeps its own size unless the group controls that axis; then it takes its
/// <see cref="LayoutElement"/> preferred size (or its current size), and room left over along the row
/// goes to flexible children (force-expand gives every child a share of at least 1). Across the row a
/// controlled child fills the row when force-expand is on or it is flexible. Room that nobody takes
/// is placed by <see cref="ChildAlignment"/>. By default the group controls no sizes and expands nothing.
/// Layouts run once a frame and on <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </remarks>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    // Only the two engine groups exist; the rebuilder relies on their arithmetic.
    private protected LayoutGroup()
    {
    }

    public RectOffset Padding { get; set; }

    /// <summary>Space between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>Where children sit in room left over, along and across the row.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>The size the group needs for its children as they are now (padding included).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            CollectChildren();
            var main = 0f;
            var cross = 0f;
            var vertical = IsVertical;
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                main += Preferred(child, vertical);
                cross = MathF.Max(cross, Preferred(child, !vertical));
            }

            if (_children.Count > 1)
            {
                main += Spacing * (_children.Count - 1);
            }

            return vertical
                ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
        }
    }

    internal int Depth { get; set; }

    private protected abstract bool IsVertical { get; }

    /// <summary>The enabled layout group on an object, or null.</summary>
    internal static LayoutGroup? On(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                return group;
            }
        }

        return null;
    }

    protected override void OnEnable() => LayoutRebuilder.Add(this);

    protected override void OnDisable() => LayoutRebuilder.Remove(this);

    /// <summary>Places the children now.</summary>
    internal void Arrange()
    {
        if (Transform is not RectTransform self)
        {
            return;
        }

        CollectChildren();
        var count = _children.Count;
        if (count == 0)
        {
            return;
        }

        var vertical = IsVertical;
        var size = self.Size;
        var innerMain = (vertical ? size.Y - Padding.Vertical : size.X - Padding.Horizontal);
        var innerCross = (vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        var controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        var controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        var expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        // Along the row: sizes first, then who takes the room left over.
        var used = Spacing * (count - 1);
        var weights = 0f;
        for (var i = 0; i < count; i++)
        {
            used += controlMain ? Preferred(_children[i], vertical) : Current(_children[i], vertical);
            weights += Weight(_children[i], vertical, expandMain);
        }

        var leftover = innerMain - used;
        var grow = 0f;      // extra size per unit of weight (controlled sizes)
        var slotExtra = 0f; // extra room per child (uncontrolled sizes with force-expand)
        if (leftover > 0f)
        {
            if (controlMain && weights > 0f)
            {
                grow = leftover / weights;
                leftover = 0f;
            }
            else if (!controlMain && expandMain)
            {
                slotExtra = leftover / count;
                leftover = 0f;
            }
        }

        var mainFraction = vertical ? VerticalFraction(ChildAlignment) : HorizontalFraction(ChildAlignment);
        var crossFraction = vertical ? HorizontalFraction(ChildAlignment) : VerticalFraction(ChildAlignment);
        var position = (vertical ? Padding.Top : Padding.Left) + (MathF.Max(0f, leftover) * mainFraction);
        for (var i = 0; i < count; i++)
        {
            var child = _children[i];
            var mainSize = controlMain
                ? Preferred(child, vertical) + (grow * Weight(child, vertical, expandMain))
                : Current(child, vertical);
            var crossSize = Current(child, !vertical);
            if (controlCross)
            {
                crossSize = expandCross || Flexible(child, !vertical) > 0f ? innerCross : Preferred(child, !vertical);
            }

            var mainInset = position + (slotExtra * mainFraction);
            var crossInset = (vertical ? Padding.Left : Padding.Top) + ((innerCross - crossSize) * crossFraction);
            if (vertical)
            {
                child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, mainInset, mainSize);
                child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, crossInset, crossSize);
            }
            else
            {
                child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, mainInset, mainSize);
                child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, crossInset, crossSize);
            }

            position += mainSize + slotExtra + Spacing;
        }
    }

    private void CollectChildren()
    {
        _children.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy && !Ignored(child))
            {
                _children.Add(child);
            }
        }
    }

    private static bool Ignored(RectTransform child)
    {
        var element = Element(child);
        return element != null && element.IgnoreLayout;
    }

    private static LayoutElement? Element(RectTransform child)
    {
        var components = child.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true } element)
            {
                return element;
            }
        }

        return null;
    }

    private static float Current(RectTransform child, bool vertical) => vertical ? child.Size.Y : child.Size.X;

    private static float Preferred(RectTransform child, bool vertical)
    {
        var element = Element(child);
        var preferred = element == null ? -1f : vertical ? element.PreferredHeight : element.PreferredWidth;
        return preferred >= 0f ? preferred : Current(child, vertical);
    }

    private static float Flexible(RectTransform child, bool vertical)
    {
        var element = Element(child);
        return element == null ? 0f : MathF.Max(0f, vertical ? element.FlexibleHeight : element.FlexibleWidth);
    }

    private static float Weight(RectTransform child, bool vertical, bool forceExpand)
    {
        var flexible = Flexible(child, vertical);
        return forceExpand ? MathF.Max(1f, flexible) : flexible;
    }

    private static float HorizontalFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    // Measured from the top, as rows are laid out downwards.
    private static float VerticalFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };
}
