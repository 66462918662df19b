using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Spaceship;

public static partial class MainSceneBuilder
{
    /// <summary>Height of the pad's deck, where the rocket's lowest module stands.</summary>
    public const float PadTop = -2.4f;

    /// <summary>Where the character waits on the pad, beside the rocket.</summary>
    public static readonly Vector3 CharacterSpot = new(-2.3f, PadTop, 0f);

    /// <summary>How far below the marker riding over the rocket the flight ends; the marker rides 200 units up.</summary>
    public const float LandingFieldBelowMarker = 160f;

    /// <summary>Drawing orders of the scenery, back to front (the rocket's hull is 12).</summary>
    public const int SkyOrder = -100;
    public const int StarsOrder = -95;
    public const int CloudsOrder = -90;
    public const int HillsOrder = -80;
    public const int GroundOrder = -20;
    public const int TowerOrder = 4;
    public const int PadOrder = 6;
    public const int GangwayOrder = 13;
    public const int SmokeOrder = 15;

    private static void BuildWorld(Parts parts)
    {
        MainSceneArt scene = parts.Art;
        SceneryArt art = scene.Scenery;

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = Color.FromHex("#0B1230");
        parts.Brain = cameraObject.AddComponent<Orvane.Engine.Cameras.CameraBrain>();

        BuildSky(art);
        BuildPad(parts, art);
        BuildLandingPoint(scene.LandingMarker);
        BuildSmoke(art);
        BuildBoarding(parts, art);
        BuildSpeedEffects(art);
        BuildPresentsLogo();
    }

    /// <summary>
    /// The size each background tile is drawn at. A tile is lifted on top once the rocket comes within
    /// 10 units of the next one, so a tile must reach more than 10 units plus half the widest view
    /// (the biggest rocket's zoom) beyond its middle for its lower edge never to show.
    /// </summary>
    public static readonly Vector2 SkyTileSize = new(14f, 46f);

    // Three tiles from the pad's warm horizon up to deep space; the background controller lifts the
    // lowest one on top as the rocket climbs, showing deep space from then on.
    private static void BuildSky(SceneryArt art)
    {
        var background = new GameObject("Background");
        Sprite[] sky = [art.SkyPad, art.SkyUpper, art.SkyDeep];
        var tiles = new SpriteRenderer[sky.Length];
        float y = PadTop - 6f;
        for (int i = 0; i < tiles.Length; i++)
        {
            Sprite sprite = sky[i];
            float height = SkyTileSize.Y;
            GameObject tile = Sprite($"Sky Tile {i + 1}", sprite, background.Transform, new Vector3(0f, y + (height / 2f), 0f), SkyOrder);
            tiles[i] = tile.GetComponent<SpriteRenderer>()!;
            tiles[i].Size = SkyTileSize;
            y += height;
        }

        background.AddComponent<BackgroundController>(b =>
        {
            b._firstBatch = tiles[0];
            b._SecondBatch = tiles[1];
            b._thirdBath = tiles[2];
            b._recycledSprite = art.SpaceLoop;
        });

        // Layers that follow the camera at their own rates: far stars almost stay on screen, the
        // clouds drift by slowly, the hills behind the pad stay nearly where they are.
        GameObject stars = Sprite("Star Layer", art.StarsFar, null, Vector3.Zero, StarsOrder);
        GameObject clouds = Sprite("Cloud Layer", art.CloudsLow, null, Vector3.Zero, CloudsOrder);
        GameObject hills = Sprite("Hill Layer", art.Hills, null, Vector3.Zero, HillsOrder);
        new GameObject("Parallax").AddComponent<ParallaxBackground>(p =>
        {
            p._elements.Add(new ParallaxBackground.Element { Transform = stars.Transform, InitialOffset = new Vector2(0f, 30f), MoveSpeed = new Vector2(1f, 0.85f) });
            p._elements.Add(new ParallaxBackground.Element { Transform = clouds.Transform, InitialOffset = new Vector2(0f, 7f), MoveSpeed = new Vector2(1f, 0.45f) });
            p._elements.Add(new ParallaxBackground.Element { Transform = hills.Transform, InitialOffset = new Vector2(0f, PadTop - 0.2f + (art.Hills.Size.Y * 0.5f)), MoveSpeed = new Vector2(1f, 0.1f) });
        });
    }

