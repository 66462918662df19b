using System.Numerics;
using Orvane.Engine.Input;
using Orvane.Engine.Tests.Core;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.Tests.Input;

public sealed class InputTests : EngineTest, IDisposable
{
    private readonly List<string> _seen = new();
    private readonly Action<Finger> _down;
    private readonly Action<Finger> _up;
    private readonly Action<Finger> _update;

    public InputTests()
    {
        EngineInput.ResetForTests();
        _down = f => _seen.Add($"down {f.Id} {f.ScreenPosition.X}");
        _up = f => _seen.Add($"up {f.Id} {f.ScreenPosition.X}");
        _update = f => _seen.Add($"held {f.Id} {f.ScreenPosition.X}");
        EngineInput.FingerDown += _down;
        EngineInput.FingerUp += _up;
        EngineInput.FingerUpdate += _update;
    }

    void IDisposable.Dispose()
    {
        EngineInput.FingerDown -= _down;
        EngineInput.FingerUp -= _up;
        EngineInput.FingerUpdate -= _update;
        base.Dispose();
    }

    private string Take()
    {
        var text = string.Join(", ", _seen);
        _seen.Clear();
        return text;
    }

    [Fact]
    public void Pushed_fingers_wait_for_the_next_frame_and_come_out_in_order()
    {
        EngineInput.PushFingerDown(0, new Vector2(10, 0));
        EngineInput.PushFingerDown(3, new Vector2(30, 0));
        Assert.Equal(string.Empty, Take());
        Assert.Equal(2, EngineInput.PendingCount);

        Frame();
        Assert.Equal("down 0 10, down 3 30, held 0 10, held 3 30", Take());
        Assert.Equal(new[] { 0, 3 }, EngineInput.Fingers.Select(f => f.Id));

        EngineInput.PushFingerMove(3, new Vector2(35, 0));
        EngineInput.PushFingerUp(0, new Vector2(12, 0));
        Frame();
        Assert.Equal("up 0 12, held 3 35", Take());
        var three = EngineInput.GetFinger(3)!;
        Assert.Equal(new Vector2(5, 0), three.ScreenDelta);
        Assert.Equal(new Vector2(30, 0), three.StartScreenPosition);
        Assert.False(three.WentDown);

        Frame();
        Assert.Equal("held 3 35", Take());
        Assert.Equal(new Vector2(0, 0), three.ScreenDelta);
    }

    [Fact]
    public void A_tap_between_two_frames_still_goes_down_and_up()
    {
        Finger? lifted = null;
        void OnUp(Finger f) => lifted = f;
        EngineInput.FingerUp += OnUp;
        try
        {
            EngineInput.PushFingerDown(1, new Vector2(5, 5));
            EngineInput.PushFingerUp(1, new Vector2(6, 6));
            Frame();
        }
        finally
        {
            EngineInput.FingerUp -= OnUp;
        }

        Assert.Equal("down 1 5, up 1 6", Take());
        Assert.Empty(EngineInput.Fingers);
        Assert.NotNull(lifted);
        Assert.True(lifted!.WentUp);
        Assert.False(lifted.IsDown);
    }

    [Fact]
    public void Odd_host_sequences_are_absorbed_without_losing_fingers()
    {
        EngineInput.PushFingerUp(7, Vector2.Zero);       // up without a down: ignored
        EngineInput.PushFingerMove(7, Vector2.Zero);     // move without a down: ignored
        EngineInput.PushFingerDown(2, new Vector2(1, 0));
        EngineInput.PushFingerDown(2, new Vector2(4, 0)); // a missed up: the finger just moves
        Frame();

        Assert.Equal("down 2 1, held 2 4", Take());
        Assert.Single(EngineInput.Fingers);
    }

