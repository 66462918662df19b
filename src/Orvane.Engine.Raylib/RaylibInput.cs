using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Reads Raylib's input once per frame and pushes it into the engine's input queue: the left mouse
/// button is finger 0, each touch point is a finger from 1 up, the wheel scrolls, keys and typed
/// characters go through as they are. Positions are mapped into the game area (y up). A press on a
/// bar beside the game area is not a touch. Allocates nothing per frame.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Touch points followed at once (fingers 1 to this).</summary>
    public const int MaxTouches = 10;

    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly bool[] _touchActive = new bool[MaxTouches];
    private readonly bool[] _touchSeen = new bool[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly Orvane.Engine.Input.Key[] _keyByCode;
    private readonly bool[] _held;
    private readonly int[] _pressed = new int[32];
    private int _pressedCount;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _mouseDown;

    public RaylibInput()
    {
        int highest = 0;
        foreach (var (raylib, _) in KeyMap.Pairs)
        {
            highest = Math.Max(highest, (int)raylib);
        }

        _keyByCode = new Orvane.Engine.Input.Key[highest + 1];
        _held = new bool[highest + 1];
        foreach (var (raylib, key) in KeyMap.Pairs)
        {
            _keyByCode[(int)raylib] = key;
        }
    }

    /// <summary>Whether the mouse button is held as finger 0.</summary>
    public bool MouseDown => _mouseDown;

    /// <summary>Pushes what Raylib saw since the last call; <paramref name="box"/> is the game area this frame.</summary>
    public void Poll(in Letterbox box)
    {
        PollMouse(box);
        PollTouches(box);
        PollKeys();
    }

    /// <summary>Lifts every held finger (the window lost focus or is going away), so nothing stays pressed.</summary>
    public void ReleaseAll(in Letterbox box)
    {
        for (int code = 0; code < _held.Length; code++)
        {
            if (_held[code])
            {
                _held[code] = false;
                EngineInput.PushKeyUp(_keyByCode[code]);
            }
        }

        if (_mouseDown)
        {
            var last = float.IsFinite(_lastMouse.X) ? _lastMouse : Vector2.Zero;
            EngineInput.PushFingerUp(0, box.WindowToGame(last));
            _mouseDown = false;
        }

        for (int slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchActive[slot])
            {
                EngineInput.PushFingerUp(slot + 1, box.WindowToGame(_touchPositions[slot]));
                _touchActive[slot] = false;
            }
        }
    }

    private void PollMouse(in Letterbox box)
    {
        var window = GetMousePosition();
        if (!float.IsFinite(window.X) || !float.IsFinite(window.Y))
        {
            return;
        }

        var game = box.WindowToGame(window);
        if (window != _lastMouse)
        {
            _lastMouse = window;
            EngineInput.PushFingerMove(0, game);
        }

        if (!_mouseDown && IsMouseButtonPressed(MouseButton.Left) && box.Contains(window))
        {
            _mouseDown = true;
            EngineInput.PushFingerDown(0, game);
        }
        else if (_mouseDown && !IsMouseButtonDown(MouseButton.Left))
        {
            // Released, possibly off the window or while focus moved away: the finger lifts either way.
            _mouseDown = false;
            EngineInput.PushFingerUp(0, game);
        }

        float wheel = GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel))
        {
            EngineInput.PushScroll(wheel);
        }
    }

    private void PollTouches(in Letterbox box)
    {
        int count = GetTouchPointCount();

        // Raylib reports a held mouse as one touch on the desktop; that is finger 0 already.
        if (count == 1 && _mouseDown && GetTouchPosition(0) == _lastMouse)
        {
            count = 0;
        }

        Array.Clear(_touchSeen);
        for (int i = 0; i < count && i < MaxTouches; i++)
        {
            int id = GetTouchPointId(i);
            var window = GetTouchPosition(i);
            if (!float.IsFinite(window.X) || !float.IsFinite(window.Y))
            {
                continue;
            }

            int slot = SlotOf(id);
            if (slot < 0)
            {
                slot = FreeSlot();
                if (slot < 0 || !box.Contains(window))
                {
                    continue;
                }

                _touchIds[slot] = id;
                _touchActive[slot] = true;
                _touchPositions[slot] = window;
                EngineInput.PushFingerDown(slot + 1, box.WindowToGame(window));
            }
            else if (_touchPositions[slot] != window)
            {
                _touchPositions[slot] = window;
                EngineInput.PushFingerMove(slot + 1, box.WindowToGame(window));
            }

            _touchSeen[slot] = true;
        }

        for (int slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchActive[slot] && !_touchSeen[slot])
            {
                _touchActive[slot] = false;
                EngineInput.PushFingerUp(slot + 1, box.WindowToGame(_touchPositions[slot]));
            }
        }
    }

    /// <summary>Whether Raylib saw <paramref name="key"/> go down since the previous poll (even if it is already up again).</summary>
    public bool WasPressed(KeyboardKey key)
    {
        for (int i = 0; i < _pressedCount; i++)
        {
            if (_pressed[i] == (int)key)
            {
                return true;
            }
        }

        return false;
    }

    private void PollKeys()
    {
        // Presses come from Raylib's queue, so a key tapped between two frames is not lost; it then
        // goes up in the same frame, as the engine's input allows.
        _pressedCount = 0;
        for (int code = GetKeyPressed(); code > 0; code = GetKeyPressed())
        {
            if (_pressedCount < _pressed.Length)
            {
                _pressed[_pressedCount++] = code;
            }

            if (code < _keyByCode.Length && _keyByCode[code] != Orvane.Engine.Input.Key.None && !_held[code])
            {
                _held[code] = true;
                EngineInput.PushKeyDown(_keyByCode[code]);
            }
        }

        for (int code = 0; code < _held.Length; code++)
        {
            if (_held[code] && !IsKeyDown((KeyboardKey)code))
            {
                _held[code] = false;
                EngineInput.PushKeyUp(_keyByCode[code]);
            }
        }

        for (int codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            if (codepoint <= char.MaxValue)
            {
                if (!char.IsSurrogate((char)codepoint))
                {
                    EngineInput.PushCharacter((char)codepoint);
                }
            }
            else if (codepoint <= 0x10FFFF)
            {
                int offset = codepoint - 0x10000;
                EngineInput.PushCharacter((char)(0xD800 + (offset >> 10)));
                EngineInput.PushCharacter((char)(0xDC00 + (offset & 0x3FF)));
            }
        }
    }

    private int SlotOf(int id)
    {
        for (int slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchActive[slot] && _touchIds[slot] == id)
            {
                return slot;
            }
        }

        return -1;
    }

    private int FreeSlot()
    {
        for (int slot = 0; slot < MaxTouches; slot++)
        {
            if (!_touchActive[slot])
            {
                return slot;
            }
        }

        return -1;
    }
}
