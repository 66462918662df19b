/*
 * Checks the speed lines and planets a SpeedEffectManager adds for each successful tap: their
 * number, falling speed, starting place, recycling and fading. The constructor sets up a camera, a
 * manager with one template of each kind and an announced rocket; a test then posts the
 * started-flying record, since taps before it add nothing. Sprites appear while a tap record is
 * being handled, whereas falling and fading need host frames. The last tests compare sprites made
 * at each tap with spares made ahead, mostly through Flight, which runs a manager of its own and
 * writes down the outcome as text.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class SpeedEffectManagerTests : IDisposable
{
    /// <summary>
    /// Length of one host frame at 60 a second; a distance fallen in one frame divided by it gives
    /// units per second, so it has to match the host's rate.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly PresentationScope _scope = new();
    private readonly Camera _camera;
    private readonly SpeedEffectManager _manager;

    public SpeedEffectManagerTests()
    {
        _camera = PresentationScope.MainCamera();
        _manager = new GameObject("SpeedEffects").AddComponent<SpeedEffectManager>(m =>
        {
            m._speedLines = [Template("Line")];
            m._planetsPrefabs = [Template("Planet")];
        });
        // Posted after the manager is made, because a manager that is not yet listening would miss
        // the rocket.
        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(), false));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Gives a factory, not a sprite: each call makes a new square under the parent it is handed.
    /// </summary>
    private static Func<Transform?, GameObject> Template(string name) =>
        parent => PresentationFixtures.Square(name, 1f, parent).GameObject;

    private static void Post(object record) => OrvaneEventBus.Post(record);

    private static void Taps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Post(new TapSuccesEvent());
        }
    }

    /// <summary>
    /// Read from the camera at each use, so both edges follow it; with the camera at height 0 they
    /// are -5 and 5.
    /// </summary>
    private float Bottom => _camera.ViewportToWorldPoint(new Vector3(0.5f, 0f, 0f)).Y;

    private float Top => _camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 0f)).Y;

    /// <summary>How far (world units per second) each sprite of <paramref name="sprites"/> fell in one frame.</summary>
    private float[] FallSpeeds(IReadOnlyList<SpeedObject> sprites)
    {
        // The heights are copied into an array before the frame runs; a lazy query would read them
        // afterwards and every speed would come out as zero. A sprite recycled in that frame would
        // give a negative speed, so this suits sprites still on their way down.
        var before = sprites.Select(s => s.SpriteRenderer.Transform.Position.Y).ToArray();
        _scope.Host.RunFrame();
        return sprites.Select((s, i) => (before[i] - s.SpriteRenderer.Transform.Position.Y) / Step).ToArray();
    }

    [Fact]
    public void Taps_before_lift_off_or_after_the_end_add_nothing()
    {
        Taps(2);
        Assert.Empty(_manager.ActiveSpeedLines);
        Assert.Equal(0, _manager.TapCount);

        Post(new SpaceShipStartedFlyingEvent());
        Taps(1);
        // The end camera stops new taps from counting but leaves the sprites already made in the
        // list, hence two lines and one tap.
        Post(new EnableEndCameraEvent());
        Taps(2);

        Assert.Equal(2, _manager.ActiveSpeedLines.Count);
        Assert.Equal(1, _manager.TapCount);
    }

    [Fact]
    public void Each_line_falls_faster_than_every_moving_line_before_it()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(5);

        // Tap n makes two lines with a speed of n each, and a line falls at 5 plus the sum so far:
        // 5 + 1 = 6, 6 + 1 = 7, 7 + 2 = 9, 9 + 2 = 11.
        var speeds = FallSpeeds(_manager.ActiveSpeedLines);

        // Base 5, each line adding its own speed (the tap that made it): the fifth pair falls at 30 and 35.
        float[] expected = [6, 7, 9, 11, 14, 17, 21, 25, 30, 35];
        Assert.Equal(expected.Length, speeds.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Dividing by a sixtieth multiplies the rounding error of the positions by 60, so the
            // speeds are compared with a margin.
            Assert.True(MathF.Abs(expected[i] - speeds[i]) < 0.01f, $"line {i} fell at {speeds[i]}, expected {expected[i]}");
        }

        // Planets keep a running sum apart from the lines: the first falls at 5 + 1 and each later
        // one is 1 faster, whatever the lines have reached.
        var planetSpeeds = FallSpeeds(_manager.ActiveSpeedObjects);
        Assert.Equal([6f, 7f, 8f, 9f, 10f], planetSpeeds.Select(s => MathF.Round(s, 2)));
    }

    [Fact]
    public void Lines_come_per_tap_and_planets_stop_at_the_cap()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(6);

        // Six taps give 6 × 2 = 12 lines, while the planets stop at five.
        Assert.Equal(12, _manager.ActiveSpeedLines.Count);
        Assert.Equal(5, _manager.ActiveSpeedObjects.Count);
        Assert.All(_manager.ActiveSpeedObjects, p => Assert.Equal(SpeedEffectManager.BackSortingOrder, p.SpriteRenderer.SortingOrder));
        // A line may be drawn behind or in front, so either order passes; a planet is only ever
        // expected at the back.
        Assert.All(_manager.ActiveSpeedLines, l => Assert.Contains(l.SpriteRenderer.SortingOrder, new[] { SpeedEffectManager.BackSortingOrder, SpeedEffectManager.FrontSortingOrder }));
        Assert.All(_manager.ActiveSpeedLines, l =>
        {
            Assert.Same(_manager.Transform, l.SpriteRenderer.Transform.Parent);
            Assert.InRange(l.SpriteRenderer.Transform.LocalScale.Y, 0.5f, 1f);
        });
    }

    [Fact]
    public void New_sprites_start_above_the_view_across_its_middle()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(6);

        // New sprites keep to the middle 80 percent of the view's width. Their places are read
        // without running a frame, so none has fallen yet.
        var left = _camera.ViewportToWorldPoint(new Vector3(0.1f, 1f, 0f)).X;
        var right = _camera.ViewportToWorldPoint(new Vector3(0.9f, 1f, 0f)).X;
        foreach (var sprite in _manager.ActiveSpeedLines.Concat(_manager.ActiveSpeedObjects))
        {
            var renderer = sprite.SpriteRenderer;
            var position = renderer.Transform.Position;
            Assert.InRange(position.X, left, right);
            // Takes half the sprite's height off its distance to the top edge, so the value is the
            // gap under the sprite, from 0 to 149 units. The bounds already include its random
            // scale: at 0.5 the half height is 0.25.
            Assert.InRange(position.Y - Top - (renderer.Bounds.Size.Y / 2f), -0.0001f, 149.0001f);
            Assert.Equal(0f, position.Z);
        }
    }

    [Fact]
    public void A_sprite_whose_top_touches_the_bottom_edge_goes_back_above_the_view()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(1);
        var lines = _manager.ActiveSpeedLines;
        foreach (var line in lines)
        {
            // New lines get a random scale; setting it to 1 makes the half height exactly 0.5, on
            // which the two positions below rest.
            line.SpriteRenderer.Transform.LocalScale = Vector3.One;
        }

        var touching = lines[0].SpriteRenderer.Transform;
        var above = lines[1].SpriteRenderer.Transform;
        touching.Position = new Vector3(0f, Bottom - 0.5f, 0f);
        // The top of this line is 0.01 above the bottom edge, so it must not be recycled. Its fall
        // in one frame is 0.1, so the test also requires the check to use the place it had before
        // the fall.
        above.Position = new Vector3(0f, Bottom - 0.49f, 0f);

        _scope.Host.RunFrame();

        Assert.True(touching.Position.Y > Top, "the touching line is back above the view");

        // The recycled line adds nothing to the running speed: the next one falls at 5 + 1.
        var fell = (Bottom - 0.49f - above.Position.Y) / Step;
        // Had the first line been counted, this one would have fallen at 7.
        Assert.True(MathF.Abs(fell - 6f) < 0.01f, $"fell at {fell}");
    }

    [Fact]
    public void The_manager_rides_on_the_rocket_while_flying()
    {
        var ship = PresentationFixtures.Rocket(new Vector3(2f, 30f, 0f));
        // This rocket takes the place of the one announced in the constructor, which stands at the
        // origin; the manager has to follow the newer one.
        Post(new SpaceShipInstantiatedEvent(ship, false));
        Post(new SpaceShipStartedFlyingEvent());

        _scope.Host.RunFrame();

        Assert.Equal(new Vector3(2f, 30f, 0f), _manager.Transform.Position);
    }

    [Fact]
    public void At_the_last_module_lines_and_planets_fade_out_in_a_second()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(2);

        Post(new SpaceShipLastModuleEvent());
        _scope.Host.RunSeconds(0.5);
        Assert.All(_manager.ActiveSpeedObjects, p => Assert.InRange(p.SpriteRenderer.Color.A, 0.01f, 0.99f));
        // In all 1.1 s have passed, just over the one-second fade. Faded sprites stay in both
        // lists, which is why they can still be checked there.
        _scope.Host.RunSeconds(0.6);

        Assert.All(_manager.ActiveSpeedLines.Concat(_manager.ActiveSpeedObjects), s => Assert.Equal(0f, s.SpriteRenderer.Color.A));
    }

    [Fact]
    public void The_end_camera_during_the_last_modules_fade_leaves_the_lines_clear_not_black()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(2);
        Post(new SpaceShipLastModuleEvent());
        _scope.Host.RunSeconds(0.3);

        Post(new EnableEndCameraEvent());
        _scope.Host.RunSeconds(0.2);

        Assert.All(_manager.ActiveSpeedLines, l => Assert.Equal(Color.Clear, l.SpriteRenderer.Color));
        // The first fade had 0.5 s left when the colours were checked. Waiting a full second
        // outlasts it, so a late write from that fade would show up here.
        _scope.Host.RunSeconds(1);
        Assert.All(_manager.ActiveSpeedLines, l => Assert.Equal(Color.Clear, l.SpriteRenderer.Color));
    }

    [Fact]
    public void A_destroyed_rocket_stops_the_streams_at_once_and_only_the_lines_fade()
    {
        Post(new SpaceShipStartedFlyingEvent());
        Taps(2);
        var line = _manager.ActiveSpeedLines[0].SpriteRenderer;
        var planet = _manager.ActiveSpeedObjects[0].SpriteRenderer;
        var lineY = line.Transform.Position.Y;

        // The lines clear within 0.2 s, much sooner than at the last module, and stop where they
        // were; the planets keep their full colour.
        Post(new SpaceShipDestroyedEvent());
        _scope.Host.RunSeconds(0.2);

        Assert.False(_manager.Moving);
        Assert.Equal(lineY, line.Transform.Position.Y);
        Assert.Equal(Color.Clear, line.Color);
        Assert.Equal(1f, planet.Color.A);
    }

    [Fact]
    public void Without_line_templates_taps_are_reported_once_and_planets_still_come()
    {
        // Emptied after the manager was built, so the gap is met at the taps: three of them give
        // one error naming the field, and the planets carry on without the lines.
        _manager._speedLines = [];
        Post(new SpaceShipStartedFlyingEvent());

        Taps(3);

        Assert.Empty(_manager.ActiveSpeedLines);
        Assert.Equal(3, _manager.ActiveSpeedObjects.Count);
        Assert.Single(_scope.Errors, e => e.Contains("_speedLines", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes one target per expected tap. A manager that is listening when this arrives uses it to
    /// prepare its spares.
    /// </summary>
    private static UpdateTapDataEvent Targets(int count) =>
        new(Enumerable.Range(0, count).Select(i => new TapInputData(0, 0.5f, i, 1f)).ToList());

    /// <summary>A fresh manager with three line templates flies <paramref name="taps"/> taps; what the player would see.</summary>
    // Templates that make the same plain sprite but for its picture, as the game's are.
    private static Func<Transform?, GameObject> Pictured(string name, Sprite picture) => parent =>
    {
        // The picture is swapped after the square is made, so templates given the same name differ
        // in nothing else.
        var made = PresentationFixtures.Square(name, 1f, parent);
        made.Sprite = picture;
        return made.GameObject;
    };

    /// <summary>
    /// Flies one manager and describes what it shows, one text per sprite, then the visible
    /// children, then the number of spares. Callers rely on the spares entry being last, to leave
    /// it out when they compare two flights. When pictures are given there must be five: three for
    /// the lines and two for the planets.
    /// </summary>
    private List<string> Flight(bool sparesFirst, int taps, List<Sprite>? pictures = null)
    {
        // The rocket hears the targets either way; only a manager already listening makes spares.
        var rocket = PresentationFixtures.Rocket();
        if (!sparesFirst)
        {
            // Here the targets go out before the manager exists, so it has no spares and makes
            // each sprite at its tap.
            GameRandom.InitState(77);
            Post(Targets(taps));
        }

        var manager = new GameObject("SpeedEffects").AddComponent<SpeedEffectManager>(m =>
        {
            if (pictures == null)
            {
                m._speedLines = [Template("Line A"), Template("Line B"), Template("Line C")];
                m._planetsPrefabs = [Template("Planet A"), Template("Planet B")];
            }
            else
            {
                m._speedLines = [Pictured("Line", pictures[0]), Pictured("Line", pictures[1]), Pictured("Line", pictures[2])];
                m._planetsPrefabs = [Pictured("Planet", pictures[3]), Pictured("Planet", pictures[4])];
            }
        });
        Post(new SpaceShipInstantiatedEvent(rocket, false));
        if (sparesFirst)
        {
            // The same seed is set just before the targets in both modes. A random draw taken
            // while making spares would shift the later ones and show as a difference between the
            // flights.
            GameRandom.InitState(77);
            Post(Targets(taps));
        }

        Post(new SpaceShipStartedFlyingEvent());
        Taps(taps);
        _scope.Host.RunFrame();

        var seen = new List<string>();
        foreach (var sprite in manager.ActiveSpeedLines.Concat(manager.ActiveSpeedObjects))
        {
            var r = sprite.SpriteRenderer;
            // Without pictures the text says -1 in either mode, so this part cannot make two such
            // flights differ.
            var picture = pictures?.IndexOf(r.Sprite!) ?? -1;
            seen.Add($"{r.GameObject.Name} picture {picture} order {r.SortingOrder} at {r.Transform.Position} scale {r.Transform.LocalScale} shown {r.GameObject.ActiveInHierarchy}");
        }

        // Shown sprites keep the order they were made in among the manager's children.
        var shown = new List<string>();
        for (var i = 0; i < manager.Transform.ChildCount; i++)
        {
            var child = manager.Transform.GetChild(i).GameObject;
            // A spare waits as a switched-off child of the manager, so the children that are on
            // are the shown sprites and the rest are counted as spares.
            if (child.ActiveSelf)
            {
                shown.Add(child.Name);
            }
        }

        seen.Add("children: " + string.Join(", ", shown));
        seen.Add("spares: " + (manager.Transform.ChildCount - shown.Count));
        // Switched off so that this manager takes no part in the next flight of the same test.
        manager.GameObject.SetActive(false);
        return seen;
    }

    [Fact]
    public void Spares_made_when_the_targets_arrive_show_the_same_flight_as_sprites_made_at_each_tap()
    {
        // The manager from the constructor would otherwise answer the same taps and draw from the
        // same random numbers as the one in Flight.
        _manager.GameObject.SetActive(false);

        var madeAtTaps = Flight(sparesFirst: false, taps: 7);
        var fromSpares = Flight(sparesFirst: true, taps: 7);

        Assert.Equal(madeAtTaps[..^1], fromSpares[..^1]);
        // Seven taps give 14 lines and 5 planets, and the two summary entries make 21. The
        // templates have different names here, so spares are made for each one and some are left
        // over.
        Assert.Equal(14 + 5 + 2, fromSpares.Count);
        Assert.Equal("spares: 0", madeAtTaps[^1]);
        Assert.NotEqual("spares: 0", fromSpares[^1]);
    }

    // Templates alike but for their picture share their spares: the flight looks the same, each sprite
    // with its own template's picture, from as many spares as it shows rather than that many per template.
    [Fact]
    public void Templates_alike_but_for_their_picture_share_spares_and_each_sprite_keeps_its_picture()
    {
        _manager.GameObject.SetActive(false);
        var pictures = Enumerable.Range(0, 5).Select(_ => Sprite.Create(Texture2D.WhitePixel, 1f)).ToList();

        var madeAtTaps = Flight(sparesFirst: false, taps: 7, pictures);
        var fromSpares = Flight(sparesFirst: true, taps: 7, pictures);

        Assert.Equal(madeAtTaps[..^1], fromSpares[..^1]);
        // The third word of a line's text is its picture number, so this makes sure all three line
        // pictures appear in the flight; a sharing mistake would then be visible.
        Assert.Equal(3, madeAtTaps.Where(l => l.StartsWith("Line", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]).Distinct().Count());
        // Shared spares are made in exactly the number shown, so none is left.
        Assert.Equal("spares: 0", fromSpares[^1]);
    }

    [Fact]
    public void A_tap_with_spares_ready_allocates_nothing()
    {
        Post(Targets(6));
        Post(new SpaceShipStartedFlyingEvent());
        // Made once and posted again each time, so that creating the record does not count in the
        // measurement.
        object tap = new TapSuccesEvent();

        // The first taps warm the engine's own lists up; the one after them is measured.
        for (var i = 0; i < 3; i++)
        {
            OrvaneEventBus.Post(tap);
            _scope.Host.RunFrames(2);
        }

        // Counts only what this thread allocates, and nothing but the single post stands between
        // the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        OrvaneEventBus.Post(tap);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three warming taps and the measured one make 8 lines and 4 planets. That is below the
        // cap of five planets, so the measured tap really had a planet to bring out as well.
        Assert.Equal(8, _manager.ActiveSpeedLines.Count);
        Assert.Equal(4, _manager.ActiveSpeedObjects.Count);
    }
}
