/*
 * Measures one GameLoop.Tick in a world that Setup builds again for each value of Scenery, so the
 * two results differ only by what BuildScenery adds. Setup clears the static loop and event bus,
 * creates the camera and the moving rocket, optionally adds the scenery, and then ticks the loop
 * before measurement begins. BuildScenery creates its components first and posts the flight events
 * last, because the components can only react to events posted once they exist. Cleanup empties
 * the static state again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// One flight frame: a climbing rocket followed by a virtual camera, without and with the scenery on
/// top (40 speed lines and 5 planets after 20 taps, the three sky tiles, 4 parallax layers and 8 frame
/// animators). The difference is what the presentation costs per frame; it must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private const float Step = 1f / 60f;

    [Params(false, true)]
    public bool Scenery { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        // The fixed seed makes whatever draws from GameRandom follow the same sequence in every
        // run, so results stay comparable.
        GameRandom.InitState(5);
        Screen.SetSize(1080, 1920);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera.Main = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();

        var rocket = new GameObject("Rocket");
        var engine = rocket.AddComponent<SpaceShipEngine>();
        var ship = rocket.AddComponent<SpaceShip>();
        // The engine is given its speed directly, so the rocket climbs without a launch or any
        // taps to start it.
        engine._currentSpeed = 12f;
        engine.Moving = true;
        new GameObject("CM Fly").AddComponent<VirtualCamera>(c =>
        {
            c.Follow = rocket.Transform;
            c.OrthographicSize = 8f;
        });

        if (Scenery)
        {
            BuildScenery(ship);
        }

        // Runs 120 steps of 1/60 s, two seconds of game time, so first-frame work is not measured.
        for (var i = 0; i < 120; i++)
        {
            GameLoop.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
    }

    [Benchmark]
    public void FlightFrame() => GameLoop.Tick(Step);

    private static void BuildScenery(SpaceShip ship)
    {
        var sprite = Sprite.Create(Texture2D.WhitePixel, 1f);
        // Builds a sprite object under the given parent, or at the root when parent is null. All
        // squares share one sprite and differ only in height and parent.
        SpriteRenderer Square(string name, float size, Transform? parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Size = new Vector2(0.1f, size);
            return renderer;
        }

        new GameObject("SpeedEffects").AddComponent<SpeedEffectManager>(m =>
        {
            m._speedLines = [parent => Square("Line", 2f, parent).GameObject];
            m._planetsPrefabs = [parent => Square("Planet", 3f, parent).GameObject];
        });

        var background = new GameObject("Background");
        var tiles = new SpriteRenderer[3];
        // The spacing equals the tile height of 40, so the tiles sit at y = 0, 40 and 80 and join
        // without gaps.
        for (var i = 0; i < 3; i++)
        {
            tiles[i] = Square("Tile", 40f, background.Transform);
            tiles[i].Transform.LocalPosition = new Vector3(0f, 40f * i, 0f);
        }

        background.AddComponent<BackgroundController>(b =>
        {
            b._firstBatch = tiles[0];
            b._SecondBatch = tiles[1];
            b._thirdBath = tiles[2];
        });

        new GameObject("Parallax").AddComponent<ParallaxBackground>(p =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Layer i gets offset i and speed 0.2 * i on both axes: layer 0 has no speed of
                // its own, layer 3 has 0.6.
                p._elements.Add(new ParallaxBackground.Element
                {
                    Transform = Square("Layer", 20f, null).Transform,
                    InitialOffset = new Vector2(0f, i),
                    MoveSpeed = new Vector2(0.2f * i, 0.2f * i),
                });
            }
        });

        // The frames are four distinct Sprite objects over one texture, so an animator really
        // changes sprite when it advances.
        Sprite[] frames = [sprite, Sprite.Create(Texture2D.WhitePixel, 2f), Sprite.Create(Texture2D.WhitePixel, 3f), Sprite.Create(Texture2D.WhitePixel, 4f)];
        for (var i = 0; i < 8; i++)
        {
            var renderer = Square("Figure", 1f, null);
            renderer.GameObject.AddComponent<CustomAnimator>(a =>
            {
                a._renderer = renderer;
                a._sprites = frames;
            });
        }

        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(ship, false));
        OrvaneEventBus.Post(new SpaceShipStartedFlyingEvent());
        // Twenty taps bring the effects to the load named in the summary; fewer would measure a
        // lighter scene.
        for (var i = 0; i < 20; i++)
        {
            OrvaneEventBus.Post(new TapSuccesEvent());
        }
    }
}
