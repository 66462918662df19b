/*
 * Checks how touches find interface elements and become button presses and clicks. Raycast tests
 * lay out overlapping images and compare the hit list, front to back. Click tests share NewButton,
 * send fingers with Press, Release and Tap, then read the click list and IsPressed. Points passed
 * to ScreenPoint are offsets from the canvas centre, matching the positions given to the images.
 * The remaining tests cover switching the event system off, even from inside a click, and which
 * system is current.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// Reused between raycasts, so exact comparisons hold only if RaycastAll replaces the old
    /// contents.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();

    private List<string> HitNames(EventSystem events, Vector2 at)
    {
        events.RaycastAll(at, _hits);
        return _hits.Select(h => h.GameObject.Name).ToList();
    }

    [Fact]
    public void Raycasts_list_every_target_under_the_point_front_to_back()
    {
        var events = NewEventSystem();
        var back = NewCanvas("Back", sortOrder: 0);
        var front = NewCanvas("Front", sortOrder: 10);
        var background = NewImage("Background", back.Transform, Vector2.Zero, new Vector2(1080, 1920));
        var panel = NewImage("Panel", background.Transform, Vector2.Zero, new Vector2(400, 400));
        NewImage("PanelChild", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        NewImage("Sibling", back.Transform, Vector2.Zero, new Vector2(100, 100));
        NewImage("Popup", front.Transform, Vector2.Zero, new Vector2(100, 100));
        NewImage("Elsewhere", back.Transform, new Vector2(300, 0), new Vector2(100, 100));

        // Front wins by sort order. Within Back the list is draw order reversed: later siblings
        // first, and children before their parents.
        Assert.Equal(new[] { "Popup", "Sibling", "PanelChild", "Panel", "Background" }, HitNames(events, ScreenPoint(0, 0)));
        // At x = 150 the point is inside Panel, which reaches 200, but past the small images,
        // which reach 50, and short of Elsewhere, which starts at 250.
        Assert.Equal(new[] { "Panel", "Background" }, HitNames(events, ScreenPoint(150, 0)));

        // Raising the back canvas above the front one turns the order round.
        back.SortOrder = 20;
        // No frame runs after SortOrder changes, so the raycast has to see the new order at once.
        Assert.Equal("Sibling", HitNames(events, ScreenPoint(0, 0))[0]);
        Assert.Equal("Popup", HitNames(events, ScreenPoint(0, 0))[^1]);
    }

    [Fact]
    public void Raycasts_skip_what_does_not_catch_fingers_and_report_layers()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        var tapLayer = Layers.Register("TapCircle");
        var target = NewImage("Target", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        target.GameObject.Layer = tapLayer;
        // From here on each image lies under the same point as Target but must be skipped for a
        // different reason, so one extra hit would fail the Single check below.
        NewImage("Decoration", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).RaycastTarget = false;
        NewImage("Hidden", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.SetActive(false);
        NewImage("Off", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).Enabled = false;
        // The group is on the parent, which shows that BlocksRaycasts reaches down to GhostChild.
        var ghost = NewRect("Ghost", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        ghost.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        NewImage("GhostChild", ghost, Vector2.Zero, new Vector2(100, 100));
        var window = NewRect("Window", canvas.Transform, new Vector2(0, 200), new Vector2(100, 100));
        window.GameObject.AddComponent<RectMask2D>();
        // The offset of -200 cancels the window's 200, so the image sits at the centre while the
        // mask only covers y from 150 to 250.
        NewImage("Overhang", window, new Vector2(0, -200), new Vector2(100, 100)); // hangs out of its mask, over the target

        events.RaycastAll(ScreenPoint(0, 0), _hits);

        var hit = Assert.Single(_hits);
        Assert.Same(target.GameObject, hit.GameObject);
        Assert.Same(target, hit.Graphic);
        Assert.Same(canvas, hit.Canvas);
        Assert.Equal(tapLayer, hit.Layer);
        Assert.Equal("TapCircle", Layers.LayerToName(hit.Layer));
        // This refills the shared list, which is why the hit was taken out of it first.
        Assert.Empty(HitNames(events, ScreenPoint(0, 400)));
        Assert.True(events.IsPointerOverInterface(ScreenPoint(0, 0)));
        Assert.False(events.IsPointerOverInterface(ScreenPoint(400, 400)));
    }

    /// <summary>
    /// Builds a 200 by 100 button at the centre with a caption on top and a group on the canvas
    /// above it. The event system is not returned; tests that need it use EventSystem.Current.
    /// </summary>
    private (Button Button, Label Caption, CanvasGroup Group, List<int> Clicks) NewButton()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var image = NewImage("Launch", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        var caption = NewRect("Caption", image.Transform, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Label>();
        caption.Text = "GO";
        var clicks = new List<int>();
        // One entry per click. The tests only count entries, so the frame number is just something
        // to store.
        button.OnClick.AddListener(() => clicks.Add(Time.FrameCount));
        return (button, caption, group, clicks);
    }

    /// <summary>
    /// The button reaches 100 units either side of the centre, so x = 0 and x = 10 are inside and x
    /// = 300 is outside. Both ends of the gesture must be inside, and the button, its component and
    /// the group above must all allow it.
    /// </summary>
    [Theory]
    [InlineData("down and up inside", 0f, 0f, true, true, true, 1)]
    [InlineData("up on the caption inside it", 0f, 10f, true, true, true, 1)]
    [InlineData("up outside", 0f, 300f, true, true, true, 0)]
    [InlineData("down outside, up inside", 300f, 0f, true, true, true, 0)]
    [InlineData("not interactable", 0f, 0f, false, true, true, 0)]
    [InlineData("component switched off", 0f, 0f, true, false, true, 0)]
    [InlineData("panel switched off by its group", 0f, 0f, true, true, false, 0)]
    public void A_click_needs_the_finger_down_and_up_on_a_usable_button(
        string name, float downX, float upX, bool interactable, bool enabled, bool groupInteractable, int clicks)
    {
        // The name only labels the row in test output; the discard marks it as deliberately
        // unused.
        _ = name;
        var (button, _, group, seen) = NewButton();
        button.Interactable = interactable;
        button.Enabled = enabled;
        group.Interactable = groupInteractable;

        Press(ScreenPoint(downX, 0));
        Release(ScreenPoint(upX, 0));

        Assert.Equal(clicks, seen.Count);
    }

    /// <summary>
    /// Draws first because the tint is read from the recorded quad. The button's image is the first
    /// quad, as nothing is drawn before it.
    /// </summary>
    private Color DrawnTint()
    {
        DrawAll();
        return Device.Quads[0].Tint;
    }

    [Fact]
    public void The_pressed_look_lasts_while_the_finger_is_down_and_a_covered_button_is_not_pressed()
    {
        var (button, _, _, clicks) = NewButton();

        Press(ScreenPoint(0, 0));
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, DrawnTint());
        Release(ScreenPoint(0, 0));
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, DrawnTint());

        button.Transition = ButtonTransition.Scale;
        Press(ScreenPoint(0, 0));
        // Only x and y shrink; z stays 1.
        Assert.Equal(new Vector3(button.PressedScale, button.PressedScale, 1), button.Transform.LocalScale);
        Release(ScreenPoint(0, 0));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // One click from the tint press and one from the scale press: changing the transition does
        // not affect clicking.
        Assert.Equal(2, clicks.Count);

        button.Interactable = false;
        // The transition is still Scale here, yet a disabled button shows its disabled colour.
        Assert.Equal(button.DisabledColor, DrawnTint());

        // A popup in front takes the finger.
        button.Interactable = true;
        var popup = NewCanvas("Popup", sortOrder: 5);
        // Dim has no click handler of its own. Being in front is enough to keep the tap from the
        // button behind it.
        NewImage("Dim", popup.Transform, Vector2.Zero, new Vector2(1080, 1920));
        Tap(ScreenPoint(0, 0));
        // Still the two clicks from before the popup.
        Assert.Equal(2, clicks.Count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Two_fingers_press_separately_and_a_tap_between_frames_still_clicks()
    {
        var (button, _, _, clicks) = NewButton();

        Tap(ScreenPoint(0, 0));
        Assert.Single(clicks);

        Press(ScreenPoint(0, 0), finger: 1);
        // Finger 2 goes down and up outside the button while finger 1 holds it. Its release must
        // neither click nor end finger 1's press, which still clicks afterwards.
        Press(ScreenPoint(500, 0), finger: 2);
        Release(ScreenPoint(500, 0), finger: 2);
        Assert.Single(clicks);
        Release(ScreenPoint(0, 0), finger: 1);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Switching_the_event_system_off_lets_go_of_presses_without_clicks()
    {
        var (button, _, _, clicks) = NewButton();
        var events = EventSystem.Current!;

        Press(ScreenPoint(0, 0));
        // The press is let go during this assignment, since IsPressed is checked without a frame
        // in between.
        events.Enabled = false;
        Assert.False(button.IsPressed);
        // The press is already forgotten, so this release has nothing to complete.
        Release(ScreenPoint(0, 0));
        Tap(ScreenPoint(0, 0));
        Assert.Empty(clicks);

        // Listing elements still works while dispatch is off.
        Assert.NotEmpty(HitNames(events, ScreenPoint(0, 0)));

        events.Enabled = true;
        Tap(ScreenPoint(0, 0));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_that_switches_the_event_system_off_lets_the_finger_go_once()
    {
        var (button, _, _, clicks) = NewButton();
        var events = EventSystem.Current!;
        var downs = new List<PointerEventData>();
        button.GameObject.AddComponent<DownRecorder>().Downs = downs;
        // Runs inside click dispatch, so the system lets go of its presses while it is still
        // handling the release that caused the click.
        button.OnClick.AddListener(() => events.Enabled = false);

        Tap(ScreenPoint(0, 0));
        Assert.Single(clicks);
        events.Enabled = true;

        // Two fingers down together must each get their own record: a record freed twice would be
        // handed to both, and the first finger's press would be lost.
        Press(ScreenPoint(0, 0), finger: 1);
        Press(ScreenPoint(0, 0), finger: 2);
        // One down from the earlier tap and one from each finger.
        Assert.Equal(3, downs.Count);
        // Only the last two are compared, as the tap's record may be reused once it has been let
        // go.
        Assert.NotSame(downs[1], downs[2]);
        // Counts one click, then the listener switches the system off while finger 1 is still
        // down.
        Release(ScreenPoint(0, 0), finger: 2);
        Assert.Equal(2, clicks.Count);

        // That click switched the system off again, letting the first finger go without a click.
        events.Enabled = true;
        // Switching back on does not revive the old press, so this release adds no click.
        Release(ScreenPoint(0, 0), finger: 1);
        Assert.Equal(2, clicks.Count);
        Tap(ScreenPoint(0, 0));
        Assert.Equal(3, clicks.Count);
    }

    /// <summary>
    /// Keeps the event objects themselves and not copies, so the test can compare them by identity.
    /// </summary>
    private sealed class DownRecorder : Component, IPointerDownHandler
    {
        public List<PointerEventData> Downs { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Downs.Add(eventData);
    }

    [Fact]
    public void The_first_event_system_awake_is_the_current_one_until_it_is_destroyed()
    {
        // Holds only if no event system is left over from an earlier test.
        Assert.Null(EventSystem.Current);
        var first = NewEventSystem();
        var second = NewEventSystem();
        Assert.Same(first, EventSystem.Current);

        GameObject.Destroy(first.GameObject);
        // Destruction takes effect during the frame, so Current is read after it.
        Frame();
        // The second system is still alive but is not promoted to take the first one's place.
        Assert.Null(EventSystem.Current);
        _ = second;
    }
}
