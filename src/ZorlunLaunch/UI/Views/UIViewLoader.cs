using System.Globalization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.UI.Views;

/// <summary>
/// Creates views from the stored templates (<see cref="ViewTemplates"/>) or finds them in the scene,
/// and loads them into <see cref="UIViewController"/>. A background load completes in a later frame.
/// </summary>
public static class UIViewLoader
{
    // Background loads finish early in the frame, before anyone's Update sees the new view.
    private const int CompletionHookOrder = -900;

    private static readonly List<PendingLoad> Pending = new();
    private static readonly Action CompleteCallback = CompletePendingLoads;
    private static bool _hooked;

    static UIViewLoader()
    {
        GameLoop.AfterReset += () =>
        {
            Pending.Clear();
            _hooked = false;
        };
    }

    /// <summary>Background loads not yet completed.</summary>
    public static int PendingLoadCount => Pending.Count;

    /// <summary>
    /// Creates the view stored under <paramref name="path"/> under <paramref name="parent"/> and loads
    /// it. At once, or with <paramref name="async"/> in a later frame, after which
    /// <paramref name="onAsyncLoadComplete"/> runs. A missing template is reported in the error log.
    /// </summary>
    public static void LoadViewFromResources<V>(string path, Transform? parent = null, bool async = false, Action? onAsyncLoadComplete = null)
        where V : class, IView
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!async)
        {
            Create<V>(path, parent);
            return;
        }

        Pending.Add(new PendingLoad(path, parent, parent != null, Time.FrameCount, () =>
        {
            if (Create<V>(path, parent) != null)
            {
                onAsyncLoadComplete?.Invoke();
            }
        }));

        if (!_hooked)
        {
            GameLoop.AddHook(FramePhase.PreUpdate, CompleteCallback, CompletionHookOrder);
            _hooked = true;
        }
    }

    /// <summary>Loads the first <typeparamref name="V"/> found on the loaded scenes' active objects.</summary>
    public static void LoadViewFromScene<V>()
        where V : class, IView
    {
        V? view = GameObject.FindFirstObjectByType<V>();
        if (view == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load view {0} from scene", typeof(V).Name));
            return;
        }

        UIViewController.LoadView(view);
    }

    private static V? Create<V>(string path, Transform? parent)
        where V : class, IView
    {
        if (!ViewTemplates.TryGet(path, out Func<Transform?, GameObject>? template))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load view of type {0} from {1}", typeof(V).Name, path));
            return null;
        }

        GameObject created = template(parent);
        if (parent != null && created.Transform.Parent != parent)
        {
            created.Transform.SetParent(parent, worldPositionStays: false);
        }

        V? view = created.GetComponent<V>() ?? created.GetComponentInChildren<V>(includeInactive: true);
        if (view == null)
        {
            Log.Error($"The view template '{path}' has no {typeof(V).Name}; the object it made was destroyed");
            GameObject.Destroy(created);
            return null;
        }

        UIViewController.LoadView(view);
        return view;
    }

    private static void CompletePendingLoads()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < Pending.Count; i++)
        {
            PendingLoad load = Pending[i];
            if (load.RequestedInFrame >= frame)
            {
                continue;
            }

            Pending.RemoveAt(i);
            i--;
            if (load.HadParent && (load.Parent == null || load.Parent.GameObject.IsDestroyed))
            {
                Log.Error($"The view from '{load.Path}' was not created: its parent was destroyed while it loaded");
                continue;
            }

            try
            {
                load.Complete();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private readonly record struct PendingLoad(string Path, Transform? Parent, bool HadParent, int RequestedInFrame, Action Complete);
}
