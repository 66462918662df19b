/*
 * Walks the transform tree depth first from the root, which can itself be the match, and ignores
 * whether objects are active. When several objects share a name, the first in child order wins,
 * with a child's whole branch searched before its next sibling.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Tests.Panels;

/// <summary>Looks objects up by name below a root, shown or not.</summary>
internal static class Find
{
    public static GameObject Named(Component root, string name) => Named(root.GameObject, name);

    /// <summary>
    /// Throws instead of returning null, so a missing or renamed object fails here with both names
    /// in the message.
    /// </summary>
    public static GameObject Named(GameObject root, string name) =>
        Below(root.Transform, name) ?? throw new InvalidOperationException($"No object named '{name}' below '{root.Name}'.");

    public static Label Label(Component root, string name) => Named(root, name).GetComponent<Label>()!;

    private static GameObject? Below(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? found = Below(t.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