    [Fact]
    public void Handlers_that_push_input_see_it_next_frame_and_a_failing_handler_does_not_stop_the_rest()
    {
        void Echo(Finger f)
        {
            if (f.Id == 0)
            {
                EngineInput.PushFingerDown(9, f.ScreenPosition);
            }
        }

        static void Fail(Finger f) => throw new InvalidOperationException("handler broke");
        EngineInput.FingerDown += Fail;
        EngineInput.FingerDown += Echo;
        try
        {
            EngineInput.PushFingerDown(0, new Vector2(1, 1));
            Frame();
            Assert.Equal("down 0 1, held 0 1", Take());
            Frame();
            Assert.Equal("down 9 1, held 0 1, held 9 1", Take());
        }
        finally
        {
            EngineInput.FingerDown -= Fail;
            EngineInput.FingerDown -= Echo;
        }
    }

    [Fact]
    public void Keys_are_held_until_released_and_go_down_or_up_for_one_frame()
    {
        EngineInput.PushKeyDown(Key.Space);
        Assert.False(EngineInput.GetKey(Key.Space));
        Frame();
        Assert.True(EngineInput.GetKey(Key.Space));
        Assert.True(EngineInput.GetKeyDown(Key.Space));

        Frame();
        Assert.True(EngineInput.GetKey(Key.Space));
        Assert.False(EngineInput.GetKeyDown(Key.Space));

        EngineInput.PushKeyUp(Key.Space);
        EngineInput.PushKeyDown(Key.F1);
        EngineInput.PushKeyUp(Key.F1);
        Frame();
        Assert.False(EngineInput.GetKey(Key.Space));
        Assert.True(EngineInput.GetKeyUp(Key.Space));
        Assert.True(EngineInput.GetKeyDown(Key.F1));
        Assert.True(EngineInput.GetKeyUp(Key.F1));
        Assert.False(EngineInput.GetKey(Key.F1));

        Frame();
        Assert.False(EngineInput.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Typed_characters_the_wheel_and_the_mouse_position_last_one_frame_or_until_changed()
    {
        EngineInput.PushCharacter('h');
        EngineInput.PushCharacter('\b'); // control characters are not text
        EngineInput.PushCharacter('i');
        EngineInput.PushScroll(1f);
        EngineInput.PushScroll(0.5f);
        EngineInput.PushFingerMove(0, new Vector2(40, 50)); // the mouse moving with no button down
        Frame();

        Assert.Equal("hi", EngineInput.TypedCharacters.ToString());
        Assert.Equal(1.5f, EngineInput.ScrollDelta);
        Assert.Equal(new Vector2(40, 50), EngineInput.MousePosition);
        Assert.Empty(EngineInput.Fingers);

        Frame();
        Assert.Equal(0, EngineInput.TypedCharacters.Length);
        Assert.Equal(0f, EngineInput.ScrollDelta);
        Assert.Equal(new Vector2(40, 50), EngineInput.MousePosition);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_clear_error_and_nothing_is_queued()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.PushFingerDown(0, new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.PushFingerMove(0, new Vector2(0, float.PositiveInfinity)));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.PushScroll(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.PushKeyDown((Key)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineInput.GetKey((Key)(-1)));
        EngineInput.PushKeyDown(Key.None);

        Assert.Equal(0, EngineInput.PendingCount);
    }

    [Fact]
    public void An_idle_frame_allocates_nothing_and_neither_does_a_held_finger()
    {
        EngineInput.FingerUpdate -= _update;
        EngineInput.PushFingerDown(0, Vector2.Zero);
        Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            EngineInput.PushFingerMove(0, new Vector2(i, i));
            Frame();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        EngineInput.FingerUpdate += _update;
    }

    [Fact]
    public void The_engine_reset_forgets_fingers_and_keys_and_dispatch_carries_on_after_it()
    {
        EngineInput.PushFingerDown(0, Vector2.Zero);
        EngineInput.PushKeyDown(Key.Left);
        Frame();

        Orvane.Engine.Core.GameLoop.ResetForTests();
        Assert.Empty(EngineInput.Fingers);
        Assert.False(EngineInput.GetKey(Key.Left));

        EngineInput.PushFingerDown(4, Vector2.Zero);
        Frame();
        Assert.Equal(4, EngineInput.Fingers.Single().Id);
    }
}
