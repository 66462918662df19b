using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// The small pieces the game's interface is made of, in the 1080x1920 reference space: canvases, boxes
/// placed from a top-left corner (x to the right, y downwards, as the layout is drawn), pictures,
/// captions, buttons, and for the menu's panels a dimmed screen behind a rounded card in the middle.
/// Pictures that are only decoration are no touch targets, so they never stand between a finger and a
/// tap target or a button; a panel's dim is, so nothing behind an open panel reacts.
/// </summary>
internal static class PanelKit
{
    public const float CardWidth = 900f;
    public const float TitleSize = 72f;
    public const float BodySize = 44f;
    public const float ButtonTextSize = 52f;
    public const float ButtonHeight = 140f;

    public static readonly Color PanelColour = Palette.Panel;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Green = Palette.Success;
    public static readonly Color Red = Palette.Failure;
    public static readonly Color AttemptsBlue = Palette.AttemptsBlue;
    public static readonly Color Secondary = Palette.TextSecondary;
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.6f);

    // Where each box made by Box starts on the reference screen (and each box filling one), so the
    // boxes nested in it can be given in screen coordinates as the layout is drawn. The boxes of
    // unloaded scenes are dropped once the table is half full, so it keeps its first size across scene
    // loads and a rebuilt interface adds nothing to it.
    private const int OriginsRoom = 2048;
    private static readonly Dictionary<Transform, Vector2> Origins = new(OriginsRoom, ReferenceEqualityComparer.Instance);
    private static int _pruneAt = OriginsRoom / 2;

    private static Sprite? _white;

    /// <summary>A one-pixel white sprite for flat colour (the dim behind a panel).</summary>
    public static Sprite White => _white ??= Sprite.Create(Texture2D.WhitePixel, 1f);

    /// <summary>A full-screen canvas on the interface layer, drawn in the given order.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name, new RectTransform()) { Layer = Layers.UI };
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Child(string name, Transform parent, int layer = Layers.UI)
    {
        var rect = new RectTransform();
        _ = new GameObject(name, rect) { Layer = layer };
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>A child box that fills its parent (and starts where its parent does, for <see cref="Box"/>).</summary>
    public static RectTransform Fill(string name, Transform parent, int layer = Layers.UI)
    {
        RectTransform rect = Child(name, parent, layer);
        if (Origins.TryGetValue(parent, out Vector2 origin))
        {
            Remember(rect, origin);
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A box placed by its top-left corner, measured from its parent's top-left corner (y downwards).</summary>
    public static RectTransform Place(string name, Transform parent, float x, float yFromTop, float width, float height) =>
        TopLeft(name, parent, x, yFromTop, width, height, Layers.UI);

    /// <summary>
    /// A box placed by its top-left corner in reference screen pixels (x from the left, y from the
    /// top), whatever box made here it sits in: it is anchored to its parent's top-left corner.
    /// </summary>
    public static RectTransform Box(string name, Transform parent, float x, float yFromTop, float width, float height, int layer = Layers.UI)
    {
        Vector2 origin = Origins.TryGetValue(parent, out Vector2 start) ? start : Vector2.Zero;
        RectTransform rect = TopLeft(name, parent, x - origin.X, yFromTop - origin.Y, width, height, layer);
        Remember(rect, new Vector2(x, yFromTop));
        return rect;
    }

    private static void Remember(Transform rect, Vector2 origin)
    {
        if (Origins.Count >= _pruneAt)
        {
            foreach (Transform known in Origins.Keys)
            {
                if (known.GameObject.IsDestroyed)
                {
                    Origins.Remove(known);
                }
            }

            _pruneAt = Math.Max(_pruneAt, Origins.Count * 2);
        }

        Origins[rect] = origin;
    }

    private static RectTransform TopLeft(string name, Transform parent, float x, float yFromTop, float width, float height, int layer)
    {
        RectTransform rect = Child(name, parent, layer);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x + (width / 2f), -(yFromTop + (height / 2f)));
        return rect;
    }

    /// <summary>A box centred in its parent, moved by (dx, dy) with y upwards.</summary>
    public static RectTransform Centred(string name, Transform parent, float dx, float dy, float width, float height, int layer = Layers.UI)
    {
        RectTransform rect = Child(name, parent, layer);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(dx, dy);
        return rect;
    }

    /// <summary>
    /// The usual panel: a holder filling the screen, its content (the dim and a card of the given
    /// height in the middle, a little above centre) and the card itself, where the panel's parts go.
    /// </summary>
    public static (RectTransform Holder, RectTransform Content, RectTransform Card) Panel(
        Transform canvas, UiArt art, string name, float cardHeight, float raise = 40f)
    {
        RectTransform holder = Fill(name, canvas);
        RectTransform content = Fill(name + "Content", holder);
        Picture(content, White, DimColour, touchable: true);
        RectTransform card = Centred(name + "Card", content, 0f, raise, CardWidth, cardHeight);
        Picture(card, art.Panel, Color.White, touchable: true);
        return (holder, content, card);
    }

    /// <summary>The card's title, centred across its top.</summary>
    public static Label Title(RectTransform card, string text, float yFromTop = 50f) =>
        Text(Place("Title", card, 40f, yFromTop, CardWidth - 80f, 100f), text, TitleSize, Gold, outline: true);

    /// <summary>A paragraph across the card, inset from its sides.</summary>
    public static Label Body(RectTransform card, string name, string text, float yFromTop, float height, Color? colour = null) =>
        Text(Place(name, card, 60f, yFromTop, CardWidth - 120f, height), text, BodySize, colour ?? Color.White);

    /// <summary>One big button centred at the foot of a card.</summary>
    public static Button FootButton(RectTransform card, string name, NineSlice pill, string caption, float yFromTop, Action onClick) =>
        PillButton(Place(name, card, 200f, yFromTop, CardWidth - 400f, ButtonHeight), pill, caption, onClick);

    /// <summary>Two big buttons side by side at the foot of a card: the left one and the right one.</summary>
    public static (RectTransform Left, RectTransform Right) FootPair(RectTransform card, string leftName, string rightName, float yFromTop) =>
        (Place(leftName, card, 50f, yFromTop, 390f, ButtonHeight), Place(rightName, card, 460f, yFromTop, 390f, ButtonHeight));

    public static Image Picture(RectTransform rect, Sprite? sprite, Color colour, bool touchable = false)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = touchable;
        return image;
    }

    /// <summary>A picture drawn in nine slices, so rounded corners keep their size at any box size.</summary>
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

    /// <summary>A picture that keeps its drawing's proportions inside its box.</summary>
    public static Image Icon(RectTransform rect, Sprite sprite)
    {
        Image image = Picture(rect, sprite, Color.White);
        image.PreserveAspect = true;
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

    /// <summary>A text child filling its parent, a little inset.</summary>
    public static Label Caption(RectTransform parent, string name, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = false) =>
        Text(Inset(Fill(name, parent), 16f, 8f, 16f, 8f), text, size, colour, alignment, outline);

    /// <summary>A pill button with its caption; it shrinks a little while held and calls <paramref name="onClick"/>.</summary>
    public static Button PillButton(RectTransform rect, NineSlice pill, string caption, Action onClick)
    {
        Button button = Button(rect, pill, Color.White, onClick);
        Text(Inset(Fill("Text", rect), 24f, 14f, 24f, 6f), caption, ButtonTextSize, Color.White, outline: true);
        return button;
    }

    /// <summary>A pressable picture that calls <paramref name="onClick"/>; it shrinks a little while held.</summary>
    public static Button Button(RectTransform rect, Sprite? sprite, Color colour, Action onClick) =>
        Pressable(Picture(rect, sprite, colour, touchable: true), onClick);

    public static Button Button(RectTransform rect, NineSlice slice, Color colour, Action onClick) =>
        Pressable(Picture(rect, slice, colour, touchable: true), onClick);

    /// <summary>A pressable picture (an icon button, a switch).</summary>
    public static Button Pressable(Image image, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = ButtonTransition.Scale;
        button.OnClick.AddListener(onClick);
        return button;
    }

    // Moves a box's edges in from its parent's: left and bottom, right and top.
    private static RectTransform Inset(RectTransform rect, float left, float bottom, float right, float top)
    {
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }
}
