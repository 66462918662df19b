using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// Files dropped onto the game window. The host hands them to <see cref="Deliver"/>; listeners get
/// the paths through <see cref="FilesDropped"/>. A listener that throws is logged and the others still
/// hear the drop. Main thread.
/// </summary>
public static class FileDrop
{
    /// <summary>The full paths of the files of one drop, in the order the window gave them.</summary>
    public static event Action<IReadOnlyList<string>>? FilesDropped;

    /// <summary>Files of the latest drop (empty before any).</summary>
    public static IReadOnlyList<string> LastDrop { get; private set; } = [];

    /// <summary>Passes a drop to the listeners (the host calls it). An empty drop is ignored; a null or blank path is an error.</summary>
    public static void Deliver(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count == 0)
        {
            return;
        }

        var copy = new string[paths.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            var path = paths[i];
            if (string.IsNullOrWhiteSpace(path))
            {
                throw new ArgumentException($"Dropped file {i + 1} of {copy.Length} has no path.", nameof(paths));
            }

            copy[i] = path;
        }

        LastDrop = copy;
        var handlers = FilesDropped;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<IReadOnlyList<string>>)handler)(copy);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>No listeners, no last drop.</summary>
    public static void ResetForTests()
    {
        FilesDropped = null;
        LastDrop = [];
    }
}
