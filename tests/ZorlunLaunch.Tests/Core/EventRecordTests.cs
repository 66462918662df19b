/*
 * Checks the total that GameEndedEvent works out, and two records whose constructor order differs
 * from the order of their properties. Both orders matter, so each of those tests builds a record
 * by position and then reads the property names by reflection.
 */
using System.Numerics;
using Orvane.Engine.Core;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Core;

public sealed class EventRecordTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1200, 180, 1380)]
    [InlineData(0, 95, 95)]
    public void The_game_total_is_flight_plus_landing(int flyScore, int landingScore, int total)
    {
        var ended = new GameEndedEvent(FlySuccess: true, flyScore, landingScore, ShowLeaderbord: true, MoneyEarned: 40, Attempt: 3);

        Assert.Equal(total, ended.TotalScore);
    }

    [Fact]
    public void A_new_ship_record_takes_the_ship_first_and_lists_the_flag_first()
    {
        var ship = new SpaceShip();

        var created = new SpaceShipInstantiatedEvent(ship, true);

        Assert.Same(ship, created.SpaceShip);
        Assert.True(created.SpaceShipAvaialble);
        // Renaming or moving a property breaks this line, and the spelling SpaceShipAvaialble is
        // part of what it holds fixed.
        Assert.Equal(["SpaceShipAvaialble", "SpaceShip"], typeof(SpaceShipInstantiatedEvent).GetProperties().Select(p => p.Name));
    }

    [Fact]
    public void The_tutorial_hand_record_takes_the_position_first_and_lists_the_parent_first()
    {
        var target = new Transform();

        var hand = new ShowTutorialHandAtPositionEvent(new Vector2(3, -4), target, true);

        // Assert.Same checks that the record keeps the very Transform it was given.
        Assert.Same(target, hand.Parent);
        Assert.Equal(new Vector2(3, -4), hand.LocalPosition);
        Assert.True(hand.ShowTooltip);
        Assert.Equal(["Parent", "LocalPosition", "ShowTooltip"], typeof(ShowTutorialHandAtPositionEvent).GetProperties().Select(p => p.Name));
    }
}
