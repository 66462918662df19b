/*
 * Checks how a RectTransform works out its rectangle and position from anchors, pivot, anchored
 * position and size delta, and how writing one of these or the transform position changes the
 * others. Most tests hang a child under a plain 400x200 parent without a canvas and read results
 * at once, with no frame in between. The later ones add a canvas to cover screen scaling and hit
 * tests.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class RectTransformTests : UiTest
{
    /// <summary>
    /// Compares by distance because these values come out of several float steps and may differ in
    /// the last digits.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>A 400x200 parent with its pivot in the middle: its rectangle runs from (-200, -100) to (200, 100).</summary>
    private static RectTransform Parent()
    {
        var parent = new RectTransform();
        _ = new GameObject("Parent", parent);
        parent.SizeDelta = new Vector2(400, 200);
        return parent;
    }

    /// <summary>
    /// Inputs come first, then the expected results. Rect is relative to the element's pivot, Local
    /// is that pivot in the parent's space, and the offsets run from the lower and upper anchors to
    /// the matching corners.
    /// </summary>
    public sealed record Case(
        string Name,
        Vector2 AnchorMin,
        Vector2 AnchorMax,
        Vector2 Pivot,
        Vector2 AnchoredPosition,
        Vector2 SizeDelta,
        Rect Rect,
        Vector2 Local,
        Vector2 OffsetMin,
        Vector2 OffsetMax)
    {
        /// <summary>
        /// Gives the test runner a short readable name for each case instead of the record's full
        /// list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the top-left case the anchor is at (-200, 100), so the pivot lands at (-200 + 30, 100 -
    /// 40) = (-170, 60). In the stretched case the size is the parent's plus the delta: 400 - 20 =
    /// 380 by 200 - 40 = 160.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50),
            new Rect(-50, -25, 100, 50), new(10, 20), new(-40, -5), new(60, 45)),
        new("stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40),
            new Rect(-190, -80, 380, 160), Vector2.Zero, new(10, 20), new(-10, -20)),
        new("top-left corner", new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(100, 50),
            new Rect(0, -50, 100, 50), new(-170, 60), new(30, -90), new(130, -40)),
        new("full-width band, pivot at its bottom", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(0, 10), new(0, 60),
            new Rect(-200, 0, 400, 60), new(0, 10), new(0, 10), new(0, 70)),
        new("bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(50, 50),
            new Rect(-50, 0, 50, 50), new(195, -95), new(-55, 5), new(-5, 55)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_and_the_offsets_set_it_back(Case c)
    {
        var parent = Parent();
        var child = new RectTransform();
        _ = new GameObject("Child", child);
        child.SetParent(parent, false);
        child.AnchorMin = c.AnchorMin;
        child.AnchorMax = c.AnchorMax;
        child.Pivot = c.Pivot;
        child.AnchoredPosition = c.AnchoredPosition;
        child.SizeDelta = c.SizeDelta;

        Assert.Equal(c.Rect, child.Rect);
        Near(c.Local, new Vector2(child.LocalPosition.X, child.LocalPosition.Y), "local position");
        Near(c.OffsetMin, child.OffsetMin, "offset min");
        Near(c.OffsetMax, child.OffsetMax, "offset max");

        // Setting the offsets on a fresh element with the same anchors lands on the same placement.
        var other = new RectTransform();
        _ = new GameObject("Other", other);
        other.SetParent(parent, false);
        // Anchors and pivot go first, since offsets are measured from the anchors and turned into
        // a position through the pivot.
        other.AnchorMin = c.AnchorMin;
        other.AnchorMax = c.AnchorMax;
        other.Pivot = c.Pivot;
        other.OffsetMin = c.OffsetMin;
        // Writing OffsetMax must leave OffsetMin where it was; otherwise the pair would not give
        // back the original position and size.
        other.OffsetMax = c.OffsetMax;
        Near(c.AnchoredPosition, other.AnchoredPosition, "anchored position from offsets");
        Near(c.SizeDelta, other.SizeDelta, "size delta from offsets");
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_at_once_when_the_parent_resizes()
    {
        var parent = Parent();
        var child = NewRect("Child", parent, Vector2.Zero, new Vector2(-20, -20));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        var grandchild = NewRect("Grandchild", child, Vector2.Zero, Vector2.Zero);
        grandchild.AnchorMin = new Vector2(0, 1);
        grandchild.AnchorMax = new Vector2(0, 1);

        parent.SizeDelta = new Vector2(600, 300);

        // 600 - 20 by 300 - 20. The top-left corner of that, seen from the child's centre, is
        // (-290, 140).
        Assert.Equal(new Vector2(580, 280), child.Size);
        Assert.Equal(new Vector3(-290, 140, 0), grandchild.LocalPosition); // stays on the child's top-left corner
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_keeps_the_anchors_and_changes_the_size_delta()
    {
        var parent = Parent();
        var child = NewRect("Child", parent, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = new Vector2(0.25f, 0);
        child.AnchorMax = new Vector2(0.75f, 1);

        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(Axis.Vertical, 50);

        // The anchors span half of 400 and the full 200, so 200 each way. The deltas make up the
        // difference: 300 - 200 = 100 and 50 - 200 = -150.
        Assert.Equal(new Vector2(300, 50), child.Size);
        Assert.Equal(new Vector2(100, -150), child.SizeDelta);
        Assert.Equal(new Vector2(0.25f, 0), child.AnchorMin);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position()
    {
        var parent = Parent();
        var child = NewRect("Child", parent, new Vector2(10, 10), new Vector2(50, 50));

        child.LocalPosition = new Vector3(-30, 40, 0);
        // With centred anchors and a centred parent pivot, the anchored position equals the local
        // position.
        Assert.Equal(new Vector2(-30, 40), child.AnchoredPosition);

        parent.LocalPosition = new Vector3(1000, 0, 0);
        child.Position = new Vector3(1005, 5, 0);
        // The world position is taken relative to the moved parent: 1005 - 1000 = 5.
        Assert.Equal(new Vector2(5, 5), child.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_anchored_values_or_the_world_position_as_asked()
    {
        var first = Parent();
        var second = Parent();
        second.LocalPosition = new Vector3(500, 0, 0);
        var kept = NewRect("Kept", first, new Vector2(20, 0), new Vector2(10, 10));
        var stays = NewRect("Stays", first, new Vector2(20, 0), new Vector2(10, 10));

        kept.SetParent(second, false);
        stays.SetParent(second, true);

        // With false the anchored value is kept and the world position moves along, 500 + 20 =
        // 520. With true the world position stays at 20, so the anchored value becomes 20 - 500 =
        // -480.
        Assert.Equal(new Vector2(20, 0), kept.AnchoredPosition);
        Assert.Equal(new Vector3(520, 0, 0), kept.Position);
        Assert.Equal(new Vector2(-480, 0), stays.AnchoredPosition);
        Assert.Equal(new Vector3(20, 0, 0), stays.Position);
    }

    [Fact]
    public void Under_a_scaled_canvas_world_corners_are_screen_pixels()
    {
        Screen.SetSize(540, 960);
        var canvas = NewCanvas();
        var box = NewRect("Box", canvas.Transform, new Vector2(100, 200), new Vector2(200, 100));
        Span<Vector3> corners = stackalloc Vector3[4];

        box.GetWorldCorners(corners);

        // Half-size screen: the centre of the screen is (270, 480) and every unit is half a pixel.
        Assert.Equal(new Vector3(270, 480 + 75, 0), corners[0]);
        Assert.Equal(new Vector3(270, 480 + 125, 0), corners[1]);
        Assert.Equal(new Vector3(370, 480 + 125, 0), corners[2]);
        Assert.Equal(new Vector3(370, 480 + 75, 0), corners[3]);
        Assert.Equal(new Rect(270, 555, 100, 50), box.GetWorldBounds());
    }

    [Fact]
    public void A_flattened_element_still_answers_hit_tests()
    {
        var canvas = NewCanvas();
        var target = NewRect("Target", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        // A zero z scale leaves the transform without an inverse in three dimensions, so the hit
        // test must not depend on one.
        target.LocalScale = new Vector3(1, 1, 0); // how the tap targets are shown

        Assert.True(target.ContainsScreenPoint(ScreenPoint(40, -40)));
        Assert.False(target.ContainsScreenPoint(ScreenPoint(60, 0)));
    }

    [Fact]
    public void Non_finite_values_are_refused_and_leave_the_element_as_it_was()
    {
        var parent = Parent();
        var child = NewRect("Child", parent, new Vector2(1, 2), new Vector2(3, 4));

        Assert.Throws<ArgumentOutOfRangeException>(() => child.AnchoredPosition = new Vector2(float.NaN, 0));
        // The x part is valid here: a setter that stored x before checking y would show up in the
        // position and size below.
        Assert.Throws<ArgumentOutOfRangeException>(() => child.OffsetMax = new Vector2(0, float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => child.SetSizeWithCurrentAnchors(Axis.Vertical, float.NaN));
        Assert.Equal(new Vector2(1, 2), child.AnchoredPosition);
        Assert.Equal(new Vector2(3, 4), child.SizeDelta);
    }
}
