/*
 * Checks that a panel's top edge moves down by the unsafe part of the screen, converted from
 * pixels to canvas units. Each test opens a UiScope with a screen size and safe area, then has
 * NewPanel build a stretched panel and run one frame, in which the adjustment happens. The scope
 * must come first, because the canvas and the frame depend on it.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class ScreenAdjustmentTests
{
    /// <summary>
    /// The margins differ on every side, so a mixed-up edge or axis shows in the result. The
    /// maximum is negative because it is measured inwards from the top right corner.
    /// </summary>
    private static readonly Vector2 DesignedMin = new(10, 20);
    private static readonly Vector2 DesignedMax = new(-10, -30);

    /// <summary>A panel stretched over its canvas with designed margins, adjusted once the first frame runs.</summary>
    private static (ScreenAdjustment Adjustment, RectTransform Panel) NewPanel()
    {
        var canvas = UiScope.NewCanvas();
        var panel = new RectTransform();
        _ = new GameObject("TopBar", panel);
        panel.SetParent(canvas.Transform, false);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // The designed offsets must be in place before the component is added and the frame runs,
        // as the adjustment starts from them.
        panel.OffsetMin = DesignedMin;
        panel.OffsetMax = DesignedMax;
        var adjustment = panel.GameObject.AddComponent<ScreenAdjustment>();
        UiScope.Frame();
        return (adjustment, panel);
    }

    /// <summary>
    /// The shift is (height - safe height) / scale, with scale 1 at 1080 by 1920. At 540 by 960 the
    /// scale is 0.5, so 60 pixels become 120 units. In the fourth row, 1920 - 1830 = 90 covers 30
    /// pixels at the bottom and 60 at the top.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1920f, 0f)]       // no insets: as designed
    [InlineData(2160, 3840, 0f, 3740f, 50f)]      // 100 px unsafe at scale 2: 50 units
    [InlineData(1080, 1920, 0f, 1800f, 120f)]
    [InlineData(1080, 1920, 30f, 1830f, 90f)]     // a bottom inset too: all of it comes off the top
    [InlineData(540, 960, 0f, 900f, 120f)]        // 60 px at scale 0.5
    public void The_top_edge_comes_down_by_the_unsafe_height_in_canvas_units(int width, int height, float safeY, float safeHeight, float shift)
    {
        using var scope = new UiScope(width, height, new Rect(0, safeY, width, safeHeight));

        var (adjustment, panel) = NewPanel();

        Assert.Equal(new Vector2(DesignedMax.X, DesignedMax.Y - shift), panel.OffsetMax);
        Assert.Equal(DesignedMin, panel.OffsetMin);
        Assert.Equal(height, adjustment.currentScreenhieght);
        Assert.Equal(safeHeight, adjustment.ScreenHeight);
        // This stays in screen pixels: the 2160 by 3840 row has 100 here, while the panel moves by
        // 50 units.
        Assert.Equal(height - safeHeight, adjustment.YPos);
        Assert.Same(panel, adjustment.rectTransform);
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith($"screen: {height}, safe: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_screen_changes_are_not_followed_and_a_second_update_starts_from_the_design()
    {
        using var scope = new UiScope(1080, 1920, new Rect(0, 0, 1080, 1800));
        var (adjustment, panel) = NewPanel();
        Assert.Equal(DesignedMax.Y - 120f, panel.OffsetMax.Y);

        Screen.SetSize(1080, 1920, new Rect(0, 0, 1080, 1700));
        UiScope.Frame();
        Assert.Equal(DesignedMax.Y - 120f, panel.OffsetMax.Y);

        // Asked again, it works from the designed offsets rather than piling up.
        adjustment.UpdatePosition();
        // The unsafe height is now 1920 - 1700 = 220, so the offset is -30 - 220 = -250. Counting
        // from the already moved edge at -150 would give -370.
        Assert.Equal(DesignedMax.Y - 220f, panel.OffsetMax.Y);
        Assert.Equal(DesignedMin, panel.OffsetMin);
    }
}
