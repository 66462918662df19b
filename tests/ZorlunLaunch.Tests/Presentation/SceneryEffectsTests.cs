/*
 * Checks the scenery around a launch: stacked sky tiles, parallax layers, clock-driven sprite
 * animation, launch smoke and the holder of the current rocket. A test builds its components
 * inside a PresentationScope, posts records on the static event bus, and steps the headless host
 * by frames or seconds before it reads positions, sprites and colours. Components have to exist
 * before a record is posted, or they would not hear it. xUnit makes a new instance of the class
 * for each test case, so each one gets its own scope and Dispose closes it.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class SceneryEffectsTests : IDisposable
{
    private const float TileHeight = 30f;

    private readonly PresentationScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static void Post(object record) => OrvaneEventBus.Post(record);

    /// <summary>
    /// Stacks three square tiles edge to edge: with height 30 their centres stand at 0, 30 and 60.
    /// The parent stays at the origin, so these local heights are world heights too until the
    /// controller moves something.
    /// </summary>
    private static (BackgroundController Controller, SpriteRenderer First, SpriteRenderer Second, SpriteRenderer Third) Background(Sprite? recycled = null, float tileHeight = TileHeight)
    {
        var go = new GameObject("Background");
        var first = PresentationFixtures.Square("Pad", tileHeight, go.Transform);
        var second = PresentationFixtures.Square("Sky", tileHeight, go.Transform);
        var third = PresentationFixtures.Square("Space", tileHeight, go.Transform);
        second.Transform.LocalPosition = new Vector3(0f, tileHeight, 0f);
        third.Transform.LocalPosition = new Vector3(0f, 2 * tileHeight, 0f);
        var controller = go.AddComponent<BackgroundController>(b =>
        {
            b._firstBatch = first;
            b._SecondBatch = second;
            b._thirdBath = third;
            b._recycledSprite = recycled;
        });
        return (controller, first, second, third);
    }

    [Fact]
    public void The_sky_climbs_at_half_the_rockets_climb()
    {
        var (controller, _, _, _) = Background();
        var ship = PresentationFixtures.Rocket(new Vector3(0f, -40f, 0f));
        Post(new SpaceShipInstantiatedEvent(ship, false));
        // The first frame only takes the rocket's height as the starting point, so standing at -40
        // moves nothing. The climb from -40 to -36 is 4 units and lifts the sky by 2.
        _scope.Host.RunFrame();
        Assert.Equal(0f, controller.Transform.Position.Y);

        ship.Transform.Position = new Vector3(0f, -36f, 0f);
        _scope.Host.RunFrame();
        Assert.Equal(2f, controller.Transform.Position.Y);

        // A frame without any climb must add nothing, which shows that the sky follows the change
        // since the last frame and not the total height again.
        _scope.Host.RunFrame();
        Assert.Equal(2f, controller.Transform.Position.Y);
    }

    [Fact]
    public void A_rocket_announced_before_it_stands_on_its_pad_does_not_move_the_sky()
    {
        // A later menu builds the rocket at its template's place and stands it on the pad right after
        // announcing it, within the same frame.
        var (controller, _, _, _) = Background();
        // Were the height at the announcement taken as the starting point, the step from 0 to 3.5
        // would count as a climb and lift the sky by 1.75. The second frame shows that it is not
        // made up for later either.
        var ship = PresentationFixtures.Rocket(Vector3.Zero);
        Post(new SpaceShipInstantiatedEvent(ship, false));
        ship.Transform.Position = new Vector3(0f, 3.5f, 0f);

        _scope.Host.RunFrame();
        _scope.Host.RunFrame();

        Assert.Equal(0f, controller.Transform.Position.Y);
    }

    /// <summary>
    /// A tile moves when the rocket is within 10 units of the tile after it, the limit included:
    /// from the second tile at 30, heights 40 and 20 are in reach and 40.01 is not. The first tile
    /// then goes to 60 + 30 = 90. With short tiles at 0, 10 and 20 and the rocket at 15, the first
    /// goes to 30, then the second to 30 + 10 = 40; the third stays, because the first now stands
    /// 15 units away.
    /// </summary>
    [Theory]
    [InlineData("near the second tile", TileHeight, 40f, 90f, 30f, 60f)]
    [InlineData("at the edge of reach of the second tile", TileHeight, 20f, 90f, 30f, 60f)]
    [InlineData("just out of reach of the second tile", TileHeight, 40.01f, 0f, 30f, 60f)]
    [InlineData("near the third tile only: the second already stands above the first", TileHeight, 65f, 0f, 30f, 60f)]
    [InlineData("short tiles: the second goes above the first that moved this same frame", 10f, 15f, 30f, 40f, 20f)]
    public void A_tile_goes_on_top_when_the_rocket_nears_the_tile_after_it(string where, float height, float shipY, float firstY, float secondY, float thirdY)
    {
        var (_, first, second, third) = Background(tileHeight: height);

        // Standing still at that height: no drift, only the checks.
        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(new Vector3(0f, shipY, 0f)), false));
        _scope.Host.RunFrame();

        // One comparison of all three heights lets the message name the case and show the whole
        // stack when it fails.
        Assert.True(
            (first.Transform.Position.Y, second.Transform.Position.Y, third.Transform.Position.Y) == (firstY, secondY, thirdY),
            $"{where}: tiles at {first.Transform.Position.Y}, {second.Transform.Position.Y}, {third.Transform.Position.Y}");
    }

    [Fact]
    public void A_tile_moved_on_top_can_take_the_deep_space_picture()
    {
        var space = Sprite.Create(Texture2D.WhitePixel, 1f);
        var (_, first, second, _) = Background(space);
        var sky = second.Sprite;

        // At 32 the rocket is 2 units from the second tile but 28 from the third, so only the
        // first tile moves and only it takes the new sprite.
        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(new Vector3(0f, 32f, 0f)), false));
        _scope.Host.RunFrame();

        Assert.Same(space, first.Sprite);
        Assert.Same(sky, second.Sprite);
    }

    [Fact]
    public void Parallax_layers_follow_the_camera_at_their_own_rates_in_the_same_frame()
    {
        var camera = PresentationScope.MainCamera();
        var far = new GameObject("Stars").Transform;
        var near = new GameObject("Clouds").Transform;
        new GameObject("Parallax").AddComponent<ParallaxBackground>(p => p._elements =
        [
            new ParallaxBackground.Element { Transform = far, InitialOffset = new Vector2(1f, 2f), MoveSpeed = new Vector2(0.9f, 0.8f) },
            new ParallaxBackground.Element { Transform = near, InitialOffset = Vector2.Zero, MoveSpeed = new Vector2(0f, 0.1f) },
        ]);
        // Each layer stands at its offset plus the camera's position times its own rate: 1 + 10 ×
        // 0.9 = 10 and 2 + 20 × 0.8 = 18 for the stars, 20 × 0.1 = 2 for the clouds. The camera's
        // depth of -10 does not reach the layers.
        camera.Transform.Position = new Vector3(10f, 20f, -10f);

        _scope.Host.RunFrame();

        Assert.Equal(new Vector3(10f, 18f, 0f), far.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), near.LocalPosition);
    }

    /// <summary>
    /// The index is the whole number of frames elapsed, wrapped by the frame count: 12.75 s at 10 a
    /// second is frame 127, and 127 modulo 4 is 3. A rate of zero stays on frame 0 instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10, 4, 0)]
    [InlineData(0.099, 10, 4, 0)]
    [InlineData(0.1, 10, 4, 1)]
    [InlineData(0.35, 10, 4, 3)]
    [InlineData(0.4, 10, 4, 0)]
    [InlineData(12.75, 10, 4, 3)]
    [InlineData(5.0, 0, 4, 0)]
    [InlineData(0.5, 10, 1, 0)]
    public void The_frame_shown_comes_from_the_game_clock(double seconds, int framesPerSecond, int frames, int expected) =>
        Assert.Equal(expected, CustomAnimator.FrameIndex(seconds, framesPerSecond, frames));

    [Fact]
    public void Animators_started_at_different_times_run_in_step_and_empty_ones_leave_the_sprite()
    {
        Sprite[] frames = [Frame("a"), Frame("b"), Frame("c")];
        var early = Animator(frames);
        _scope.Host.RunFrames(7);
        var late = Animator(frames);
        var empty = Animator([]);
        var none = Animator(null);
        var before = empty._renderer!.Sprite;
        var noneBefore = none._renderer!.Sprite;

        _scope.Host.RunFrames(5);

        Assert.Same(early._renderer!.Sprite, late._renderer!.Sprite);
        // The helper sets no frame rate, so the 10 used here has to match the rate the component
        // starts with. The index is worked out from the clock, since the late animator has run for
        // fewer frames than the early one.
        Assert.Same(frames[CustomAnimator.FrameIndex(Time.TimeSinceStartAsDouble, 10, 3)], early._renderer.Sprite);
        Assert.Same(before, empty._renderer.Sprite);
        Assert.Same(noneBefore, none._renderer.Sprite);
        Assert.Empty(_scope.Errors);

        // With a single sprite the index is 0 whatever the clock says, so the new picture must be
        // there after one frame.
        late.UpdateSprites([Frame("z")]);
        _scope.Host.RunFrame();
        Assert.Equal("z", late._renderer.Sprite!.Name);
    }

    private static Sprite Frame(string name) => Sprite.Create(Texture2D.WhitePixel, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f, name);

    private static CustomAnimator Animator(Sprite[]? frames)
    {
        // The square brings a sprite of its own, which is what an animator with an empty or null
        // array has to leave in place.
        var renderer = PresentationFixtures.Square("Figure");
        return renderer.GameObject.AddComponent<CustomAnimator>(a =>
        {
            a._renderer = renderer;
            a._sprites = frames;
        });
    }

    [Fact]
    public void Smoke_puffs_at_the_countdown_fills_out_after_the_delay_and_fades_at_lift_off()
    {
        var start = new GameObject("Puff");
        start.SetActive(false);
        var full = PresentationFixtures.Square("Cloud");
        full.GameObject.SetActive(false);
        new GameObject("Smoke").AddComponent<SmokeEffect>(s =>
        {
            s._startsmokePrefab = [start];
            s._smokePrefab = [full.GameObject];
            s._delay = 0.5f;
        });

        // The puff is checked straight after posting, with no frame run in between, so it must be
        // switched on while the record is handled.
        Post(new CountDownStartEvent());
        Assert.True(start.ActiveSelf);
        _scope.Host.RunSeconds(0.45);
        Assert.True(start.ActiveSelf);
        Assert.False(full.GameObject.ActiveSelf);

        // Together the two waits make 0.55 s, one check just short of the 0.5 s delay and one just
        // past it; at that point the puff gives way to the full cloud.
        _scope.Host.RunSeconds(0.1);
        Assert.False(start.ActiveSelf);
        Assert.True(full.GameObject.ActiveSelf);

        Post(new SpaceShipActivateShipEvent());
        _scope.Host.RunSeconds(0.5);
        Assert.InRange(full.Color.A, 0.01f, 0.99f);
        Assert.True(full.GameObject.ActiveSelf);
        // The fade takes about a second: after 0.5 s the cloud is partly clear and still switched
        // on, after 1.05 s it is fully clear and switched off.
        _scope.Host.RunSeconds(0.55);
        Assert.Equal(0f, full.Color.A);
        Assert.False(full.GameObject.ActiveSelf);
    }

    [Fact]
    public void Special_effects_keep_the_last_rocket_and_ignore_its_destruction()
    {
        var effects = new GameObject("Effects").AddComponent<SpecialEffects>();
        var first = PresentationFixtures.Rocket();
        var second = PresentationFixtures.Rocket();

        Post(new SpaceShipInstantiatedEvent(first, false));
        Post(new SpaceShipInstantiatedEvent(second, false));
        // The rocket announced last stays referenced after the destruction record, so readers of
        // SpaceShip may still get it then.
        Post(new SpaceShipDestroyedEvent());

        Assert.Same(second, effects.SpaceShip);
    }
}