    private static void BuildPad(Parts parts, SceneryArt art)
    {
        Sprite("Ground", art.Ground, null, new Vector3(0f, PadTop - 0.35f, 0f), GroundOrder);
        Sprite("Tower", art.LaunchTower, null, new Vector3(3.1f, PadTop - 0.05f, 0f), TowerOrder);

        var pad = new GameObject("LaunchPad");
        pad.Transform.Position = new Vector3(0f, PadTop, 0f);
        Sprite("Pad Deck", art.LaunchPad, pad.Transform, Vector3.Zero, PadOrder);
        var rocketSpot = new GameObject("RocketSpot");
        rocketSpot.Transform.SetParent(pad.Transform, worldPositionStays: false);
        var characterSpot = new GameObject("ZorlunSpot");
        characterSpot.Transform.SetParent(pad.Transform, worldPositionStays: false);
        characterSpot.Transform.Position = CharacterSpot;
        var cameraSpot = new GameObject("LandingCameraSpot");
        cameraSpot.Transform.SetParent(pad.Transform, worldPositionStays: false);
        cameraSpot.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        parts.Pad = pad.AddComponent<LaunchPod>(p =>
        {
            p._landingCenter = rocketSpot.Transform;
            p._zorlunPositon = characterSpot.Transform;
            p._landingCameraCenter = cameraSpot.Transform;
        });
    }

    // The marker rides far above the rocket during the flight; when the last module has gone the
    // rocket flies up to the field under it.
    private static void BuildLandingPoint(Sprite landingMarker)
    {
        var marker = new GameObject("LandingPoint");
        marker.Transform.Position = new Vector3(0f, LandingPoint.HeightAboveRocket, 0f);
        GameObject image = Sprite("Landing Marker", landingMarker, marker.Transform, Vector3.Zero, PadOrder);
        var field = new GameObject("LandingField");
        field.Transform.SetParent(marker.Transform, worldPositionStays: false);
        field.Transform.LocalPosition = new Vector3(0f, -LandingFieldBelowMarker, 0f);
        marker.AddComponent<LandingPoint>(p =>
        {
            p.image = image.GetComponent<SpriteRenderer>();
            p._landingField = field.Transform;
        });
    }

