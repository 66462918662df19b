/*
 * Checks scrolling of a ScrollRect by code, finger drag, mouse wheel and flick. NewList builds the
 * event system, viewport and content; tests then push input at screen points and run frames so
 * that it takes effect. The content hangs from the viewport's top, so its anchored y is the
 * distance scrolled: 0 at the top, 300 at the bottom for the default heights.
 */
using System.Numerics;
using Orvane.Engine.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.Tests.UI;

public sealed class ScrollRectTests : UiTest
{
    /// <summary>A 200-unit-tall viewport in the middle of the screen with a 500-unit-tall content hung from its top.</summary>
    private ScrollRect NewList(float contentHeight = 500f)
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var viewport = NewImage("Viewport", canvas.Transform, Vector2.Zero, new Vector2(300, 200));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = NewRect("Content", viewport.Transform, Vector2.Zero, new Vector2(300, contentHeight));
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// The content's y is (1 - position) times 300, with the position first clamped to 0 to 1: 0.5
    /// gives 150, and -2 acts like 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 150f)]
    [InlineData(0f, 300f)]
    [InlineData(-2f, 300f)]
    [InlineData(3f, 0f)]
    public void The_normalised_position_runs_from_the_top_at_one_to_the_bottom_at_zero(float position, float contentY)
    {
        var scroll = NewList();

        scroll.VerticalNormalizedPosition = position;

        Assert.Equal(contentY, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(Math.Clamp(position, 0f, 1f), scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_that_fits_stays_at_the_top_and_reads_one()
    {
        var scroll = NewList(contentHeight: 120f);

        scroll.VerticalNormalizedPosition = 0f;

        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y);
        // With no range there is nothing to divide by, so the position reads as the top whatever
        // was set.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_finger_drags_the_content_within_its_range()
    {
        var scroll = NewList();
        // Without inertia the content moves by the finger's travel alone, which keeps the numbers
        // exact.
        scroll.Inertia = false;

        Press(ScreenPoint(0, -50));
        EngineInput.PushFingerMove(0, ScreenPoint(0, 0));
        Frame();
        EngineInput.PushFingerMove(0, ScreenPoint(0, 50));
        Frame();

        Assert.True(scroll.IsDragging);
        // From -50 to 50 is 100: the distance covered before the drag was recognised counts too.
        Assert.Equal(100f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(1f - (100f / 300f), scroll.VerticalNormalizedPosition, 4);

        // The finger has now travelled 950, far beyond the range, so the content stops at 300.
        EngineInput.PushFingerMove(0, ScreenPoint(0, 900));
        Frame();
        Release(ScreenPoint(0, 900));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Dragging_a_list_from_a_button_in_it_scrolls_and_does_not_click()
    {
        var scroll = NewList();
        scroll.Inertia = false;
        // The row covers the top 100 units of the viewport, y 0 to 100, so a touch at 50 hits its
        // middle.
        var row = NewImage("Row", scroll.Content!, new Vector2(0, -50), new Vector2(300, 100));
        row.RectTransform.AnchorMin = new Vector2(0.5f, 1);
        row.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        var button = row.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(ScreenPoint(0, 50));
        Assert.Equal(1, clicks);

        Press(ScreenPoint(0, 50));
        EngineInput.PushFingerMove(0, ScreenPoint(0, 55)); // under the drag threshold: still a press
        Frame();
        Assert.True(button.IsPressed);
        EngineInput.PushFingerMove(0, ScreenPoint(0, 80));
        Frame();
        // At 30 units of travel the list has taken over the gesture and the button loses its press
        // for good, even when the finger comes back over it.
        Assert.False(button.IsPressed);
        EngineInput.PushFingerMove(0, ScreenPoint(0, 50)); // back over the button before letting go
        Frame();
        Release(ScreenPoint(0, 50));

        Assert.Equal(1, clicks);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 3); // up 30 and down 30 again
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse()
    {
        var scroll = NewList();
        scroll.VerticalNormalizedPosition = 0.5f;
        EngineInput.PushFingerMove(0, ScreenPoint(0, 0));

        EngineInput.PushScroll(1f); // away from the player: towards the top
        Frame();
        // Wheel up lowers the content's y, by one ScrollSensitivity per unit of scroll.
        Assert.Equal(150f - scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 3);

        // x 400 is outside the viewport, which ends at 150, so this scroll must change nothing.
        EngineInput.PushFingerMove(0, ScreenPoint(400, 0));
        EngineInput.PushScroll(-1f);
        Frame();
        Assert.Equal(150f - scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_comes_to_rest()
    {
        // A range of 4800 leaves room for the glide, so friction ends it and not the end of the
        // list.
        var scroll = NewList(contentHeight: 5000f);

        Press(ScreenPoint(0, -90));
        for (var i = 1; i <= 6; i++)
        {
            EngineInput.PushFingerMove(0, ScreenPoint(0, -90 + (i * 20)));
            Frame();
        }

        Release(ScreenPoint(0, 30));
        var atRelease = scroll.Content!.AnchoredPosition.Y;
        Frames(10);
        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease + 10f, "the content keeps moving up");

        Frames(600);
        // Velocity must reach exactly zero, not just grow small, or the content would keep
        // creeping.
        Assert.Equal(0f, scroll.Velocity);
        var resting = scroll.Content.AnchoredPosition.Y;
        Frame();
        Assert.Equal(resting, scroll.Content.AnchoredPosition.Y);
    }
}
