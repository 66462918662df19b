using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>Which interface elements lie under a finger: the tap targets and the landing's touch areas ask here.</summary>
public static class TouchUtilities
{
    // One list for every query, so touches allocate nothing; each query clears and refills it.
    private static readonly List<RaycastResult> _results = new();

    /// <summary>
    /// Every interface element under <paramref name="screenPosition"/>, front-most first, as the
    /// interface's event system finds them; empty when there is no event system. The list is shared and
    /// refilled by the next query.
    /// </summary>
    public static List<RaycastResult> Raycast(Vector2 screenPosition)
    {
        _results.Clear();
        EventSystem.Current?.RaycastAll(screenPosition, _results);
        return _results;
    }

    /// <summary>True exactly when the front-most element under the position is <paramref name="target"/>.</summary>
    public static bool RaycastFirst(Vector2 screenPosition, GameObject target)
    {
        var results = Raycast(screenPosition);
        return results.Count > 0 && results[0].GameObject == target;
    }

    /// <summary>
    /// True when <paramref name="target"/> lies under the position on the layer named
    /// <paramref name="layerName"/> with nothing of another layer in front of it; other elements of the
    /// same layer in front do not hide it.
    /// </summary>
    public static bool Raycast(Vector2 screenPosition, GameObject target, string layerName)
    {
        var layer = Layers.NameToLayer(layerName);
        var results = Raycast(screenPosition);
        for (var i = 0; i < results.Count; i++)
        {
            var hit = results[i];
            if (hit.Layer != layer)
            {
                return false;
            }

            if (hit.GameObject == target)
            {
                return true;
            }
        }

        return false;
    }
}
