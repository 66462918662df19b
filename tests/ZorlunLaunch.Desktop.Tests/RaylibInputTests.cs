/*
 * Sends pointer, wheel and key events to the real window with xdotool and checks what the engine's
 * input reports. Events arrive some time after the command returns, so tests run window frames
 * until a condition holds or a time limit passes. Each frame lets Raylib read events, polls
 * RaylibInput with the current letterbox and ticks the game loop, which raises the finger events
 * recorded here. Engine input is static and the window is shared, so both are put back to a known
 * state around each test.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib;
using ZorlunLaunch.Desktop.Tests.Display;
using static Raylib_cs.Raylib;
using EngineInput = Orvane.Engine.Input.Input;
using Finger = Orvane.Engine.Input.Finger;
using Key = Orvane.Engine.Input.Key;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>
/// The real window's input as the game receives it: synthetic X pointer, wheel and key events
/// (xdotool) go through Raylib and <see cref="RaylibInput"/> into the engine's fingers and keys.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RaylibInputTests : IClassFixture<GameWindowFixture>, IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(5);

    private readonly GameWindowFixture _window;
    private readonly RaylibInput _input = new();
    private readonly List<(string What, int Id, Vector2 At)> _fingers = new();
    /// <summary>
    /// Stays empty when the constructor returns early, which tells Dispose that there is no window
    /// to send releases to.
    /// </summary>
    private readonly string _windowId = string.Empty;
    /// <summary>
    /// The last scroll that was not zero. The engine's value is per frame and could be back at zero
    /// before a test looks.
    /// </summary>
    private float _scrolled;
    private string _typed = string.Empty;

    public RaylibInputTests(XvfbDisplay display, GameWindowFixture window)
    {
        _ = display;
        _window = window;
        GameLoop.ResetForTests();
        EngineInput.ResetForTests();
        EngineInput.FingerDown += OnDown;
        EngineInput.FingerUp += OnUp;
        EngineInput.FingerUpdate += OnMove;
        if (window.Device == null || !XInput.CanRun)
        {
            return;
        }

        window.EnsureWindowSize(540, 960, Frame);
        // The anchors keep the search from matching a window whose title merely contains this one.
        _windowId = XInput.Window("--name", "^" + GameWindowFixture.Title + "$");
        // Key events sent without a window go to whichever window has focus, so the tests cannot
        // start before this one has it.
        XInput.Run("windowfocus", "--sync", _windowId);
        RunUntil(() => IsWindowFocused(), "the window taking focus");
        // Parks the pointer at a known point. The frames let that move arrive, and clearing the
        // list afterwards keeps it out of the test's record.
        XInput.Run("mousemove", "--window", _windowId, "5", "5");
        Frames(3);
        _fingers.Clear();
    }

    public void Dispose()
    {
        // The handlers come off first, so the releases below are not recorded.
        EngineInput.FingerDown -= OnDown;
        EngineInput.FingerUp -= OnUp;
        EngineInput.FingerUpdate -= OnMove;
        if (_windowId.Length > 0)
        {
            // Nothing stays pressed for the next test.
            XInput.Run("mouseup", "1");
            XInput.Run("keyup", "space");
            // Raylib has to see the releases, or it would still hold the button and key as down
            // when the next test starts.
            Frames(2);
        }

        GameLoop.ResetForTests();
        EngineInput.ResetForTests();
    }

    [XInputFact]
    public void The_mouse_button_is_finger_zero_at_the_game_point_under_the_pointer_with_y_up()
    {
        // The pointer moves before the press so that the finger goes down at the intended point.
        // Window y counts down and game y up: in a 960-pixel-high area, window y 200 is game y
        // 760, and 300 is 660.
        XInput.Run("mousemove", "--window", _windowId, "100", "200");
        XInput.Run("mousedown", "1");
        RunUntil(() => _fingers.Any(f => f.What == "down"), "the finger going down");
        XInput.Run("mousemove", "--window", _windowId, "150", "300");
        // Waits for the exact end point before letting go, otherwise the finger could lift at an
        // earlier position.
        RunUntil(() => _fingers.Any(f => f.What == "move" && f.At == new Vector2(150, 660)), "the finger following the pointer");
        XInput.Run("mouseup", "1");
        RunUntil(() => _fingers.Any(f => f.What == "up"), "the finger lifting");

        Assert.Equal(("down", 0, new Vector2(100, 760)), _fingers.First(f => f.What == "down"));
        Assert.Equal(("up", 0, new Vector2(150, 660)), _fingers.Single(f => f.What == "up"));
        Assert.All(_fingers, f => Assert.Equal(0, f.Id));
        Assert.Empty(EngineInput.Fingers);
    }

    [XInputFact]
    public void A_press_on_the_bar_beside_the_game_area_is_no_touch_but_one_on_the_game_is()
    {
        // A window wider than the portrait game: bars left and right of a 540-pixel game area.
        _window.EnsureWindowSize(800, 960, Frame);
        // The bars share 800 - 540 = 260 pixels, 130 on each side. The press at x = 60 is
        // therefore on the left bar.
        Letterbox box = _window.Device!.Letterbox;
        Assert.Equal(new Letterbox(130, 0, 540, 960), box);

        XInput.Run("mousemove", "--window", _windowId, "60", "480", "mousedown", "1");
        // There is no event to wait for when nothing should happen, so a fixed number of frames
        // gives a wrong touch the chance to appear.
        Frames(5);
        XInput.Run("mouseup", "1");
        Frames(5);
        Assert.DoesNotContain(_fingers, f => f.What == "down");

        XInput.Run("mousemove", "--window", _windowId, "400", "480", "mousedown", "1");
        RunUntil(() => _fingers.Any(f => f.What == "down"), "a press on the game area");
        XInput.Run("mouseup", "1");
        RunUntil(() => _fingers.Any(f => f.What == "up"), "the finger lifting");
        // Window x 400 less the 130-pixel bar is 270, and y is 960 - 480 = 480.
        Assert.Equal(("down", 0, new Vector2(270, 480)), _fingers.Single(f => f.What == "down"));
    }

    [XInputFact]
    public void The_wheel_scrolls_and_keys_and_typed_text_arrive()
    {
        XInput.Run("mousemove", "--window", _windowId, "270", "480");
        // X reports the wheel as buttons: 4 is a notch up and 5 a notch down. Because _scrolled
        // keeps its last value, the second wait ends only when a scroll of the opposite sign
        // arrives.
        XInput.Run("click", "4");
        RunUntil(() => _scrolled > 0f, "the wheel scrolling up");
        XInput.Run("click", "5");
        RunUntil(() => _scrolled < 0f, "the wheel scrolling down");

        XInput.Run("keydown", "space");
        RunUntil(() => EngineInput.GetKey(Key.Space), "space being held");
        Assert.Equal(" ", _typed);
        XInput.Run("keyup", "space");
        RunUntil(() => !EngineInput.GetKey(Key.Space), "space being let go");

        // Drops the space typed above, so the comparison covers the new text alone.
        _typed = string.Empty;
        XInput.Run("type", "Zo!");
        RunUntil(() => _typed == "Zo!", "the typed text");
    }

    [XInputFact]
    public void Losing_focus_lifts_the_held_finger_and_key_once_and_nothing_is_pressed_again_on_return()
    {
        XInput.Run("mousemove", "--window", _windowId, "200", "400");
        XInput.Run("mousedown", "1");
        XInput.Run("keydown", "space");
        // Both must be held before focus goes, or there would be nothing to lift and the checks
        // below would prove little.
        RunUntil(() => _input.MouseDown && EngineInput.GetKey(Key.Space), "the finger and the key held");

        // What the desktop host does when the window reports focus gone.
        XInput.Run("windowfocus", "--sync", XInput.RootWindow());
        // Polling is off so that the lift can come only from the ReleaseAll call below, not from
        // RaylibInput reading the window in between.
        RunUntil(() => !IsWindowFocused(), "the window losing focus", poll: false);
        _input.ReleaseAll(_window.Device!.Letterbox);
        // Ticks the engine so that it dispatches the release, again without a poll. The finger
        // lifts where it was held: y is 960 - 400 = 560.
        Frame(poll: false);

        Assert.Equal(("up", 0, new Vector2(200, 560)), _fingers.Single(f => f.What == "up"));
        Assert.False(EngineInput.GetKey(Key.Space));
        Assert.False(_input.MouseDown);

        // The next polls find nothing more to lift.
        Frames(5);
        Assert.Single(_fingers, f => f.What == "up");

        // Focus back with the button still physically down: that is no new touch.
        XInput.Run("windowfocus", "--sync", _windowId);
        RunUntil(() => IsWindowFocused(), "the window taking focus back");
        Frames(5);
        // One down and one up over the whole test: the button, which Dispose releases later, did
        // not start a second touch.
        Assert.Single(_fingers, f => f.What == "down");
        Assert.Single(_fingers, f => f.What == "up");
        Assert.Empty(EngineInput.Fingers);
    }

    private void OnDown(Finger f) => _fingers.Add(("down", f.Id, f.ScreenPosition));

    private void OnUp(Finger f) => _fingers.Add(("up", f.Id, f.ScreenPosition));

    private void OnMove(Finger f) => _fingers.Add(("move", f.Id, f.ScreenPosition));

    // One window frame: Raylib reads the X events, the input goes to the engine, the engine dispatches it.
    private void Frame() => Frame(poll: true);

    /// <summary>
    /// With poll false the window and engine still advance, but RaylibInput does not read the
    /// devices.
    /// </summary>
    private void Frame(bool poll)
    {
        BeginDrawing();
        EndDrawing();
        // Comes before the poll, so pointer positions are converted with the window's present
        // size.
        _window.Device!.UpdateLetterbox();
        if (poll)
        {
            _input.Poll(_window.Device.Letterbox);
        }

        GameLoop.Tick(1f / 60f);
        _scrolled = EngineInput.ScrollDelta != 0f ? EngineInput.ScrollDelta : _scrolled;
        // Adds up over frames, because typed text may arrive a few characters at a time.
        _typed += EngineInput.TypedCharacters.ToString();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Checks the condition before each frame, so no frame runs if it already holds. On timeout,
    /// the message lists the fingers and text seen so far.
    /// </summary>
    private void RunUntil(Func<bool> done, string what, bool poll = true)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(waited.Elapsed < WaitLimit, $"gave up waiting for {what}; fingers seen: {string.Join(", ", _fingers)}; typed: '{_typed}'");
            Frame(poll);
        }
    }
}
