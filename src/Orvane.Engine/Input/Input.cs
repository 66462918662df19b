using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Input;

/// <summary>
/// Fingers, the mouse wheel and the keyboard. The host pushes what happened (mouse as finger 0, each
/// touch point as its own finger, keys, typed characters, wheel steps) whenever it learns of it; the
/// pushes wait in a queue and are handed out in one go at the start of the next frame (the PreUpdate
/// phase, before every other PreUpdate callback), in the order they were pushed.
/// </summary>
/// <remarks>
/// Per finger and frame: <see cref="FingerDown"/> when it touches, <see cref="FingerUpdate"/> every
/// frame it is held (after the frame's downs and ups), <see cref="FingerUp"/> when it lifts. A finger
/// pressed and lifted between two frames still gets its down and its up. Handlers stay subscribed across
/// <see cref="ResetForTests"/>; components unsubscribe when disabled. Nothing here allocates per frame
/// once the queue and the finger pool have grown to what the host sends.
/// </remarks>
public static class Input
{
    /// <summary>Where the dispatch sits among the PreUpdate callbacks: before everything else.</summary>
    public const int DispatchOrder = -1000;

    private const int KeyCount = (int)Key.Z + 1;

    private static readonly HandlerList<Finger> DownHandlers = new();
    private static readonly HandlerList<Finger> UpHandlers = new();
    private static readonly HandlerList<Finger> UpdateHandlers = new();
    private static readonly List<Finger> Active = new();
    private static readonly List<Finger> Released = new();
    private static readonly Stack<Finger> Pool = new();
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly int[] DownStamp = new int[KeyCount];
    private static readonly int[] UpStamp = new int[KeyCount];
    private static readonly Action DispatchCallback = Dispatch;
    private static List<Pending> _queue = new(32);
    private static List<Pending> _dispatching = new(32);
    private static char[] _typed = new char[32];
    private static int _typedCount;
    private static float _pendingScroll;
    private static int _dispatchCount;

    static Input()
    {
        ClearState();
        GameLoop.AddHook(FramePhase.PreUpdate, DispatchCallback, DispatchOrder);
        GameLoop.AfterReset += OnEngineReset;
    }

    /// <summary>A finger touched the screen (the mouse button went down).</summary>
    public static event Action<Finger> FingerDown
    {
        add => DownHandlers.Add(value);
        remove => DownHandlers.Remove(value);
    }

    /// <summary>A finger left the screen; it is no longer in <see cref="Fingers"/>.</summary>
    public static event Action<Finger> FingerUp
    {
        add => UpHandlers.Add(value);
        remove => UpHandlers.Remove(value);
    }

    /// <summary>Every frame, for every finger that is down after the frame's downs and ups.</summary>
    public static event Action<Finger> FingerUpdate
    {
        add => UpdateHandlers.Add(value);
        remove => UpdateHandlers.Remove(value);
    }

    /// <summary>The fingers that are down, in the order they went down.</summary>
    public static IReadOnlyList<Finger> Fingers => Active;

    /// <summary>The last known mouse position (finger 0), pressed or not.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel steps this frame; positive when the wheel turns away from the player (towards the top of a list).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>The characters typed this frame, in order (for text fields and the debug console).</summary>
    public static ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>Events waiting for the next frame.</summary>
    public static int PendingCount => _queue.Count;

    // ---- what the host pushes ----

    /// <summary>A finger touched at <paramref name="screenPosition"/>. A second down for a finger already down counts as a move.</summary>
    public static void PushFingerDown(int id, Vector2 screenPosition)
    {
        CheckPosition(screenPosition);
        _queue.Add(new Pending(PendingKind.FingerDown, id, screenPosition, Key.None, '\0'));
    }

    /// <summary>A finger lifted at <paramref name="screenPosition"/>. An up for a finger that is not down is ignored.</summary>
    public static void PushFingerUp(int id, Vector2 screenPosition)
    {
        CheckPosition(screenPosition);
        _queue.Add(new Pending(PendingKind.FingerUp, id, screenPosition, Key.None, '\0'));
    }

    /// <summary>A finger moved. For finger 0 (the mouse) it may also be up: that only moves <see cref="MousePosition"/>.</summary>
    public static void PushFingerMove(int id, Vector2 screenPosition)
    {
        CheckPosition(screenPosition);
        _queue.Add(new Pending(PendingKind.FingerMove, id, screenPosition, Key.None, '\0'));
    }

    /// <summary>The wheel turned by <paramref name="steps"/> (positive away from the player); steps within a frame add up.</summary>
    public static void PushScroll(float steps)
    {
        if (!float.IsFinite(steps))
        {
            throw new ArgumentOutOfRangeException(nameof(steps), steps, "A wheel turn must be a finite number of steps.");
        }

        _pendingScroll += steps;
    }

    /// <summary>A key went down. <see cref="Key.None"/> (a key the game does not know) is ignored.</summary>
    public static void PushKeyDown(Key key)
    {
        CheckKey(key);
        if (key != Key.None)
        {
            _queue.Add(new Pending(PendingKind.KeyDown, 0, default, key, '\0'));
        }
    }

    /// <summary>A key went up. <see cref="Key.None"/> is ignored.</summary>
    public static void PushKeyUp(Key key)
    {
        CheckKey(key);
        if (key != Key.None)
        {
            _queue.Add(new Pending(PendingKind.KeyUp, 0, default, key, '\0'));
        }
    }

    /// <summary>A character was typed (after the keyboard layout); control characters are ignored.</summary>
    public static void PushCharacter(char character)
    {
        if (!char.IsControl(character))
        {
            _queue.Add(new Pending(PendingKind.Character, 0, default, Key.None, character));
        }
    }