    private static void BuildSmoke(SceneryArt art)
    {
        var smoke = new GameObject("LaunchSmoke");
        smoke.Transform.Position = new Vector3(0f, PadTop - 0.2f, 0f);
        Vector3[] first = [new(-0.7f, 0f, 0f), new(0.7f, 0.1f, 0f), new(0f, -0.2f, 0f)];
        var startPuffs = new GameObject[first.Length];
        for (int i = 0; i < first.Length; i++)
        {
            startPuffs[i] = Sprite($"First Puff {i}", art.SmokePuffs[i % art.SmokePuffs.Count], smoke.Transform, first[i], SmokeOrder);
            startPuffs[i].Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            startPuffs[i].SetActive(false);
        }

        Vector3[] cloud =
        [
            new(-3.2f, -0.3f, 0f), new(-2.2f, 0.2f, 0f), new(-1.1f, -0.1f, 0f), new(0f, 0.3f, 0f),
            new(1.1f, -0.1f, 0f), new(2.2f, 0.2f, 0f), new(3.2f, -0.3f, 0f), new(-1.6f, 0.9f, 0f), new(1.6f, 0.9f, 0f),
        ];
        var cloudPuffs = new GameObject[cloud.Length];
        for (int i = 0; i < cloud.Length; i++)
        {
            cloudPuffs[i] = Sprite($"Smoke Puff {i}", art.SmokePuffs[i % art.SmokePuffs.Count], smoke.Transform, cloud[i], SmokeOrder + (i % 2));
            float scale = 1.1f + (0.25f * (i % 3));
            cloudPuffs[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
            cloudPuffs[i].SetActive(false);
        }

        smoke.AddComponent<SmokeEffect>(s =>
        {
            s._startsmokePrefab = startPuffs;
            s._smokePrefab = cloudPuffs;
            s._delay = 1.2f;
        });
    }

    // The gangway slides up to the cockpit door and the character walks up it; the markers follow the
    // rocket of the moment (see BoardingMarkers).
    private static void BuildBoarding(Parts parts, SceneryArt art)
    {
        var boarding = new GameObject("Boarding");
        var gangway = new GameObject("Gangway");
        gangway.Transform.SetParent(boarding.Transform, worldPositionStays: false);
        Vector2 rise = BoardingMarkers.GangwayRise;
        // The ramp's pivot is its lower end; it is tilted up to the door and stretched to reach it.
        GameObject ramp = Sprite("Gangway Ramp", art.Gangway, gangway.Transform, Vector3.Zero, GangwayOrder);
        ramp.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(rise.Y, rise.X) * 180f / MathF.PI);
        float stretch = (rise.Length() + 0.2f) / art.Gangway.Size.X;
        ramp.Transform.LocalScale = new Vector3(stretch, 1f, 1f);

        var walker = new GameObject("Walker");
        walker.Transform.SetParent(boarding.Transform, worldPositionStays: false);
        var start = new GameObject("WalkStart");
        start.Transform.SetParent(boarding.Transform, worldPositionStays: false);
        Sprite("Walk Start Marker", art.WalkMarker, start.Transform, Vector3.Zero, GangwayOrder).SetActive(false);
        var end = new GameObject("WalkEnd");
        end.Transform.SetParent(boarding.Transform, worldPositionStays: false);
        Sprite("Walk End Marker", art.WalkMarker, end.Transform, Vector3.Zero, GangwayOrder).SetActive(false);
        walker.SetActive(false);

        // The markers are moved before the walk reads them, so this one is made (and hears) first.
        boarding.AddComponent<BoardingMarkers>(m =>
        {
            m._walker = walker.Transform;
            m._start = start.Transform;
            m._end = end.Transform;
        });
        boarding.AddComponent<WalkIntoRocketAnimation>(w =>
        {
            w._animationTime = 1f;
            w._startDelay = 0.3f;
            w._kladakAnimationTime = 0.8f;
            w._characterStartAnimationDelay = 0.2f;
            w._waitToDisableCharacter = 0.3f;
            w._kladka = gangway.Transform;
            w._character = walker.Transform;
            w._startPosition = start.Transform;
            w._endPosition = end.Transform;
        });
    }

    private static void BuildSpeedEffects(SceneryArt art)
    {
        IReadOnlyList<Sprite> lines = art.SpeedLines;
        IReadOnlyList<Sprite> planets = art.Planets;
        new GameObject("SpeedEffects").AddComponent<SpeedEffectManager>(s =>
        {
            for (int i = 0; i < lines.Count; i++)
            {
                Sprite line = lines[i];
                s._speedLines.Add(parent => Sprite("Speed Line", line, parent, Vector3.Zero, 0));
            }

            s._planetsPrefabs = new List<Func<Transform?, GameObject>>();
            for (int i = 0; i < planets.Count; i++)
            {
                Sprite planet = planets[i];
                s._planetsPrefabs.Add(parent => Sprite("Planet", planet, parent, Vector3.Zero, 0));
            }
        });
    }

    // Low enough to sit in the clear sky between the clouds and the hills, under the rank block.
    private const float PresentsLogoY = 6.2f;

    private static void BuildPresentsLogo()
    {
        var logo = new GameObject("ZorlunPresentsLogo");
        logo.Transform.Position = new Vector3(0f, PresentsLogoY, 0f);
        WorldText studio = WorldLabel("Logo Studio", "ZORLUN", 1.1f, Color.FromHex("#FFC93C"), logo.Transform, new Vector3(0f, 0.45f, 0f));
        WorldText presents = WorldLabel("Logo Presents", "presents", 0.5f, Color.White, logo.Transform, new Vector3(0f, -0.5f, 0f));
        logo.AddComponent<ZorlunPresentsLogo>(l =>
        {
            l._texts.Add(studio);
            l._texts.Add(presents);
        });
    }

    private static WorldText WorldLabel(string name, string text, float size, Color colour, Transform parent, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        WorldText label = go.AddComponent<WorldText>();
        label.Text = text;
        label.Size = size;
        label.Color = colour;
        label.SortingOrder = 40;
        return label;
    }

    private static GameObject Sprite(string name, Sprite sprite, Transform? parent, Vector3 localPosition, int order)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        go.Transform.LocalPosition = localPosition;
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return go;
    }
}
