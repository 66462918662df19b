/*
 * Builds every widget through Object, which makes a named object with a RectTransform, and the
 * typed helpers add one component to it.
 */
using Orvane.Engine.Core;
using Orvane.Engine.UI;

namespace ZorlunLaunch.Tests.UI;

/// <summary>Small interface objects for fixtures: plain objects, labels, images and buttons.</summary>
internal static class Widgets
{
    public static GameObject Object(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent != null)
        {
            // False keeps the local placement instead of the world one; without a parent the
            // object stays a root.
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    public static Label Label(string name, Transform? parent = null) => Object(name, parent).AddComponent<Label>();

    public static Image Image(string name, Transform? parent = null) => Object(name, parent).AddComponent<Image>();

    public static Button Button(string name, Transform? parent = null) => Object(name, parent).AddComponent<Button>();
}
