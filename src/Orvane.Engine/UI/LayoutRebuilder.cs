using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// Runs the layout groups and size fitters. Every frame (after the late tweens, see
/// <see cref="Canvas.LayoutOrder"/>) all enabled ones run: fitters deepest first, so a parent measures
/// children that already fit their own content, then groups from the top down, so a child group
/// places its children inside the size its parent just gave it. Values that come out the same are
/// not written again, so a layout at rest costs a walk and no allocation.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<ContentSizeFitter> Fitters = new();
    private static readonly List<LayoutGroup> Groups = new();
    private static RectTransform? _scope;

    static LayoutRebuilder()
    {
        GameLoop.AfterReset += static () =>
        {
            Fitters.Clear();
            Groups.Clear();
        };
    }

    /// <summary>
    /// Lays out <paramref name="rect"/> now, with everything below it and the groups above it, instead of
    /// waiting for the frame's layout pass (for code that reads positions right after adding rows).
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _scope = rect;
        try
        {
            Rebuild();
        }
        finally
        {
            _scope = null;
        }
    }

    /// <summary>Lays out every enabled group and fitter (the frame's pass).</summary>
    internal static void RebuildAll()
    {
        _scope = null;
        Rebuild();
    }

    internal static void Add(LayoutGroup group)
    {
        if (!Groups.Contains(group))
        {
            Groups.Add(group);
        }
    }

    internal static void Remove(LayoutGroup group) => Groups.Remove(group);

    internal static void Add(ContentSizeFitter fitter)
    {
        if (!Fitters.Contains(fitter))
        {
            Fitters.Add(fitter);
        }
    }

    internal static void Remove(ContentSizeFitter fitter) => Fitters.Remove(fitter);

    private static void Rebuild()
    {
        for (var i = 0; i < Fitters.Count; i++)
        {
            Fitters[i].Depth = Depth(Fitters[i].Transform);
        }

        for (var i = 0; i < Groups.Count; i++)
        {
            Groups[i].Depth = Depth(Groups[i].Transform);
        }

        // Stable insertion sorts: deepest fitters first, shallowest groups first.
        for (var i = 1; i < Fitters.Count; i++)
        {
            var item = Fitters[i];
            var j = i - 1;
            while (j >= 0 && Fitters[j].Depth < item.Depth)
            {
                Fitters[j + 1] = Fitters[j];
                j--;
            }

            Fitters[j + 1] = item;
        }

        for (var i = 1; i < Groups.Count; i++)
        {
            var item = Groups[i];
            var j = i - 1;
            while (j >= 0 && Groups[j].Depth > item.Depth)
            {
                Groups[j + 1] = Groups[j];
                j--;
            }

            Groups[j + 1] = item;
        }

        for (var i = 0; i < Fitters.Count; i++)
        {
            if (InScope(Fitters[i].Transform))
            {
                Guarded(Fitters[i]);
            }
        }

        for (var i = 0; i < Groups.Count; i++)
        {
            if (InScope(Groups[i].Transform))
            {
                Guarded(Groups[i]);
            }
        }
    }

    private static void Guarded(ContentSizeFitter fitter)
    {
        try
        {
            fitter.Fit();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static void Guarded(LayoutGroup group)
    {
        try
        {
            group.Arrange();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static bool InScope(Transform transform) =>
        _scope == null || transform.IsChildOf(_scope) || _scope.IsChildOf(transform);

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }
}
