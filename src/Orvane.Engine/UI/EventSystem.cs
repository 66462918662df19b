using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.UI;

/// <summary>
/// The interface's input dispatcher: lists the elements under a screen point, front to back, and hands
/// fingers to the controls under them. Put one on an object of each scene that has an interface; the
/// first one awake becomes <see cref="Current"/>.
/// </summary>
/// <remarks>
/// <para>A finger going down presses the front-most element under it: the nearest element at or above
/// the hit that handles downs, else the nearest that handles clicks. The finger coming up tells the
/// pressed element, and is a click when the front-most element under the finger then leads to the same
/// click handler. Dragging goes to the nearest drag handler above the hit; it starts at once when that
/// is the pressed element itself (a slider) and after <see cref="DragThreshold"/> pixels otherwise (a
/// scroll view under a button), in which case the press is given up and no click follows.</para>
/// <para>Switching the component off (<see cref="Component.Enabled"/>) stops all dispatch and lets go of
/// every press without clicks; <see cref="RaycastAll"/> keeps working.</para>
/// </remarks>
public sealed class EventSystem : Component
{
    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, d) => h.OnScroll(d);

    private readonly List<RaycastResult> _hits = new(16);
    private readonly List<PointerEventData> _pointers = new(4);
    private readonly Stack<PointerEventData> _freePointers = NewPointers(4);
    private readonly PointerEventData _wheel = new();
    private readonly Action<Finger> _onFingerDown;
    private readonly Action<Finger> _onFingerUp;
    private readonly Action<Finger> _onFingerUpdate;

    static EventSystem()
    {
        GameLoop.AfterReset += static () => Current = null;
    }

    public EventSystem()
    {
        _onFingerDown = OnFingerDown;
        _onFingerUp = OnFingerUp;
        _onFingerUpdate = OnFingerUpdate;
    }

    /// <summary>The scene's dispatcher, or null when there is none.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a finger must move before it drags an element other than the one it pressed.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every raycast target under the point, front to
    /// back: canvases from the highest sort order down, and within a canvas from the last drawn up.
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = Canvas.DrawingCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            canvases[i].RaycastInto(screenPosition, results);
        }
    }

    /// <summary>Whether any raycast target lies under the point (so a touch there belongs to the interface).</summary>
    public bool IsPointerOverInterface(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _hits);
        var any = _hits.Count > 0;
        _hits.Clear();
        return any;
    }

    /// <summary>The nearest object at or above <paramref name="gameObject"/> with an active, enabled component of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? gameObject)
        where T : class
    {
        for (var t = gameObject?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        Current ??= this;
    }

    protected override void OnEnable()
    {
        EngineInput.FingerDown += _onFingerDown;
        EngineInput.FingerUp += _onFingerUp;
        EngineInput.FingerUpdate += _onFingerUpdate;
    }

    protected override void OnDisable()
    {
        EngineInput.FingerDown -= _onFingerDown;
        EngineInput.FingerUp -= _onFingerUp;
        EngineInput.FingerUpdate -= _onFingerUpdate;
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            Release(_pointers[i], click: false);
        }
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        var steps = EngineInput.ScrollDelta;
        if (steps == 0f)
        {
            return;
        }

        var position = EngineInput.MousePosition;
        _wheel.Reset(0, position);
        _wheel.ScrollDelta = steps;
        var front = Front(position);
        _wheel.CurrentRaycast = front;
        var target = GetEventHandler<IScrollHandler>(front?.GameObject);
        if (target != null)
        {
            Execute(target, _wheel, ScrollCall);
        }
    }

    private void OnFingerDown(Finger finger)
    {
        var data = Pointer(finger.Id);
        if (data == null)
        {
            data = _freePointers.Count > 0 ? _freePointers.Pop() : new PointerEventData();
            _pointers.Add(data);
        }

        data.Reset(finger.Id, finger.ScreenPosition);
        var front = Front(finger.ScreenPosition);
        data.CurrentRaycast = front;
        if (front == null)
        {
            return;
        }

        var hit = front.Value.GameObject;
        var press = GetEventHandler<IPointerDownHandler>(hit);
        if (press != null)
        {
            data.PointerPress = press;
            data.EligibleForClick = true;
            Execute(press, data, DownCall);
        }
        else
        {
            data.PointerPress = GetEventHandler<IPointerClickHandler>(hit);
            data.EligibleForClick = data.PointerPress != null;
        }

        data.PointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    private void OnFingerUpdate(Finger finger)
    {
        var data = Pointer(finger.Id);
        if (data == null)
        {
            return;
        }

        data.Delta = finger.ScreenPosition - data.Position;
        data.Position = finger.ScreenPosition;
        if (data.PointerDrag == null)
        {
            return;
        }

        if (!data.IsDragging)
        {
            var immediate = data.PointerDrag == data.PointerPress;
            if (!immediate && Vector2.Distance(data.Position, data.PressPosition) < DragThreshold)
            {
                return;
            }

            if (!immediate && data.PointerPress != null)
            {
                // The drag takes over from the press: let the pressed element go, with no click.
                var pressed = data.PointerPress;
                data.PointerPress = null;
                data.EligibleForClick = false;
                Execute(pressed, data, UpCall);
            }

            data.IsDragging = true;
            Execute(data.PointerDrag, data, BeginDragCall);
            if (!immediate)
            {
                data.Delta = data.Position - data.PressPosition; // the whole way moved so far
            }
        }

        if (data.Delta != Vector2.Zero && data.PointerDrag != null)
        {
            Execute(data.PointerDrag, data, DragCall);
        }
    }

    private void OnFingerUp(Finger finger)
    {
        var data = Pointer(finger.Id);
        if (data == null)
        {
            return;
        }

        data.Delta = finger.ScreenPosition - data.Position;
        data.Position = finger.ScreenPosition;
        if (data.IsDragging && data.Delta != Vector2.Zero && data.PointerDrag != null)
        {
            Execute(data.PointerDrag, data, DragCall);
        }

        Release(data, click: true);
    }

    /// <summary>Ends a finger's press and drag; with <paramref name="click"/>, a release over the pressed element clicks it.</summary>
    private void Release(PointerEventData data, bool click)
    {
        // A handler below may switch the system off, which lets go of every listed finger: take this
        // one off the list first so it is let go (and back on the free stack) exactly once.
        if (!_pointers.Remove(data))
        {
            return;
        }

        var pressed = data.PointerPress;
        if (pressed != null)
        {
            Execute(pressed, data, UpCall);
            if (click && Enabled && data.EligibleForClick)
            {
                var front = Front(data.Position);
                data.CurrentRaycast = front;
                if (GetEventHandler<IPointerClickHandler>(front?.GameObject) == pressed)
                {
                    Execute(pressed, data, ClickCall);
                }
            }
        }

        if (data.IsDragging && data.PointerDrag != null)
        {
            Execute(data.PointerDrag, data, EndDragCall);
        }

        data.Reset(data.FingerId, data.Position);
        _freePointers.Push(data);
    }

    // Pointers for as many fingers as the game uses at once, made with the system rather than at the
    // first touch, so touching never allocates.
    private static Stack<PointerEventData> NewPointers(int count)
    {
        var pointers = new Stack<PointerEventData>(count);
        for (int i = 0; i < count; i++)
        {
            pointers.Push(new PointerEventData());
        }

        return pointers;
    }

    private PointerEventData? Pointer(int fingerId)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].FingerId == fingerId)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    private RaycastResult? Front(Vector2 position)
    {
        RaycastAll(position, _hits);
        RaycastResult? front = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return front;
    }

    private static bool HasHandler<T>(GameObject gameObject)
        where T : class
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return false;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
    }
}
