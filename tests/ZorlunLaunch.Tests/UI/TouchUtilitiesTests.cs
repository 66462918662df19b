/*
 * Checks the two ways the UI asks what lies under a finger: whether an object is the front-most
 * hit, and whether it can be reached through hits of its own layer. The tests build real canvases,
 * images and, where needed, an event system inside a `UiScope`, then query points around the
 * centre. Without an event system the queries find nothing, so the tests that expect hits add one
 * before they ask.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.UI;

public sealed class TouchUtilitiesTests
{
    /// <summary>
    /// An image placed at `Vector2.Zero` is centred on this point, so an offset added here compares
    /// directly with an image's position and half size.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Without_an_event_system_nothing_is_under_any_finger()
    {
        using var scope = new UiScope();
        var canvas = UiScope.NewCanvas();
        var target = UiScope.NewImage("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 200));

        Assert.Empty(TouchUtilities.Raycast(Centre));
        Assert.False(TouchUtilities.RaycastFirst(Centre, target.GameObject));
        Assert.False(TouchUtilities.Raycast(Centre, target.GameObject, "Default"));
    }

    [Fact]
    public void RaycastFirst_is_true_only_for_the_front_most_element()
    {
        using var scope = new UiScope();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiScope.NewCanvas();
        var back = UiScope.NewImage("Back", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var front = UiScope.NewImage("Front", canvas.Transform, Vector2.Zero, new Vector2(100, 100));

        Assert.True(TouchUtilities.RaycastFirst(Centre, front.GameObject));
        Assert.False(TouchUtilities.RaycastFirst(Centre, back.GameObject));
        // 80 to the right is outside Front (half width 50) but still inside Back (half width 100),
        // so Back becomes the front-most hit.
        Assert.True(TouchUtilities.RaycastFirst(Centre + new Vector2(80, 0), back.GameObject));
        Assert.False(TouchUtilities.RaycastFirst(Centre + new Vector2(400, 0), back.GameObject)); // nothing there
        // Different points give back the same result object, so a caller must read one result
        // before asking for the next.
        Assert.Same(TouchUtilities.Raycast(Centre), TouchUtilities.Raycast(Centre + Vector2.One));
    }

    [Theory]
    [InlineData("alone", false, false, true)]
    [InlineData("under another target of its layer", true, false, true)]
    [InlineData("under a panel of another layer", false, true, false)]
    [InlineData("under both", true, true, false)]
    public void A_target_is_hit_through_its_own_layer_but_not_through_another(string name, bool sameLayerOnTop, bool panelOnTop, bool hit)
    {
        _ = name;
        using var scope = new UiScope();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var tapLayer = Layers.Register("TapCircle");
        var canvas = UiScope.NewCanvas();
        var target = UiScope.NewImage("Ring", canvas.Transform, Vector2.Zero, new Vector2(260, 260), tapLayer);
        if (sameLayerOnTop)
        {
            UiScope.NewImage("InnerRing", target.Transform, Vector2.Zero, new Vector2(200, 200), tapLayer);
        }

        if (panelOnTop)
        {
            // Sort order 1 puts this canvas above the first one, and its image is given no tap
            // layer, so it stops the walk before the ring.
            var popup = UiScope.NewCanvas(sortOrder: 1);
            UiScope.NewImage("Popup", popup.Transform, Vector2.Zero, new Vector2(900, 600));
        }

        Assert.Equal(hit, TouchUtilities.Raycast(Centre, target.GameObject, "TapCircle"));
    }

    [Fact]
    public void The_layer_walk_ends_without_a_hit_when_the_target_is_not_there_or_the_layer_is_unknown()
    {
        using var scope = new UiScope();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var tapLayer = Layers.Register("TapCircle");
        var canvas = UiScope.NewCanvas();
        var target = UiScope.NewImage("Ring", canvas.Transform, new Vector2(300, 0), new Vector2(100, 100), tapLayer);
        UiScope.NewImage("OtherRing", canvas.Transform, Vector2.Zero, new Vector2(100, 100), tapLayer);

        // Only OtherRing covers the centre, since Ring spans 250 to 350 to its right; sharing the
        // layer is not enough for a hit.
        Assert.False(TouchUtilities.Raycast(Centre, target.GameObject, "TapCircle"));
        Assert.False(TouchUtilities.Raycast(Centre + new Vector2(300, 0), target.GameObject, "NoSuchLayer"));
        // The same point hits with the right layer name, which shows that the miss above came from
        // the name.
        Assert.True(TouchUtilities.Raycast(Centre + new Vector2(300, 0), target.GameObject, "TapCircle"));
    }
}
