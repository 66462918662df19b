/*
 * Builds the interface that the tap tests touch: an event system, a canvas with three zones, and a
 * TapManager wired to them. The manager gets BuildTarget in place of a prefab, and the tests then
 * reach the circle and its two rings through the manager. An engine must be running before the rig
 * is constructed.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// An interface with an event system, three small tap zones and a tap manager whose target is two
/// rings on the "TapCircle" layer, as the main scene builds them.
/// </summary>
public sealed class TapRig
{
    public const float ZoneSize = 40f;

    public TapRig(bool useTimeBasedTaps = true)
    {
        // Has to come before a target is built, because BuildTarget looks the layer number up by
        // this name.
        Layers.Register(TapManager.TapCircleLayer);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas", new RectTransform());
        Canvas = canvasObject.AddComponent<Canvas>();

        Content = Element("Content", canvasObject.Transform, new Vector2(0f, -800f), new Vector2(10f, 10f));
        // The position in this list is the zone index that taps refer to, so the order matters,
        // and a fourth zone would make index 3 valid.
        Zones = new List<RectTransform>
        {
            Element("Zone0", canvasObject.Transform, new Vector2(-300f, 0f), new Vector2(ZoneSize, ZoneSize)),
            Element("Zone1", canvasObject.Transform, new Vector2(0f, 300f), new Vector2(ZoneSize, ZoneSize)),
            Element("Zone2", canvasObject.Transform, new Vector2(300f, 0f), new Vector2(ZoneSize, ZoneSize)),
        };

        // The manager gets this very list, so Zones[2] can be compared by reference with the
        // circle's parent.
        Manager = new GameObject("TapManager").AddComponent<TapManager>(m =>
        {
            m._useTimeBasedTaps = useTimeBasedTaps;
            m._tapCirclePrefab = BuildTarget;
            m._rects = Zones;
            m._content = Content;
        });
    }

    public Canvas Canvas { get; }

    public RectTransform Content { get; }

    public List<RectTransform> Zones { get; }

    public TapManager Manager { get; }

    /// <summary>
    /// Read from the manager on each use, so it follows a change of circle. Tests also read it when
    /// no target was ever shown, so the manager must have a circle by then.
    /// </summary>
    public TapCircle Circle => Manager.CurrentCircle!;

    public Image Outer => Circle._mainCircleImage!;

    public Image Inner => Circle._secondCircleImage!;

    /// <summary>The screen point at the target's centre.</summary>
    public Vector2 OnTarget => new(Circle.Transform.Position.X, Circle.Transform.Position.Y);

    /// <summary>A screen point far from every zone.</summary>
    public static Vector2 Nowhere => new(540f, 1800f);

    /// <summary>An element of another layer laid over the whole screen, in front of everything so far.</summary>
    public GameObject Cover()
    {
        var cover = new GameObject("Cover", new RectTransform());
        cover.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        ((RectTransform)cover.Transform).SizeDelta = new Vector2(2000f, 3000f);
        cover.AddComponent<Image>();
        return cover;
    }

    /// <summary>
    /// The parent is set before position and size, so both are applied relative to it.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var element = new GameObject(name, new RectTransform());
        element.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)element.Transform;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Builds a new target on each call, under the parent it is given. The images are made first
    /// because TapCircle needs references to both.
    /// </summary>
    private static GameObject BuildTarget(Transform? parent)
    {
        var layer = Layers.NameToLayer(TapManager.TapCircleLayer);
        var root = new GameObject("TapCircle", new RectTransform()) { Layer = layer };
        root.Transform.SetParent(parent, worldPositionStays: false);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(260f, 260f);
        var outer = root.AddComponent<Image>(i => i.Type = ImageType.Filled);

        // The inner ring lies over the centre, where OnTarget points, so it has to be on the
        // target layer too or a centred touch would miss.
        var innerObject = new GameObject("Inner", new RectTransform()) { Layer = layer };
        innerObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        ((RectTransform)innerObject.Transform).SizeDelta = new Vector2(180f, 180f);
        // Filled is the image type whose visible arc follows FillAmount, the value the ring tests
        // read.
        var inner = innerObject.AddComponent<Image>(i => i.Type = ImageType.Filled);

        root.AddComponent<TapCircle>(c =>
        {
            c._mainCircleImage = outer;
            c._secondCircleImage = inner;
        });
        return root;
    }
}
