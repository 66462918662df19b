using Orvane.Engine.Core;
using Util = OrvaneGames.Utilities.Utilities;

namespace OrvaneGames.ScenesManagement;

/// <summary>
/// Loads and unloads scenes by an enumeration value whose members name them (in practice
/// <see cref="Scenes"/>), with completion callbacks. Loads always finish in a later frame. A scene the
/// game does not know is reported in the error log and nothing happens: no load, no callback.
/// </summary>
public static class ScenesLoader
{
    // Unloads finish early in the frame after their objects went down, before anyone's Update.
    private const int UnloadHookOrder = -1000;

    private static readonly List<PendingUnload> PendingUnloads = new();
    private static readonly HashSet<Scene> UnloadedScenes = new(ReferenceEqualityComparer.Instance);
    private static readonly List<GameObject> RootScratch = new();
    private static bool _hooked;

    static ScenesLoader()
    {
        // A reset engine forgets its hooks and scenes, and so does the loader.
        GameLoop.AfterReset += Forget;
    }

    /// <summary>The scene name a member stands for: its description text, or its own name when it has none.</summary>
    public static string GetSceneNameFromEnum<T>(T e)
        where T : struct, Enum
    {
        // Read from the attributes once per member: every flight loads two scenes.
        Dictionary<T, string> names = SceneNames<T>.ByMember;
        if (!names.TryGetValue(e, out string? name))
        {
            string description = Util.GetEnumDescription(e);
            name = description.Length > 0 ? description : e.ToString();
            names[e] = name;
        }

        return name;
    }

    /// <summary>
    /// Starts loading the scene, replacing every loaded scene (single mode) or beside them (additive).
    /// <paramref name="onLoaded"/> hears the scene value when the load completes. Returns the load under
    /// way, or null when the scene is unknown (then nothing further happens).
    /// </summary>
    public static SceneLoadOperation? LoadScene<T>(T scene, Action<T>? onLoaded = null, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
        where T : struct, Enum
    {
        string name = GetSceneNameFromEnum(scene);
        if (!IsKnown(name, scene, "loaded"))
        {
            return null;
        }

        SceneLoadOperation operation = SceneManager.LoadScene(name, loadSceneMode);
        if (onLoaded != null)
        {
            CallWhenLoaded(operation, scene, onLoaded);
        }

        return operation;
    }

    /// <summary>
    /// Starts loading the scene like <see cref="LoadScene{T}"/>, for a caller that neither waits for it
    /// nor hears its end: nothing is made for the load. False when the scene is unknown (reported, no load).
    /// </summary>
    public static bool QueueLoad<T>(T scene, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
        where T : struct, Enum
    {
        string name = GetSceneNameFromEnum(scene);
        if (!IsKnown(name, scene, "loaded"))
        {
            return false;
        }

        SceneManager.QueueLoad(name, loadSceneMode);
        return true;
    }

    /// <summary>
    /// Loads the scenes one after another in list order, each beside the others, starting the next once
    /// the previous has completed. An empty list calls <paramref name="onAllScenesLoaded"/> at once.
    /// </summary>
    public static void LoadScenes<T>(IEnumerable<T> scenes, Action? onAllScenesLoaded = null, Action<T>? onSingleSceneLoaded = null)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(scenes);

        // The caller may change its list while the loads run.
        var copy = new List<T>(scenes);
        LoadFrom(copy, 0, onAllScenesLoaded, onSingleSceneLoaded);
    }

    /// <summary>
    /// Starts unloading a loaded scene; <paramref name="onUnloaded"/> hears the scene value when its
    /// objects are gone. A scene that is not loaded is only reported in the log, and called back at once.
    /// </summary>
    public static void UnloadScene<T>(T scene, Action<T>? onUnloaded = null)
        where T : struct, Enum
    {
        string name = GetSceneNameFromEnum(scene);
        if (!IsKnown(name, scene, "unloaded"))
        {
            return;
        }

        Scene? loaded = GetScene(scene);
        if (loaded == null)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scene {0} is not loaded", scene.ToString()));
            onUnloaded?.Invoke(scene);
            return;
        }

        BeginUnload(loaded, onUnloaded == null ? null : () => onUnloaded(scene));
    }

