/*
 * Feeds raw finger and arrow-key input to the two steering zones and checks which start and end
 * events come out. BuildZones makes a canvas with a transparent zone over each half and a button
 * over part of the left one, and Play turns a short text step into pushed input. Pushed input is
 * taken up when a frame runs, so the tests follow their steps with frames. The scope's
 * LandingPosts records the events, whose type names are compared with the expected list.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.UI;
using ZorlunLaunch.Game.Landing;
using EngineInput = Orvane.Engine.Input.Input;

namespace ZorlunLaunch.Tests.Landing;

public sealed class UILandingInputTests
{
    // Screen points: the middle of each half, and a button lying over the left half.
    private static readonly Dictionary<char, Vector2> Points = new()
    {
        ['L'] = new Vector2(270f, 960f),
        ['R'] = new Vector2(810f, 960f),
        ['B'] = new Vector2(270f, 300f),
    };

    /// <summary>
    /// These must equal the event types' names, since LandingPosts.Names reports GetType().Name.
    /// </summary>
    private const string SL = "LandingStartLeftTouchEvent";
    private const string EL = "LandingEndLeftTouchEvent";
    private const string SR = "LandingStartRightTouchEvent";
    private const string ER = "LandingEndRightTouchEvent";

    /// <summary>
    /// Scripts of steps, each followed by a frame: "d0L" finger 0 down at L, "u1R" finger 1 up at R,
    /// "k&lt;" / "k&gt;" the left / right arrow key pressed, "r&lt;" / "r&gt;" released, "t&lt;" pressed and
    /// released before the same frame.
    /// </summary>
    public static TheoryData<string, string, string[]> Scripts() => new()
    {
        { "a finger on the left", "d0L u0L", [SL, EL] },
        { "a finger on the right", "d0R u0R", [SR, ER] },
        { "a second finger while the first is down", "d0L d1R u1R u0L", [SL, EL] },
        { "the second finger outlives the first", "d0R d1L u0R u1L", [SR, ER] },
        { "lifted over the other half", "d0L u0R", [SL, EL] },
        { "a finger on a button over a zone, then one on the right", "d0B u0B d1R u1R", [SR, ER] },
        { "alternating sides", "d0L u0L d0R u0R d1L u1L", [SL, EL, SR, ER, SL, EL] },
        { "the left arrow held", "k< r<", [SL, EL] },
        { "the right arrow held", "k> r>", [SR, ER] },
        { "an arrow tapped between two frames", "t>", [SR, ER] },
        { "an arrow while a finger steers", "d0L k> r> u0L", [SL, EL] },
        { "a finger while an arrow steers", "k< d0R u0R r<", [SL, EL] },
        { "both arrows, the first one wins", "k< k> r< r>", [SL, EL] },
        { "arrows one after the other", "k< r< k> r>", [SL, EL, SR, ER] },
    };

    /// <summary>
    /// The first finger or key to go down owns the steering until it lifts, and one pressed
    /// meanwhile does not take over later: in "d0R d1L u0R u1L" finger 1 outlives finger 0 yet
    /// posts nothing. The end event follows the side where the touch began, not where it was
    /// lifted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void One_finger_or_arrow_key_steers_at_a_time_and_ends_on_its_own_side(string name, string script, string[] expected)
    {
        _ = name;
        using var scope = new LandingScope();
        BuildZones();
        scope.Host.RunFrame();

        foreach (string step in script.Split(' '))
        {
            Play(step);
            scope.Host.RunFrame();
        }

        scope.Host.RunFrame();
        Assert.Equal(expected, scope.Posts.Names);
    }

    [Fact]
    public void Nothing_steers_once_every_finger_and_key_is_up()
    {
        using var scope = new LandingScope();
        UILandingInput input = BuildZones();
        scope.Host.RunFrame();

        Play("d0L");
        scope.Host.RunFrame();
        Assert.True(input.IsTracking);
        Assert.True(input.TouchingLeft);
        // The lift over the other half and the key press arrive in the same frame, so the flags
        // have to settle when one input ends as another begins.
        Play("u0R");
        Play("k>");
        scope.Host.RunFrame();
        Play("r>");
        scope.Host.RunFrame();

        Assert.False(input.IsTracking);
        Assert.False(input.TouchingLeft);
        Assert.False(input.TouchingRight);
    }

    private static void Play(string step)
    {
        switch (step[0])
        {
            case 'd':
                // Subtracting '0' turns a digit into its number, '1' into 1, so a finger id has
                // one digit. An unknown point letter throws from the dictionary.
                EngineInput.PushFingerDown(step[1] - '0', Points[step[2]]);
                break;
            case 'u':
                EngineInput.PushFingerUp(step[1] - '0', Points[step[2]]);
                break;
            case 'k':
                EngineInput.PushKeyDown(ArrowOf(step[1]));
                break;
            case 'r':
                EngineInput.PushKeyUp(ArrowOf(step[1]));
                break;
            case 't':
                // Both pushes come before the next frame, so the key is already up when it runs,
                // and the tap must still give a start and an end.
                EngineInput.PushKeyDown(ArrowOf(step[1]));
                EngineInput.PushKeyUp(ArrowOf(step[1]));
                break;
            default:
                throw new ArgumentException($"Unknown step '{step}'.", nameof(step));
        }
    }

    private static Key ArrowOf(char c) => c == '<' ? Key.Left : Key.Right;

    // The two halves of the screen, and a button over the upper part of the left one.
    private static UILandingInput BuildZones()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", new RectTransform()) { Layer = Layers.UI };
        canvas.AddComponent<Canvas>();
        RectTransform left = Zone("LeftTouch", canvas.Transform, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        RectTransform right = Zone("RightTouch", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        // Made after the two zones, so it comes later among the canvas's children; a finger on it
        // must not steer.
        RectTransform button = Zone("Button", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        button.SizeDelta = new Vector2(300f, 300f);
        // The offset is measured from the anchor at the canvas centre: (270, 300) less (540, 960)
        // is (-270, -660).
        button.AnchoredPosition = Points['B'] - new Vector2(540f, 960f);
        return canvas.AddComponent<UILandingInput>(i =>
        {
            i._leftTouch = left.GameObject;
            i._rightTouch = right.GameObject;
        });
    }

    private static RectTransform Zone(string name, Transform canvas, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect) { Layer = Layers.UI };
        rect.SetParent(canvas, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // With no extra size the rectangle fills its anchors, such as x from 0 to 0.5 for the left
        // half. The button's anchors meet in one point, so it gets its size afterwards.
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        Image image = go.AddComponent<Image>();
        image.Color = Orvane.Engine.Rendering.Color.White.WithAlpha(0f);
        return rect;
    }
}
