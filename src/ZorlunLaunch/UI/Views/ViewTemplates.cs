using System.Diagnostics.CodeAnalysis;
using Orvane.Engine.Core;

namespace ZorlunLaunch.UI.Views;

/// <summary>
/// Where view templates are kept: factories that build a view's object tree under a parent, stored
/// under a path such as "UI/Panels/Score". Paths compare exactly (case and slashes matter).
/// </summary>
public static class ViewTemplates
{
    private static readonly Dictionary<string, Func<Transform?, GameObject>> Templates = new(StringComparer.Ordinal);

    /// <summary>Stores a template under <paramref name="path"/>; a path can hold one template.</summary>
    public static void Register(string path, Func<Transform?, GameObject> template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(template);
        if (!Templates.TryAdd(path, template))
        {
            throw new InvalidOperationException($"A view template is already stored under '{path}'.");
        }
    }

    /// <summary>Removes the template under <paramref name="path"/>; says whether there was one.</summary>
    public static bool Unregister(string path) => path != null && Templates.Remove(path);

    public static bool Contains(string path) => path != null && Templates.ContainsKey(path);

    public static bool TryGet(string path, [NotNullWhen(true)] out Func<Transform?, GameObject>? template)
    {
        if (path == null)
        {
            template = null;
            return false;
        }

        return Templates.TryGetValue(path, out template);
    }

    /// <summary>Tests only: forgets every template.</summary>
    public static void ResetForTests() => Templates.Clear();
}
