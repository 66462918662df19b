using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Landing;

public static partial class LandingSceneBuilder
{
    public const string CameraRigName = "LandingCameraRig";
    public const string LandingCameraName = "CM Landing";
    public const string EndingCameraName = "CM Landing End";
    public const string ZorlunStartName = "ZorlunStartPosition";
    public const string ZorlunEndName = "ZorlunEndPosition";

    /// <summary>
    /// Half the landing view's height: the painted art's 100 pixels per unit land on the reference
    /// screen's 1920 rows one to one.
    /// </summary>
    public const float LandingViewSize = 9.6f;

    /// <summary>Half the ending view's height: close on the pad and the character walking out.</summary>
    public const float EndingViewSize = 5f;

    /// <summary>Drawing orders of the landing site, back to front (the capsule is 12, the character 14).</summary>
    public const int StarsOrder = -95;
    public const int PlanetOrder = -90;
    public const int SurfaceOrder = -20;
    public const int PadOrder = 6;

    /// <summary>How far the pad's deck stands above the skyline, so its legs stand on the ground.</summary>
    public const float PadDeckAboveSkyline = 0.7f;

    /// <summary>Where the character walks to, from the capsule's door: out to the side and toward the viewer.</summary>
    public static readonly Vector2 WalkOut = new(1.9f, -1.6f);

    /// <summary>The ending view's centre from the middle of the pad's deck.</summary>
    public static readonly Vector2 EndingCameraOffset = new(1.2f, 0.9f);

    private static readonly Color DeepSpace = Color.FromHex("#0B1230");

    // Under the painted surface the ground goes on in the colour of its foot.
    private static readonly Color Regolith = Color.FromHex("#5D6279");

    private static void BuildWorld(Site site)
    {
        LandingSceneArt art = site.Art;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, site.Landing.CameraStartY, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = LandingViewSize;
        camera.BackgroundColor = DeepSpace;
        CameraBrain brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(1.6f, Ease.InOutSine);

        // Stars and the far-away home planet follow the camera most of the way down, so they drift up
        // slowly as the capsule falls past them.
        GameObject stars = StarTiles(art.Stars);
        GameObject planet = Sprite("Home Planet", art.HomePlanet, null, Vector3.Zero, PlanetOrder);
        planet.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        new GameObject("Parallax").AddComponent<ParallaxBackground>(p =>
        {
            p._elements.Add(new ParallaxBackground.Element { Transform = stars.Transform, InitialOffset = Vector2.Zero, MoveSpeed = new Vector2(1f, 0.75f) });
            p._elements.Add(new ParallaxBackground.Element { Transform = planet.Transform, InitialOffset = new Vector2(-2.7f, 5.6f), MoveSpeed = new Vector2(1f, 0.9f) });
        });

        float surfaceFoot = site.SurfaceTopY - art.SurfaceTop;
        Sprite("Moon Surface", art.MoonSurface, null, new Vector3(0f, surfaceFoot, 0f), SurfaceOrder);
        GameObject ground = Sprite("Regolith", art.Blank, null, new Vector3(0f, surfaceFoot - 6f, 0f), SurfaceOrder);
        SpriteRenderer groundRenderer = ground.GetComponent<SpriteRenderer>()!;
        groundRenderer.Size = new Vector2(art.MoonSurface.Size.X, 12f);
        groundRenderer.Color = Regolith;

        Sprite("Landing Pad", art.Pad, null, new Vector3(0f, site.PadDeckY, 0f), PadOrder);
    }

    // A block of star-field squares, two wide and three high around the layer's origin: enough to fill
    // the view wherever the camera rides while the layer follows it.
    private static GameObject StarTiles(Sprite stars)
    {
        var layer = new GameObject("Star Layer");
        Vector2 size = stars.Size;
        for (int row = -1; row <= 1; row++)
        {
            for (int column = 0; column < 2; column++)
            {
                var at = new Vector3((column - 0.5f) * size.X, row * size.Y, 0f);
                Sprite($"Stars {row + 1}.{column}", stars, layer.Transform, at, StarsOrder);
            }
        }

        return layer;
    }

    // The landing camera hangs from the rig the landing controller lowers; the ending camera stands
    // still over the pad, where the character walks out.
    private static Transform BuildCameraRig(Site site)
    {
        var rig = new GameObject(CameraRigName);
        rig.Transform.Position = new Vector3(0f, site.Landing.CameraStartY, 0f);

        VirtualCamera landing = View(LandingCameraName, rig.Transform, 10, LandingViewSize);
        landing.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        VirtualCamera ending = View(EndingCameraName, null, 20, EndingViewSize);
        ending.Transform.Position = site.EndingCameraPosition;

        new GameObject("LandingCameraController").AddComponent<LandingCameraController>(c =>
        {
            c._landingCamera = landing;
            c._endingCamera = ending;
        });
        return rig.Transform;
    }

    private static VirtualCamera View(string name, Transform? parent, int priority, float size)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        VirtualCamera camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.OrthographicSize = size;
        camera.HasFollowOffsetBody = false;
        return camera;
    }

    // The character appears at the capsule's door, at the foot of the pod, and walks out and toward
    // the viewer (it grows as it comes).
    private static Markers BuildMarkers(Site site)
    {
        Vector2 door = new(site.Art.CapsuleDoor.X, site.ShipEndY + site.Art.CapsuleDoor.Y);
        var start = new GameObject(ZorlunStartName);
        start.Transform.Position = new Vector3(door, 0f);
        var end = new GameObject(ZorlunEndName);
        end.Transform.Position = new Vector3(door + WalkOut, 0f);
        return new Markers(start.Transform, end.Transform);
    }

    private static GameObject Sprite(string name, Sprite sprite, Transform? parent, Vector3 position, int order)
    {
        var gameObject = new GameObject(name);
        if (parent != null)
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }

        gameObject.Transform.LocalPosition = position;
        SpriteRenderer renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return gameObject;
    }
}