    // ---- what the game reads ----

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key)
    {
        CheckKey(key);
        return Held[(int)key];
    }

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public static bool GetKeyDown(Key key)
    {
        CheckKey(key);
        return DownStamp[(int)key] == _dispatchCount;
    }

    /// <summary>Whether <paramref name="key"/> went up this frame.</summary>
    public static bool GetKeyUp(Key key)
    {
        CheckKey(key);
        return UpStamp[(int)key] == _dispatchCount;
    }

    /// <summary>The finger with this id if it is down, else null.</summary>
    public static Finger? GetFinger(int id)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            if (Active[i].Id == id)
            {
                return Active[i];
            }
        }

        return null;
    }

    /// <summary>Forgets queued input, fingers and keys (handlers stay subscribed). Also runs after <see cref="GameLoop.ResetForTests"/>.</summary>
    public static void ResetForTests() => ClearState();

    // ---- dispatch ----

    private static void OnEngineReset()
    {
        ClearState();
        GameLoop.AddHook(FramePhase.PreUpdate, DispatchCallback, DispatchOrder);
    }

    private static void ClearState()
    {
        _queue.Clear();
        _dispatching.Clear();
        foreach (var finger in Active)
        {
            Recycle(finger);
        }

        foreach (var finger in Released)
        {
            Recycle(finger);
        }

        Active.Clear();
        Released.Clear();
        Array.Clear(Held);
        Array.Fill(DownStamp, -1);
        Array.Fill(UpStamp, -1);
        _dispatchCount = 0;
        _typedCount = 0;
        _pendingScroll = 0f;
        ScrollDelta = 0f;
        MousePosition = default;
    }

    private static void Dispatch()
    {
        _dispatchCount++;
        _typedCount = 0;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;

        // Fingers that went up last frame go back to the pool now that everyone had a frame to read them.
        foreach (var finger in Released)
        {
            Recycle(finger);
        }

        Released.Clear();

        var delta = Time.DeltaTime;
        foreach (var finger in Active)
        {
            finger.LastScreenPosition = finger.ScreenPosition;
            finger.WentDown = false;
            finger.Age += delta;
        }

        // Swap the queues so anything pushed by a handler waits for the next frame.
        (_queue, _dispatching) = (_dispatching, _queue);
        for (var i = 0; i < _dispatching.Count; i++)
        {
            Apply(_dispatching[i]);
        }

        _dispatching.Clear();

        if (UpdateHandlers.Count > 0)
        {
            for (var i = 0; i < Active.Count; i++)
            {
                UpdateHandlers.Raise(Active[i]);
            }
        }
    }

    private static void Apply(in Pending pending)
    {
        switch (pending.Kind)
        {
            case PendingKind.FingerDown:
                FingerWentDown(pending.Id, pending.Position);
                break;
            case PendingKind.FingerMove:
                TrackMouse(pending.Id, pending.Position);
                var moved = GetFinger(pending.Id);
                if (moved != null)
                {
                    moved.ScreenPosition = pending.Position;
                }

                break;
            case PendingKind.FingerUp:
                FingerWentUp(pending.Id, pending.Position);
                break;
            case PendingKind.KeyDown:
                Held[(int)pending.Key] = true;
                DownStamp[(int)pending.Key] = _dispatchCount;
                break;
            case PendingKind.KeyUp:
                Held[(int)pending.Key] = false;
                UpStamp[(int)pending.Key] = _dispatchCount;
                break;
            case PendingKind.Character:
                if (_typedCount == _typed.Length)
                {
                    Array.Resize(ref _typed, _typed.Length * 2);
                }

                _typed[_typedCount++] = pending.Character;
                break;
        }
    }

    private static void FingerWentDown(int id, Vector2 position)
    {
        TrackMouse(id, position);
        var existing = GetFinger(id);
        if (existing != null)
        {
            // The host missed an up (focus lost mid-press, say): keep the finger, just follow it.
            existing.ScreenPosition = position;
            return;
        }

        var finger = Pool.Count > 0 ? Pool.Pop() : new Finger();
        finger.Id = id;
        finger.ScreenPosition = position;
        finger.StartScreenPosition = position;
        finger.LastScreenPosition = position;
        finger.IsDown = true;
        finger.WentDown = true;
        finger.WentUp = false;
        finger.Age = 0f;
        Active.Add(finger);
        DownHandlers.Raise(finger);
    }

    private static void FingerWentUp(int id, Vector2 position)
    {
        TrackMouse(id, position);
        var finger = GetFinger(id);
        if (finger == null)
        {
            return;
        }

        finger.ScreenPosition = position;
        finger.IsDown = false;
        finger.WentUp = true;
        Active.Remove(finger);
        Released.Add(finger);
        UpHandlers.Raise(finger);
    }

    private static void TrackMouse(int id, Vector2 position)
    {
        if (id == 0)
        {
            MousePosition = position;
        }
    }

    private static void Recycle(Finger finger)
    {
        finger.IsDown = false;
        finger.WentDown = false;
        finger.WentUp = false;
        Pool.Push(finger);
    }

    private static void CheckPosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "A finger position must be a finite screen point.");
        }
    }

    private static void CheckKey(Key key)
    {
        if ((uint)key >= KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
        }
    }

    private enum PendingKind : byte
    {
        FingerDown,
        FingerMove,
        FingerUp,
        KeyDown,
        KeyUp,
        Character,
    }

    private readonly record struct Pending(PendingKind Kind, int Id, Vector2 Position, Key Key, char Character);
}
