using System.Collections;
using Tessaro;

namespace Orvane.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/> with <see cref="GameObject.AddComponent{T}()"/>.
/// </summary>
/// <remarks>
/// Callbacks, in order: <see cref="Awake"/> when added to an object that is active in the hierarchy (or
/// when the object first becomes active), <see cref="OnEnable"/>, <see cref="Start"/> before the first
/// <see cref="Update"/> (in the start phase of the frame after it was added during a frame),
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active and enabled,
/// <see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> at destruction (after
/// OnDisable; only for components that were awake). Only types that override Update / LateUpdate get
/// per-frame calls. An exception thrown from a callback is logged and the frame goes on.
/// <see cref="IsDestroyed"/> turns true when the deferred destruction has happened; a component queued
/// for destruction gets no further Start, Update or LateUpdate.
/// </remarks>
public abstract class Component : ISubscriberLifetime
{
    internal GameObject? _gameObject;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _live;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroyQueued;
    internal bool _dying;
    internal bool _destroyed;
    internal int _updateSlot = -1;
    internal int _lateUpdateSlot = -1;
    internal int _routineCount;
    internal bool _hasUpdate;
    internal bool _hasLateUpdate;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException(
            $"{GetType().Name} is not attached to a GameObject; create components with AddComponent.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name => GameObject.Name;

    /// <summary>
    /// Whether this component takes part in the frame. Switching it calls <see cref="OnEnable"/> or
    /// <see cref="OnDisable"/> when the object is active in the hierarchy. Routines keep running while
    /// disabled; they stop with the object's deactivation or destruction.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null)
            {
                Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <inheritdoc />
    public bool IsDestroyed => _destroyed;

    // ---- callbacks ----

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called once the component's whole tree is destroyed and every callback has run: buffers that the
    /// components made next can use go back to their pool here, and the component keeps empty ones.
    /// </summary>
    internal virtual void ReleaseBuffers()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    // ---- routines ----

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then across frames. The object must be
    /// active in the hierarchy; otherwise the error is logged and a finished routine is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component (a finished or foreign one is ignored).</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => Routines.StopAll(this);

    // ---- component shortcuts ----

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public void GetComponents<T>(List<T> results)
        where T : class => GameObject.GetComponents(results);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    public override string ToString() =>
        _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";

    // ---- engine plumbing: every callback is guarded so one faulty component cannot stop the frame ----

    internal void CallAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallStart()
    {
        try
        {
            Start();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallOnApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void CallOnApplicationFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Whether destruction is queued for this component or its object.</summary>
    internal bool IsDestroyQueued => _destroyQueued || (_gameObject != null && _gameObject._destroyQueued);
}
