namespace Orvane.Engine.Core;

/// <summary>
/// A scene load under way. It completes in a later frame, at the start of the frame before any Update;
/// a routine can yield it to wait.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, Action<Scene> build)
    {
        SceneName = sceneName;
        Mode = mode;
        Build = build;
    }

    public string SceneName { get; private set; }

    public LoadSceneMode Mode { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once the scene is loaded; a handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
            {
                Invoke(value);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal Action<Scene> Build { get; private set; }

    /// <summary>Whether the engine keeps it for the next load once done: never handed to anyone.</summary>
    internal bool Kept { get; init; }

    /// <summary>Makes a kept operation ready for another load (or forgets the last one).</summary>
    internal void Reuse(string sceneName, LoadSceneMode mode, Action<Scene> build)
    {
        SceneName = sceneName;
        Mode = mode;
        Build = build;
        IsDone = false;
        Scene = null;
        _completed = null;
    }

    internal void Complete(Scene scene)
    {
        Scene = scene;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Invoke((Action<SceneLoadOperation>)handler);
        }
    }

    private void Invoke(Action<SceneLoadOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
