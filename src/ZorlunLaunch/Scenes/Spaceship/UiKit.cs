using System.Numerics;
using System.Runtime.CompilerServices;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// Small helpers that lay out the main scene's interface in the 1080x1920 reference space the way the
/// layout is drawn: x from the left, y from the top, boxes by their top-left corner. Decorative
/// graphics are not touch targets, so they never stand between a finger and a tap target or a button.
/// </summary>
internal static class UiKit
{
    public static readonly Color PanelColour = Color.FromHex("#1B2250E6");
    public static readonly Color Secondary = Color.FromHex("#AEB6E8");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Green = Color.FromHex("#4CD964");
    public static readonly Color Red = Color.FromHex("#FF4D5E");
    public static readonly Color AttemptsBlue = Color.FromHex("#0341F5");
    public static readonly Color Ink = Color.FromHex("#1A1535");

    /// <summary>A full-screen canvas with an event-system-ready reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name, new RectTransform()) { Layer = Layers.UI };
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    // Where each box made here starts on the reference screen, so nested boxes can be given in
    // screen coordinates as the layout is drawn.
    private static readonly ConditionalWeakTable<Transform, StrongBox<Vector2>> Origins = new();

    /// <summary>
    /// A box placed by its top-left corner in reference screen pixels (x from the left, y from the
    /// top), whatever box it sits in: it is anchored to its parent's top-left corner.
    /// </summary>
    public static RectTransform Box(string name, Transform parent, float x, float yFromTop, float width, float height, int layer = Layers.UI)
    {
        Vector2 origin = OriginOf(parent);
        RectTransform rect = Child(name, parent, layer);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x - origin.X + (width / 2f), -(yFromTop - origin.Y + (height / 2f)));
        Origins.AddOrUpdate(rect, new StrongBox<Vector2>(new Vector2(x, yFromTop)));
        return rect;
    }

    private static Vector2 OriginOf(Transform parent) =>
        Origins.TryGetValue(parent, out StrongBox<Vector2>? origin) ? origin.Value : Vector2.Zero;

    /// <summary>A box centred on a point of its parent (offset from the parent's centre, y up).</summary>
    public static RectTransform Centred(string name, Transform parent, float dx, float dy, float width, float height, int layer = Layers.UI)
    {
        RectTransform rect = Child(name, parent, layer);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(dx, dy);
        return rect;
    }

    /// <summary>A box that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, int layer = Layers.UI)
    {
        RectTransform rect = Child(name, parent, layer);
        Origins.AddOrUpdate(rect, new StrongBox<Vector2>(OriginOf(parent)));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static RectTransform Child(string name, Transform parent, int layer = Layers.UI)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect) { Layer = layer };
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    public static Image Picture(RectTransform rect, Sprite? sprite, Color colour, bool touchable = false)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = touchable;
        return image;
    }

    /// <summary>A picture drawn in nine slices, so its rounded corners keep their size at any box size.</summary>
    public static Image Picture(RectTransform rect, NineSlice slice, Color colour, bool touchable = false)
    {
        Image image = Picture(rect, slice.Sprite, colour, touchable);
        if (slice.Border != RectOffset.Zero)
        {
            image.Type = ImageType.Sliced;
            image.Border = slice.Border;
        }

        return image;
    }

    public static Label Text(RectTransform rect, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        Label label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.WordWrap = true;
        if (outline)
        {
            label.OutlineWidth = 3f;
            label.OutlineColor = Ink.WithAlpha(0.85f);
        }

        return label;
    }

    /// <summary>A labelled text child filling its parent, a little inset.</summary>
    public static Label Caption(RectTransform parent, string name, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false)
    {
        RectTransform rect = Fill(name, parent);
        rect.OffsetMin = new Vector2(16f, 8f);
        rect.OffsetMax = new Vector2(-16f, -8f);
        return Text(rect, text, size, colour, alignment, outline);
    }

    /// <summary>A pressable picture that calls <paramref name="onClick"/>; it shrinks a little while held.</summary>
    public static Button Button(RectTransform rect, Sprite? sprite, Color colour, Action onClick) =>
        Pressable(Picture(rect, sprite, colour, touchable: true), onClick);

    public static Button Button(RectTransform rect, NineSlice slice, Color colour, Action onClick) =>
        Pressable(Picture(rect, slice, colour, touchable: true), onClick);

    private static Button Pressable(Image image, Action onClick)
    {
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = ButtonTransition.Scale;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
