namespace Orvane.Engine.Core;

/// <summary>
/// Scenes are registered by name with a build callback that creates their objects in code. A load
/// completes in a later frame, before that frame's Start phase: single mode first destroys the objects
/// of every loaded scene (those kept with DontDestroyOnLoad survive), then builds the new scene and
/// makes it active; additive mode builds beside the others.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that holds the objects kept across single loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private const string DefaultSceneName = "Untitled";

    private static readonly Dictionary<string, Action<Scene>> Registry = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<Scene> Building = new();
    private static readonly List<Scene> Search = new();
    private static List<SceneLoadOperation> _pending = new();
    private static List<SceneLoadOperation> _processing = new();

    // Operations of loads nobody waits for, done and ready for the next one.
    private static readonly Stack<SceneLoadOperation> SpareOperations = new();
    private static Scene _persistent = CreatePersistentScene();

    // Where kept objects wait between their scenes: switched off, in no scene that is searched.
    private static Scene _kept = CreateKeptScene();
    private static readonly Dictionary<GameObject, Action<GameObject>> Keepers = new(ReferenceEqualityComparer.Instance);
    private static Scene? _active;

    /// <summary>Raised after a scene is built, before its components' Start.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed by a single load.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// The scene new objects go to outside a scene build. When nothing was loaded yet an empty scene is
    /// made, so a test can create objects straight away.
    /// </summary>
    public static Scene ActiveScene
    {
        get
        {
            if (_active == null)
            {
                _active = new Scene(DefaultSceneName) { IsLoaded = true };
                Loaded.Add(_active);
                RebuildSearch();
            }

            return _active;
        }
    }

    /// <summary>The scene of the objects kept across single loads.</summary>
    public static Scene PersistentScene => _persistent;

    /// <summary>Loaded scenes, not counting the persistent one.</summary>
    public static int SceneCount => Loaded.Count;

    /// <summary>Loads still waiting for their frame.</summary>
    public static int PendingLoadCount => _pending.Count;

    public static Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)Loaded.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Loaded.Count} scenes are loaded.");
        }

        return Loaded[index];
    }

    /// <summary>The first loaded scene of that name (the persistent one included), or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in Loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }

        return name == PersistentSceneName ? _persistent : null;
    }

    /// <summary>Registers how to build a scene. A name can be registered once.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!Registry.TryAdd(name, build))
        {
            throw new InvalidOperationException($"Scene '{name}' is already registered.");
        }
    }

    public static bool IsRegistered(string name) => Registry.ContainsKey(name);

    /// <summary>
    /// Starts loading a registered scene; it completes at the start of the next frame (or of the next
    /// one when asked during a frame's load phase).
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered ("Unknown scene 'X'").</exception>
    public static SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = new SceneLoadOperation(name, mode, BuildOf(name, mode));
        _pending.Add(operation);
        return operation;
    }

    /// <summary>
    /// Starts loading the scene as <see cref="LoadScene"/> does, for a caller that does not wait for the
    /// load: no operation is handed out, so the one used is kept and serves the next such load.
    /// </summary>
    public static void QueueLoad(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuildOf(name, mode);
        var operation = SpareOperations.Count > 0 ? SpareOperations.Pop() : new SceneLoadOperation(name, mode, build) { Kept = true };
        operation.Reuse(name, mode, build);
        _pending.Add(operation);
    }

    private static Action<Scene> BuildOf(string name, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Registry.TryGetValue(name, out var build))
        {
            throw new ArgumentException(
                Registry.Count == 0
                    ? $"Unknown scene '{name}'; no scene is registered."
                    : $"Unknown scene '{name}'; registered: {string.Join(", ", Registry.Keys)}.");
        }

        if (mode is not (LoadSceneMode.Single or LoadSceneMode.Additive))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown scene load mode.");
        }

        return build;
    }

    /// <summary>
    /// Marks a top object of a loaded scene to be kept rather than destroyed when a single load takes its
    /// scene down: at its turn among the scene's top objects, <paramref name="keeping"/> runs (it may move
    /// parts that should go with the scene out of the object), then the object is switched off, so its
    /// components get OnDisable and no OnDestroy, and it waits outside every scene until
    /// <see cref="Restore"/> brings it back. The mark holds for one unload.
    /// </summary>
    public static void KeepOnUnload(GameObject root, Action<GameObject> keeping)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(keeping);
        if (root._destroyed || root.Transform.Parent != null)
        {
            throw new ArgumentException($"Only a top object that is not destroyed can be kept ('{root.Name}').", nameof(root));
        }

        Keepers[root] = keeping;
    }

    /// <summary>Takes back a <see cref="KeepOnUnload"/> mark: the object goes down with its scene after all.</summary>
    public static void CancelKeep(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Keepers.Remove(root);
    }

    /// <summary>Whether <paramref name="root"/> is waiting, kept from an unloaded scene.</summary>
    public static bool IsKept(GameObject root) => root._scene == _kept;

    /// <summary>
    /// Puts a kept object into the scene being built (or else the active one), still switched off: the
    /// caller resets what it shows and switches it on.
    /// </summary>
    public static void Restore(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root._scene != _kept)
        {
            throw new ArgumentException($"'{root.Name}' is not kept.", nameof(root));
        }

        _kept.RemoveRoot(root);
        var scene = SceneForNewObjects();
        scene.AddRoot(root);
        root.SetSceneInTree(scene);
    }

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!Loaded.Contains(scene))
        {
            throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        }

        _active = scene;
    }

    // ---- engine plumbing ----

    internal static List<Scene> ScenesForSearch => Search;

    internal static Scene SceneForNewObjects() => Building.Count > 0 ? Building[^1] : ActiveScene;

    internal static void MoveToPersistentScene(GameObject root)
    {
        if (root._scene == _persistent)
        {
            return;
        }

        root._scene.RemoveRoot(root);
        _persistent.AddRoot(root);
        root.SetSceneInTree(_persistent);
    }

    /// <summary>The frame's load phase: completes the loads asked for before it began.</summary>
    internal static void CompletePendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        (_pending, _processing) = (_processing, _pending);
        try
        {
            foreach (var operation in _processing)
            {
                Complete(operation);
                if (operation.Kept)
                {
                    operation.Reuse(string.Empty, LoadSceneMode.Single, static _ => { });
                    SpareOperations.Push(operation);
                }
            }
        }
        finally
        {
            _processing.Clear();
        }
    }

    /// <summary>Destroys every object, persistent ones included, and forgets scenes and registrations.</summary>
    internal static void Reset()
    {
        foreach (var scene in Loaded.ToArray())
        {
            DestroyAll(scene);
        }

        DestroyAll(_persistent);
        DestroyAll(_kept);
        Keepers.Clear();
        Loaded.Clear();
        Building.Clear();
        _pending.Clear();
        _processing.Clear();
        Registry.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        _active = null;
        _persistent = CreatePersistentScene();
        _kept = CreateKeptScene();
        RebuildSearch();
    }

    private static void Complete(SceneLoadOperation operation)
    {
        var scene = new Scene(operation.SceneName);

        // Objects made while the old scenes go down (by an OnDestroy) land in the new scene.
        Building.Add(scene);
        try
        {
            var old = operation.Mode == LoadSceneMode.Single ? Loaded.ToArray() : [];
            Loaded.Add(scene);
            if (operation.Mode == LoadSceneMode.Single || _active == null)
            {
                _active = scene;
            }

            RebuildSearch();

            // The old scenes stay searchable while their objects go down, so an OnDestroy can still find
            // its neighbours.
            foreach (var oldScene in old)
            {
                DestroyAll(oldScene, keep: true);
                Loaded.Remove(oldScene);
                RebuildSearch();
                RaiseUnloaded(oldScene);
            }
            try
            {
                operation.Build(scene);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        finally
        {
            Building.Remove(scene);
        }

        scene.IsLoaded = true;
        RaiseLoaded(scene, operation.Mode);
        operation.Complete(scene);
    }

    private static void DestroyAll(Scene scene, bool keep = false)
    {
        scene.IsLoaded = false;

        // An OnDestroy may create objects in the dying scene; keep going until it is empty.
        for (var guard = 0; scene.Roots.Count > 0 && guard < 1000; guard++)
        {
            var roots = ListPool<GameObject>.Rent();
            roots.AddRange(scene.Roots);
            foreach (var root in roots)
            {
                if (keep && Keepers.Remove(root, out var keeping) && !root._destroyed && root._scene == scene)
                {
                    Keep(root, keeping);
                    continue;
                }

                Keepers.Remove(root);
                Lifecycle.DestroyNow(root);
            }

            ListPool<GameObject>.Return(roots);
        }

        scene.Roots.Clear();
    }

    private static void Keep(GameObject root, Action<GameObject> keeping)
    {
        try
        {
            keeping(root);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        root.SetActive(false);
        root._scene.RemoveRoot(root);
        _kept.AddRoot(root);
        root.SetSceneInTree(_kept);
    }

    private static void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneLoaded == null)
        {
            return;
        }

        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, mode);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static void RaiseUnloaded(Scene scene)
    {
        if (SceneUnloaded == null)
        {
            return;
        }

        foreach (var handler in SceneUnloaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static void RebuildSearch()
    {
        Search.Clear();
        Search.AddRange(Loaded);
        Search.Add(_persistent);
    }

    private static Scene CreatePersistentScene() => new(PersistentSceneName) { IsLoaded = true };

    private static Scene CreateKeptScene() => new("Kept");
}
