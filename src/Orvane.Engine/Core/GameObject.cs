using System.Diagnostics.CodeAnalysis;

namespace Orvane.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a layer, an active flag, a <see cref="Transform"/> and components.
/// </summary>
/// <remarks>
/// <c>new GameObject("name")</c> puts the object at the top of the scene being built (inside a scene's
/// build callback) or else of the active scene. <see cref="AddComponent{T}()"/> calls Awake at once when
/// the object is active in the hierarchy, so a builder that must set fields before Awake either uses
/// <see cref="AddComponent{T}(Action{T})"/> or builds the object inactive and activates it at the end.
/// Destruction is deferred to the end of the frame; children go with their parent.
/// </remarks>
public sealed class GameObject
{
    private readonly Transform _transform;
    // Read by the engine's walks; an object without components shares this empty one (never added to).
    private static readonly List<Component> NoComponents = new(0);

    internal List<Component> _components = NoComponents;
    private string _name;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _destroyQueued;
    internal bool _dying;
    internal bool _destroyed;
    internal Scene _scene;

    public GameObject()
        : this("GameObject")
    {
    }

    public GameObject(string name)
        : this(name, new Transform())
    {
    }

    /// <summary>An object with a transform of the caller's kind (the interface uses a rect transform).</summary>
    public GameObject(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(transform);
        _name = name;
        transform.Attach(this);
        _transform = transform;
        _scene = SceneManager.SceneForNewObjects();
        _scene.AddRoot(this);
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A free number for sorting and filtering (rendering and pointer layers).</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Transform Transform => _transform;

    /// <summary>The scene this object lives in (the last one, once destroyed).</summary>
    public Scene Scene => _scene;

    /// <summary>True once the deferred destruction has happened.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>The attached components in the order they were added (the transform is not among them).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Switches the object on or off. Components below get OnEnable / OnDisable as their hierarchy
    /// activity changes; deactivation stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Lifecycle.RefreshHierarchy(this);
    }

    // ---- components ----

    /// <summary>Adds a new component; Awake and OnEnable run now when the object is active in the hierarchy.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        Lifecycle.Refresh(component);
        return component;
    }

    /// <summary>Adds a new component and lets <paramref name="configure"/> set it up before its Awake.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        var component = new T();
        Attach(component);
        try
        {
            configure(component);
        }
        finally
        {
            Lifecycle.Refresh(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (the transform counts), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (_transform is T transform)
        {
            return transform;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component._destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Depth-first search of this object and its descendants; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object or the nearest ancestor with a <typeparamref name="T"/>; inactive ones only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy)
            {
                continue;
            }

            var found = go.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>Clears <paramref name="results"/> and fills it depth-first from this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponentsInChildren(results, includeInactive);
    }

    // ---- destruction and scenes ----

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public static void Destroy(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        Lifecycle.QueueDestroy(gameObject);
    }

    /// <summary>Removes and destroys the component at the end of the frame.</summary>
    public static void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Lifecycle.QueueDestroy(component);
    }

    /// <summary>
    /// Keeps the object's tree alive across single-mode scene loads by moving its top object into the
    /// scene that is never unloaded.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject._destroyed)
        {
            throw new InvalidOperationException($"GameObject '{gameObject._name}' was destroyed.");
        }

        var root = gameObject._transform.Root.GameObject;
        SceneManager.MoveToPersistentScene(root);
    }

    /// <summary>The first object active in the hierarchy with this name, in any loaded scene, or null.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scenes = SceneManager.ScenesForSearch;
        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindActiveByName(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of type T in any loaded scene; objects inactive in the hierarchy only when asked.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in SceneManager.ScenesForSearch)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every component of type T in the loaded scenes.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var scene in SceneManager.ScenesForSearch)
        {
            foreach (var root in scene.Roots)
            {
                root.AppendComponentsInChildren(results, includeInactive);
            }
        }
    }

    public override string ToString() => _name;

    // ---- engine plumbing ----

    internal bool IsDying => _dying;

    /// <summary>Once destroyed, hands the object's lists to the objects made next; it keeps empty ones.</summary>
    internal void ReleaseLists()
    {
        if (!ReferenceEquals(_components, NoComponents))
        {
            foreach (var component in _components)
            {
                component.ReleaseBuffers();
            }

            OwnedListPool<Component>.Return(_components);
            _components = NoComponents;
        }

        _transform.ReleaseChildren();
    }

    private void Attach(Component component)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"GameObject '{_name}' was destroyed; no component can be added.");
        }

        component._gameObject = this;
        var info = ComponentTypeInfo.Get(component.GetType());
        component._hasUpdate = info.HasUpdate;
        component._hasLateUpdate = info.HasLateUpdate;
        if (ReferenceEquals(_components, NoComponents))
        {
            _components = OwnedListPool<Component>.Rent();
        }

        _components.Add(component);
    }

    private void AppendComponents<T>(List<T> results)
        where T : class
    {
        if (_transform is T transform)
        {
            results.Add(transform);
        }

        foreach (var component in _components)
        {
            if (component is T match && !component._destroyed)
            {
                results.Add(match);
            }
        }
    }

    private void AppendComponentsInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        AppendComponents(results);
        foreach (var child in _transform.Children)
        {
            child.GameObject.AppendComponentsInChildren(results, includeInactive);
        }
    }

    private static GameObject? FindActiveByName(GameObject gameObject, string name)
    {
        if (!gameObject._activeInHierarchy || gameObject._destroyed)
        {
            return null;
        }

        if (gameObject._name == name)
        {
            return gameObject;
        }

        foreach (var child in gameObject._transform.Children)
        {
            var found = FindActiveByName(child.GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps scene membership and hierarchy activity right after the transform's parent changed.</summary>
    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        if (oldParent == null)
        {
            _scene.RemoveRoot(this);
        }

        if (newParent == null)
        {
            _scene.AddRoot(this);
        }
        else if (newParent.GameObject._scene != _scene)
        {
            SetSceneInTree(newParent.GameObject._scene);
        }

        Lifecycle.RefreshHierarchy(this);
    }

    internal void SetSceneInTree(Scene scene)
    {
        _scene = scene;
        foreach (var child in _transform.Children)
        {
            child.GameObject.SetSceneInTree(scene);
        }
    }
}
