/*
 * Plays the boarding walk on a host whose clock the tests move by hand, and checks where the
 * gangway and the character stand at chosen moments. The constructor builds the scene, adds the
 * component and only then announces the rocket, because a component that has heard of no rocket
 * skips the walk. The tests post a walk request, let time pass or interrupt the walk, and count
 * completions through the recorder. Expected gangway positions come from live transforms through
 * Direction and GangwayEnd.
 */
using System.Numerics;
using System.Reflection;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class WalkIntoRocketAnimationTests : IDisposable
{
    private readonly PresentationScope _scope = new();
    private readonly PresentationRecorder _recorder = new();
    private readonly SpaceShip _ship;
    private readonly WalkIntoRocketAnimation _walk;
    private readonly Transform _gangway;
    private readonly Transform _character;
    private readonly Transform _start;
    private readonly Transform _end;
    private readonly GameObject _figure;

    public WalkIntoRocketAnimationTests()
    {
        // The pad's character figure, as the player controller holds it (kept inactive: no pad logic here).
        var controllerObject = new GameObject("PlayerController");
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<PlayerController>();
        _figure = new GameObject("Figure");
        _figure.Transform.Position = new Vector3(4f, 0f, 0f);
        // The field is private, so it is set by name. Renaming it still compiles, but GetField
        // then returns null and the constructor throws, which fails the whole class.
        typeof(PlayerController).GetField("_zorlun", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(controller, _figure);

        _ship = PresentationFixtures.Rocket();
        var walkway = new GameObject("Walkway");
        _start = Child(walkway, "WalkStart", new Vector3(-6f, 0f, 0f));
        _end = Child(walkway, "WalkEnd", new Vector3(-3f, 2f, 0f));
        _character = Child(walkway, "Walker", new Vector3(-6f, 0f, 0f));
        _character.GameObject.SetActive(false);
        _gangway = new GameObject("Gangway").Transform;

        // Added up, these times give the milestones: gangway leaves at 0.5 s and reaches the door
        // at 1.5, character leaves at 1.75, arrives at 2.75 and is hidden at 3.0, gangway is back
        // out at 4.0. The run lengths in the tests are picked around these sums, so a changed
        // value shifts the later checks.
        _walk = new GameObject("Boarding").AddComponent<WalkIntoRocketAnimation>(w =>
        {
            w._startDelay = 0.5f;
            w._kladakAnimationTime = 1f;
            w._characterStartAnimationDelay = 0.25f;
            w._animationTime = 1f;
            w._waitToDisableCharacter = 0.25f;
            w._kladka = _gangway;
            w._character = _character;
            w._startPosition = _start;
            w._endPosition = _end;
        });
        OrvaneEventBus.Post(new SpaceShipInstantiatedEvent(_ship, false));
    }

    public void Dispose()
    {
        _recorder.Dispose();
        _scope.Dispose();
    }

    private static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// From foot to door is (3, 2, 0), so the unit vector is about (0.83, 0.55, 0). The gangway's
    /// slide of 10 units therefore starts about 8.3 to the left of the door position and 5.5 below
    /// it.
    /// </summary>
    private Vector3 Direction => Vector3.Normalize(_end.Position - _start.Position);

    /// <summary>
    /// Read afresh from the rocket on each use, so the value moves when the rocket does.
    /// </summary>
    private Vector3 GangwayEnd => _ship.GetCockPitEdge().Position + new Vector3(-3f, -1f, 0f);

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: {actual}, expected {expected}");

    private int Completions => _recorder.Count<WalkInToCockpitAnimationCompletedEvent>();

    [Fact]
    public void The_gangway_slides_in_the_character_walks_up_and_the_gangway_slides_away()
    {
        Assert.False(_gangway.GameObject.ActiveSelf);
        var end = GangwayEnd;
        var start = end - (10f * Direction);
        bool? gangwayShownAtCompletion = null;
        // Other events yield null and leave the variable open; the first completion fills it, and
        // ??= then keeps that value. Without a completion it stays null and the later Assert.True
        // fails.
        _recorder.OnRecord = r => gangwayShownAtCompletion ??= r is WalkInToCockpitAnimationCompletedEvent ? _gangway.GameObject.ActiveSelf : null;

        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());
        AssertNear(start, _gangway.Position, "gangway before the slide");
        Assert.True(_character.GameObject.ActiveSelf);
        Assert.Same(_character, _figure.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), _figure.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), _figure.Transform.LocalPosition);

        // Still inside the 0.5 s start delay: the gangway is already placed but not yet shown.
        _scope.Host.RunSeconds(0.4);
        Assert.False(_gangway.GameObject.ActiveSelf);

        // Now at 1.65 s, between the gangway's arrival at 1.5 and the character's start at 1.75.
        _scope.Host.RunSeconds(1.25);
        Assert.True(_gangway.GameObject.ActiveSelf);
        AssertNear(end, _gangway.Position, "gangway at the door");
        AssertNear(_start.LocalPosition, _character.LocalPosition, "character waiting at the foot");

        // Now at 2.85 s, after the arrival at 2.75 but before the character is hidden at 3.0.
        _scope.Host.RunSeconds(1.2);
        AssertNear(_end.LocalPosition, _character.LocalPosition, "character at the door");
        Assert.True(_character.GameObject.ActiveSelf);

        _scope.Host.RunSeconds(0.3);
        Assert.False(_character.GameObject.ActiveSelf);
        Assert.True(_gangway.GameObject.ActiveSelf);
        Assert.Equal(0, Completions);

        // Now at 4.2 s, just past the end of the gangway's slide out at 4.0.
        _scope.Host.RunSeconds(1.05);
        Assert.Equal(1, Completions);
        Assert.True(gangwayShownAtCompletion, "the completion comes before the gangway is put away");
        Assert.False(_gangway.GameObject.ActiveSelf);
        AssertNear(start, _gangway.Position, "gangway back out");
    }

    [Fact]
    public void The_gangway_leaves_from_where_the_door_is_when_the_walk_ends()
    {
        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());
        _scope.Host.RunSeconds(2);
        // At 2 s the gangway has finished sliding in, so only the way out can pick up the new door
        // position. A slide back to the old start would end 5 units too low.
        _ship.Transform.Position += new Vector3(0f, 5f, 0f);

        _scope.Host.RunUntil(() => Completions > 0, 300, "the completion");

        AssertNear(GangwayEnd - (10f * Direction), _gangway.Position, "gangway out from the moved door");
    }

    [Fact]
    public void A_walk_cut_short_still_completes_once_and_puts_everything_away()
    {
        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());
        _scope.Host.RunSeconds(1);

        // At 1 s the gangway is halfway in. Disabling must finish the walk within this call, as
        // the asserts follow without running a frame.
        _walk.Enabled = false;

        Assert.Equal(1, Completions);
        Assert.False(_character.GameObject.ActiveSelf);
        Assert.False(_gangway.GameObject.ActiveSelf);
        _scope.Host.RunSeconds(5);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void A_second_request_during_the_walk_joins_it()
    {
        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());
        _scope.Host.RunSeconds(1);
        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());

        // A parallel walk begun by the second request would end at 5 s, well before this run stops
        // at 7.
        _scope.Host.RunSeconds(6);

        Assert.Equal(1, Completions);
    }

    [Fact]
    public void Without_a_rocket_the_walk_is_skipped_with_an_error_and_the_launch_goes_on()
    {
        // Created after the constructor announced the rocket, so this component has never heard of
        // one.
        var lonely = new GameObject("Boarding2").AddComponent<WalkIntoRocketAnimation>(w =>
        {
            w._kladka = new GameObject("Gangway2").Transform;
            w._character = new GameObject("Walker2").Transform;
            w._startPosition = _start;
            w._endPosition = _end;
        });
        // Takes the walk that does know the rocket out of play. It is idle, so disabling it adds
        // no completion to the count.
        _walk.Enabled = false;

        OrvaneEventBus.Post(new WalkInToCockpitAnimationEvent());

        Assert.False(lonely.Running);
        Assert.Equal(1, Completions);
        Assert.Contains(_scope.Errors, e => e.Contains("no rocket to board", StringComparison.Ordinal));
    }
}
