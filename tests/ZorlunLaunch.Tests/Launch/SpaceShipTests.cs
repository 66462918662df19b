/*
 * Tests the rocket on its own, without a player controller: loading and releasing modules, speed,
 * flames, destruction, placing on the pad and the reaction to tap lists. Each test builds a rocket
 * through RocketBuilder, loads modules, acts on it directly or by posting to the bus, and then
 * checks its state, the recorded events or the log. Motion needs time, so those tests run the
 * scope's host for some seconds before they look. Module 0 sits right under the capsule and the
 * highest index is at the bottom, which is the one released first.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Launch;

public sealed class SpaceShipTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the scope is built before the recorder
    /// registers on the bus.
    /// </summary>
    private readonly LaunchScope _scope = new();
    private readonly Recorder _recorder = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Creation_collects_the_modules_in_order_and_puts_every_flame_out()
    {
        // The middle module has no flames, which shows that it is still collected and counted.
        var ship = Rocket(1, 0, 2);

        Assert.Equal(3, ship.ModulesCount);
        Assert.Equal(["Module0", "Module1", "Module2"], ship.Modules.Select(m => m.Name));
        Assert.Equal([1, 0, 2], ship.Modules.Select(m => m.Fires));
        Assert.All(ship.Modules, m => Assert.Equal(2, m.GetRenderes().Count)); // the halves, not the flames
        Assert.False(ship.MainModule!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Same(ship.Transform, ship.SpaceShipCenter.Parent);
    }

    /// <summary>
    /// The reported index is the load minus one, held between 0 and 2: a load of 2 gives 1, and 9
    /// gives 2. Loads of 0 and -3 also report 0, though nothing is attached, so the index alone
    /// can't tell an empty rocket from one with a single module.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false }, 0, 0)]
    [InlineData(-3, new[] { false, false, false }, 0, 0)]
    [InlineData(2, new[] { true, true, false }, 1, 2)]
    [InlineData(3, new[] { true, true, true }, 2, 3)]
    [InlineData(9, new[] { true, true, true }, 2, 3)] // more than it has: all of them
    public void LoadModules_shows_the_lowest_modules_in_use_and_stacks_them(int load, bool[] shown, int lastModule, int attached)
    {
        var ship = Rocket(1, 1, 1);
        // Drops what waking the rocket posted, so Single below sees only what the load caused.
        _recorder.Clear();

        ship.LoadModules(load);

        Assert.Equal(shown, ship.Modules.Select(m => m.GetRenderes().All(r => r.Enabled)));
        Assert.Equal(new SpaceShipUpdateMembersEvent(lastModule), _recorder.Single<SpaceShipUpdateMembersEvent>());
        Assert.Equal(attached, ship.AttachedModules);
    }

    [Fact]
    public void Releases_go_from_the_bottom_up_and_announce_the_last_module_once_the_stack_is_empty()
    {
        var ship = Rocket(1, 1, 1, 1);
        ship.LoadModules(4);
        _recorder.Clear();

        var results = new List<bool>();
        var rounds = new List<List<string>>();
        // Five rounds for four modules: the fifth finds an empty stack, returns false and posts
        // only the last-module event.
        for (var r = 0; r < 5; r++)
        {
            results.Add(ship.ReleasLastModule());
            rounds.Add(_recorder.Names);
            _recorder.Clear();
        }

        Assert.Equal([true, true, true, true, false], results);
        Assert.Equal(["SpaceShipUpdateMembersEvent", "SpaceShipModuleRealesedEvent"], rounds[0]);
        Assert.Equal(["SpaceShipLastModuleEvent", "SpaceShipUpdateMembersEvent", "SpaceShipModuleRealesedEvent"], rounds[3]);
        Assert.Equal(["SpaceShipLastModuleEvent"], rounds[4]);
        Assert.True(ship.MainModule!.Transform.GetChild(0).GameObject.ActiveSelf); // the capsule's own flame
    }

    [Fact]
    public void Each_release_names_the_module_now_on_top()
    {
        var ship = Rocket(1, 1, 1, 1);
        ship.LoadModules(4);
        Assert.Equal(3, _recorder.All<SpaceShipUpdateMembersEvent>().Last().LastModule);
        _recorder.Clear();

        for (var r = 0; r < 4; r++)
        {
            ship.ReleasLastModule();
        }

        // Loading 4 reported 3. The releases then leave 3, 2, 1 and 0 modules, and the last two
        // cases both report 0.
        Assert.Equal([2, 1, 0, 0], _recorder.All<SpaceShipUpdateMembersEvent>().Select(e => e.LastModule));
    }

    [Fact]
    public void A_released_module_leaves_its_parts_behind_in_the_world_sliding_apart()
    {
        var ship = Rocket(1, 1);
        ship.LoadModules(2);
        var bottom = ship.Modules[1];
        var left = bottom.GetRenderes()[0].Transform;
        var right = bottom.GetRenderes()[1].Transform;
        var leftAt = left.Position;

        ship.ReleasLastModule();
        // The rocket now climbs, so a part still attached to it would rise too; the unchanged
        // height below proves that it was detached.
        ship.Engine!.Moving = true;
        // One second is longer than the half second the slide takes, so the parts have come to
        // rest.
        _scope.Host.RunSeconds(1);

        Assert.Null(left.Parent);
        Assert.Null(right.Parent);
        Assert.Equal(leftAt.Y, left.Position.Y, 4);
        Assert.Equal(leftAt.X - 3f, left.Position.X, 4);
        // The halves start at -0.5 and 0.5 and each slides 3 outwards, to -3.5 and 3.5, which is 7
        // apart.
        Assert.Equal(right.Position.X - 7f, left.Position.X, 4);
        Assert.Equal(1, ship.AttachedModules);
    }

    [Fact]
    public void Each_release_that_drops_a_module_adds_the_speed_up_to_the_flight_speed()
    {
        var ship = Rocket(1, 1, 1);
        ship.LoadModules(3);
        ship.StartFlying();
        Assert.Equal(5f, ship.Engine!.CurrentSpeed);

        var speeds = new List<float>();
        for (var r = 0; r < 4; r++)
        {
            ship.ReleasLastModule();
            speeds.Add(ship.Engine.CurrentSpeed);
        }

        // The base speed 5 grows by 2 for each of three modules: 7, 9, 11. The fourth call has
        // nothing to drop and adds nothing.
        Assert.Equal([7f, 9f, 11f, 11f], speeds);
        Assert.Equal(1, _recorder.Count<SpaceShipStartedFlyingEvent>());
    }

    [Fact]
    public void A_flying_rocket_climbs_at_its_speed_and_stops_when_told()
    {
        var ship = Rocket(1);
        ship.LoadModules(1);
        var start = ship.Transform.Position.Y;

        ship.StartFlying();
        _scope.Host.RunSeconds(2);
        var climbed = ship.Transform.Position.Y - start;
        ship.StopShip();
        _scope.Host.RunSeconds(1);

        // Speed 5 for 2 seconds is 10 units; the extra second after the stop must add none.
        Assert.Equal(10f, climbed, 3);
        Assert.Equal(climbed, ship.Transform.Position.Y - start, 4);
    }

    [Fact]
    public void Firing_lights_only_the_top_most_attached_module_that_has_flames()
    {
        // Module 3 (bottom, on top of the stack) has none; module 2 has two; module 1 one.
        var ship = Rocket(1, 1, 2, 0);
        ship.LoadModules(4);

        OrvaneEventBus.Post(new SpaceShipStartFireEvent());

        Assert.Equal([false, false, true, false], ship.Modules.Select(Lit));
        // The lighting is also logged with the module's name.
        Assert.Contains(_scope.Ordinary, l => l.Contains("Module2"));
    }

    [Fact]
    public void A_release_lights_the_next_module_with_flames()
    {
        // The gap in the middle forces the search to skip a module without flames.
        var ship = Rocket(2, 0, 1);
        ship.LoadModules(3);
        OrvaneEventBus.Post(new SpaceShipStartFireEvent());

        ship.ReleasLastModule();

        // Module 1 has no flames, so module 0 takes over; module 2 is gone and put out.
        Assert.Equal([true, false, false], ship.Modules.Select(Lit));
    }

    [Fact]
    public void Destruction_sends_every_attached_module_and_the_capsule_flying_off_and_hides_them()
    {
        var ship = Rocket(1, 1, 1, 1);
        ship.LoadModules(4);
        ship.ReleasLastModule(); // three left
        var capsule = ship.MainModule!;
        var start = capsule.Transform.Position;

        ship.DestroyShip();
        _scope.Host.RunSeconds(1);

        Assert.Contains("SpaceShip destroyed", _scope.Ordinary);
        Assert.Equal(1, _recorder.Count<SpaceShipDestroyedEvent>());
        Assert.False(ship.Engine!.Moving);
        // Checked after one second, while the capsule is still on its way; hiding is checked only
        // after four seconds in all.
        Assert.True(Vector3.Distance(start, capsule.Transform.Position) > 1f);

        _scope.Host.RunSeconds(3);

        // Module 3 was released before the destruction, so it is no longer attached and its object
        // stays active.
        Assert.Equal([false, false, false, true], ship.Modules.Select(m => m.GameObject.ActiveSelf));
        Assert.False(capsule.ActiveSelf);
        Assert.False(ship.MainModule!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Standing_on_the_pad_puts_the_centre_marker_on_the_rocket_middle_and_logs_the_lift()
    {
        var ship = Rocket(1, 1);
        ship.LoadModules(2);

        // The pad centre has to be set before the rocket is placed, since placing uses it.
        ship.SeteLaunchPodCenter(new Vector3(10f, 20f, 0f));
        ship.SetSpaceShipOnLaunchPod();

        // Capsule from 1 down to -1, modules down to -5: 6 tall, middle 2 below the rocket's origin.
        Assert.Contains("Add 6 || 2", _scope.Ordinary);
        // The pad height 20 plus half the rocket's height, 3, plus the 2 by which its middle lies
        // below the origin gives 25.
        Assert.Equal(new Vector3(10f, 25f, 0f), ship.Transform.Position);
        Assert.Equal(-2f, ship.SpaceShipCenter.LocalPosition.Y, 4);
        Assert.Equal(20f, ship.GetSpaceShipBounds().Min.Y, 4); // its foot on the pad
    }

    [Fact]
    public void Re_centring_moves_the_marker_to_the_middle_of_what_is_left()
    {
        var ship = Rocket(1, 1);
        ship.LoadModules(2);
        ship.SetSpaceShipOnLaunchPod();

        ship.ReleasLastModule();
        // What is left reaches from 1 down to -3, so the marker must go from -2 to -1, taking half
        // a second. The first check falls within that move and the second after it.
        ship.UpdateBouds(0.5f);
        _scope.Host.RunSeconds(0.25);
        var halfway = ship.SpaceShipCenter.LocalPosition.Y;
        _scope.Host.RunSeconds(0.5);

        Assert.InRange(halfway, -2f, -1f);
        Assert.Equal(-1f, ship.SpaceShipCenter.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The rocket is loaded with 2 modules in the first row and 3 in the others, so only the first
    /// matches its tap list and logs no error. Four taps can't give more than the 3 modules it has,
    /// while one tap cuts it down to 1. The logged count is the one before the rebuild.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(4, 3, true)] // longer list: the rocket keeps all it has
    [InlineData(1, 1, true)]
    public void A_tap_list_of_another_length_rebuilds_the_rocket_to_one_module_per_tap(int taps, int attached, bool logged)
    {
        var ship = Rocket(1, 1, 1);
        ship.LoadModules(taps == 2 ? 2 : 3);
        var list = Enumerable.Range(0, taps).Select(t => new TapInputData(0, 0.75f, t, 1f)).ToList();

        OrvaneEventBus.Post(new UpdateTapDataEvent(list));

        Assert.Equal(attached, ship.AttachedModules);
        Assert.Equal(
            logged ? ["Taps count is different than spaceship modules count", $"taps : {taps}, modules: 3"] : [],
            _scope.Errors);
    }

    [Fact]
    public void A_rocket_without_a_capsule_sprite_measures_its_modules_only()
    {
        var ship = Rocket(1);
        GameObject.Destroy(ship.MainModule!.GetComponent<SpriteRenderer>()!);
        // Runs a frame after the destroy call, so that the sprite is gone before anything is
        // measured.
        _scope.Host.RunFrame();
        ship.LoadModules(1);

        Assert.Equal(0f, ship.MainModuleSize());
        // With a capsule size of 0 the top is the rocket's origin, and the module's halves end at
        // -3: 3 tall, middle at -1.5. The flame reaches down to -3.3 and is not counted.
        Assert.Equal(new Bounds(new Vector3(0f, -1.5f, 0f), new Vector3(2f, 3f, 0f)), ship.GetSpaceShipBounds());
    }

    /// <summary>
    /// Inactive children are searched too, because a flame that is out is an inactive object. A
    /// module without flames counts as unlit.
    /// </summary>
    private static bool Lit(SpaceShipModule module) =>
        module.GameObject.GetComponentInChildren<Fire>(includeInactive: true) is { } flame && flame.GameObject.ActiveSelf;

    /// <summary>
    /// The tree is built inactive and activated when complete, so the rocket finds its modules and
    /// flames in place when it wakes.
    /// </summary>
    private static SpaceShip Rocket(params int[] flames)
    {
        var root = RocketBuilder.Build(null, flames);
        root.SetActive(true);
        return root.GetComponent<SpaceShip>()!;
    }
}
