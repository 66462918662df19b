/*
 * Sizes the engine's screen on top of TestScope, builds canvases and images for interface tests,
 * and steps the game loop by hand.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.UI;

/// <summary>A clean engine on a screen of the given size, with log lines captured and helpers to build an interface.</summary>
public sealed class UiScope : TestScope
{
    public UiScope(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight, Rect? safeArea = null) =>
        Screen.SetSize(width, height, safeArea);

    public static Canvas NewCanvas(int sortOrder = 0)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static Image NewImage(string name, Transform parent, Vector2 position, Vector2 size, int layer = Layers.Default)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect) { Layer = layer };
        // Parented first, without keeping the world position, so the position and size written
        // next are relative to the parent.
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Advances the loop by a sixtieth of a second, about 16.7 ms.
    /// </summary>
    public static void Frame() => GameLoop.Tick(1f / 60f);
}
