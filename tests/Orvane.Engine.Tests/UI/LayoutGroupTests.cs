/*
 * Checks how layout groups place and size the children of a box, and how a ContentSizeFitter
 * follows them. Most tests build children with NewRect, force a rebuild, then compare rectangles
 * in the box's own space; the last one relies on the frame pass instead. Coordinates start at the
 * box's pivot with y upwards, so a column runs from high y to low y.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiTest
{
    /// <summary>A 300x400 box in the middle of the canvas: local x -150..150, y -200..200.</summary>
    private static RectTransform Box(Canvas canvas) => NewRect("Box", canvas.Transform, Vector2.Zero, new Vector2(300, 400));

    /// <summary>
    /// Rect is relative to the child's own pivot; adding the local position moves it into the
    /// parent's space, where children can be compared with each other.
    /// </summary>
    private static Rect LocalRect(RectTransform child)
    {
        var r = child.Rect;
        return new Rect(child.LocalPosition.X + r.X, child.LocalPosition.Y + r.Y, r.Width, r.Height);
    }

    [Fact]
    public void A_column_stacks_children_from_the_top_inside_the_padding_with_spacing()
    {
        var box = Box(NewCanvas());
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // The starting position is arbitrary, to show that the group overwrites it.
        var a = NewRect("A", box, new Vector2(77, 77), new Vector2(100, 50));
        // Its height of 999 would stand out in B's position and in the preferred size if inactive
        // children were counted.
        var hidden = NewRect("Hidden", box, Vector2.Zero, new Vector2(100, 999));
        hidden.GameObject.SetActive(false);
        var b = NewRect("B", box, Vector2.Zero, new Vector2(120, 60));
        var manual = NewRect("Manual", box, new Vector2(1, 2), new Vector2(10, 10));
        manual.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        // The left edge is -150 + 10 = -140. A spans y 170 down to 120, and B starts at 115 and
        // ends at 55.
        Assert.Equal(new Rect(-140, 120, 100, 50), LocalRect(a));  // top 200 - 30 padding
        Assert.Equal(new Rect(-140, 55, 120, 60), LocalRect(b));   // 5 below A
        Assert.Equal(new Vector2(1, 2), manual.AnchoredPosition);
        Assert.Equal(new Vector2(150, 185), group.PreferredSize);  // widest 120 + 30; 50 + 5 + 60 + 70
    }

    [Fact]
    public void A_row_places_children_by_the_alignment_in_the_room_left_over()
    {
        var box = Box(NewCanvas());
        var group = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = NewRect("A", box, Vector2.Zero, new Vector2(50, 100));
        var b = NewRect("B", box, Vector2.Zero, new Vector2(70, 40));

        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        // 130 wide in all: 85 of room on each side; each child centred across the row.
        Assert.Equal(new Rect(-65, -50, 50, 100), LocalRect(a));
        // B starts where A ends plus the spacing: -65 + 50 + 10 = -5. Its height of 40 is centred
        // on zero, from -20 to 20.
        Assert.Equal(new Rect(-5, -20, 70, 40), LocalRect(b));
    }

    [Fact]
    public void Controlled_sizes_take_preferred_sizes_and_share_the_room_by_flexibility()
    {
        var box = Box(NewCanvas());
        var group = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        group.Padding = RectOffset.All(10);
        // The width of 999 must lose to the element's preferred width of 80. One and Two set no
        // preferred width, so their current 20 counts as preferred.
        var fixedWidth = NewRect("Fixed", box, Vector2.Zero, new Vector2(999, 10));
        fixedWidth.GameObject.AddComponent<LayoutElement>().PreferredWidth = 80;
        var one = NewRect("One", box, Vector2.Zero, new Vector2(20, 10));
        one.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var two = NewRect("Two", box, Vector2.Zero, new Vector2(20, 10));
        two.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 2;

        LayoutRebuilder.ForceRebuildLayoutImmediate(box);

        // 280 inside, 120 preferred, 160 left: one third and two thirds of it.
        Assert.Equal(new Vector2(80, 380), fixedWidth.Size);
        // The height is 400 minus 10 of padding at each end. Fixed has no flexibility and so gets
        // no share of the spare width.
        Assert.Equal(new Vector2(20 + (160f / 3f), 380), one.Size);
        Assert.Equal(20 + (320f / 3f), two.Size.X, 3);
        Assert.Equal(-140f + 80f, LocalRect(one).X, 3);
    }

    [Fact]
    public void A_fitted_content_grows_with_its_rows_and_the_frame_pass_keeps_it_current()
    {
        var canvas = NewCanvas();
        var content = NewRect("Content", canvas.Transform, Vector2.Zero, new Vector2(300, 0));
        // Anchors and pivot at the top edge make the content grow downwards, with local y zero at
        // its top.
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            NewRect("Row" + i, content, Vector2.Zero, new Vector2(300, 100));
        }

        Frame();
        // Three rows of 100 and two gaps of 10.
        Assert.Equal(320f, content.Size.Y);

        // One row is added and one hidden, so the height is again 320. The position check below is
        // what shows that the layout was redone: Row2 was third, centred at -270, and is now
        // second.
        NewRect("Row3", content, Vector2.Zero, new Vector2(300, 100));
        content.GetChild(0).GameObject.SetActive(false);
        Frame();
        Assert.Equal(320f, content.Size.Y);
        Assert.Equal(new Vector3(0, -160, 0), content.GetChild(2).LocalPosition); // second shown row: 110 down, centred on its 100
    }
}