    /// <summary>Unloads the scenes one after another in list order, then calls <paramref name="onAllScenesUnloaded"/>.</summary>
    public static void UnloadScenes<T>(IEnumerable<T> scenes, Action? onAllScenesUnloaded = null)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var copy = new List<T>(scenes);
        UnloadFrom(copy, 0, onAllScenesUnloaded);
    }

    /// <summary>Whether the scene of that name is loaded.</summary>
    public static bool SceneIsLoaded<T>(T scene)
        where T : struct, Enum => GetScene(scene) != null;

    /// <summary>The loaded scene of that name, or null when none is.</summary>
    public static Scene? GetScene<T>(T scene)
        where T : struct, Enum
    {
        string name = GetSceneNameFromEnum(scene);
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            Scene candidate = SceneManager.GetSceneAt(i);
            if (candidate.Name == name && candidate.IsLoaded && !UnloadedScenes.Contains(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static class SceneNames<T>
        where T : struct, Enum
    {
        public static readonly Dictionary<T, string> ByMember = new();
    }

    private static bool IsKnown<T>(string name, T scene, string action)
        where T : struct, Enum
    {
        if (SceneManager.IsRegistered(name))
        {
            return true;
        }

        Log.Error($"Scene '{name}' ({typeof(T).Name}.{scene}) is not in the game's list of scenes; it was not {action}");
        return false;
    }

    // Its own method: the captured values would otherwise be copied into a new object at every load,
    // callback or not.
    private static void CallWhenLoaded<T>(SceneLoadOperation operation, T scene, Action<T> onLoaded)
        where T : struct, Enum =>
        operation.Completed += _ => onLoaded(scene);

    private static void LoadFrom<T>(List<T> scenes, int index, Action? onAll, Action<T>? onSingle)
        where T : struct, Enum
    {
        if (index == scenes.Count)
        {
            onAll?.Invoke();
            return;
        }

        LoadScene(
            scenes[index],
            loaded =>
            {
                onSingle?.Invoke(loaded);
                LoadFrom(scenes, index + 1, onAll, onSingle);
            },
            LoadSceneMode.Additive);
    }

    private static void UnloadFrom<T>(List<T> scenes, int index, Action? onAll)
        where T : struct, Enum
    {
        if (index == scenes.Count)
        {
            onAll?.Invoke();
            return;
        }

        UnloadScene(scenes[index], _ => UnloadFrom(scenes, index + 1, onAll));
    }

    // The engine has no unload of its own yet: the scene's objects are destroyed (at the end of the
    // frame, like any destruction) and the emptied scene no longer counts as loaded.
    private static void BeginUnload(Scene scene, Action? onUnloaded)
    {
        UnloadedScenes.RemoveWhere(static s => !s.IsLoaded);
        UnloadedScenes.Add(scene);

        scene.GetRootGameObjects(RootScratch);
        foreach (GameObject root in RootScratch)
        {
            GameObject.Destroy(root);
        }

        RootScratch.Clear();
        MoveActiveSceneAwayFrom(scene);
        PendingUnloads.Add(new PendingUnload(scene, onUnloaded));
        if (!_hooked)
        {
            GameLoop.AddHook(FramePhase.PreUpdate, CompleteUnloads, UnloadHookOrder);
            _hooked = true;
        }
    }

    private static void MoveActiveSceneAwayFrom(Scene scene)
    {
        if (!ReferenceEquals(SceneManager.ActiveScene, scene))
        {
            return;
        }

        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            Scene other = SceneManager.GetSceneAt(i);
            if (!ReferenceEquals(other, scene) && other.IsLoaded && !UnloadedScenes.Contains(other))
            {
                SceneManager.SetActiveScene(other);
                return;
            }
        }
    }

    private static void CompleteUnloads()
    {
        for (int i = 0; i < PendingUnloads.Count; i++)
        {
            PendingUnload pending = PendingUnloads[i];
            if (pending.Scene.RootCount > 0)
            {
                continue;
            }

            PendingUnloads.RemoveAt(i);
            i--;
            try
            {
                pending.OnUnloaded?.Invoke();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private static void Forget()
    {
        PendingUnloads.Clear();
        UnloadedScenes.Clear();
        _hooked = false;
    }

    private readonly record struct PendingUnload(Scene Scene, Action? OnUnloaded);
}
