/*
 * Drives the character, first-flight and shop routes over HTTP and reads status, JSON user and
 * error text from the answers. The tests mint a character first, because these routes answer 404
 * for an id that was never minted. Requests go through the `Client` the base class provides, while
 * money is put in directly through `Server.Store`, so a test can set an exact balance without
 * playing flights. Expected amounts come from the running server's own balance settings, so they
 * follow a change of prices.
 */
using System.Net;
using ZorlunLaunch.Server.Games;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Routes;

/// <summary>Characters, the first flight, the shop.</summary>
public sealed class ProfileRouteTests : ServerTest
{
    [Fact]
    public async Task A_character_belongs_to_the_first_device_that_asks_for_it()
    {
        await MintAsync("pilot", "Zintra #7");

        var first = await Client.PostAsync("zorlun/pilot/device-1");
        var again = await Client.PostAsync("zorlun/pilot/device-1");
        var other = await Client.PostAsync("zorlun/pilot/device-2");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("Zintra #7", first.Json.GetProperty("zorlun").GetProperty("name").GetString());
        var user = first.User;
        Assert.Equal(0, user.GetProperty("balance").GetInt32());
        Assert.False(user.GetProperty("tutorial").GetBoolean());
        // Twelve hours to the day's end, and below two full days more to the week's end, fit a
        // clock at noon on a Friday with weeks that turn on Monday.
        Assert.Equal(12 * 3600, user.GetProperty("time_to_restart").GetInt32());
        Assert.Equal((2 * 86400) + (12 * 3600), user.GetProperty("time_to_restart_week").GetInt32());
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal(HttpStatusCode.Forbidden, other.Status);
        Assert.Equal("This zorlun belongs to another device", other.Error);
    }

    /// <summary>
    /// The rows fix two boundaries: an id of 47 characters passes and one of 48 is refused.
    /// Malformed ids get 400 while well-formed unknown ones get 404, so the two refusals stay
    /// distinguishable to a caller.
    /// </summary>
    [Theory]
    [InlineData("zorlun/nobody/device-1", HttpStatusCode.NotFound, "Unknown zorlun")]
    [InlineData("zorlun/abcdefghijklmnopqrstuvwxyz0123456789abcdefghijk/device-1", HttpStatusCode.OK, null)]
    [InlineData("zorlun/abcdefghijklmnopqrstuvwxyz0123456789abcdefghijkl/device-1", HttpStatusCode.BadRequest, "Invalid zorlun id")]
    [InlineData("zorlun/x%27%3B%20DROP%20TABLE%20characters%3B--/device-1", HttpStatusCode.BadRequest, "Invalid zorlun id")]
    [InlineData("zorlun/pilot/..", HttpStatusCode.NotFound, "Not found")]
    [InlineData("tutorial/nobody", HttpStatusCode.NotFound, "Unknown zorlun")]
    [InlineData("upgrade/nobody", HttpStatusCode.NotFound, "Unknown zorlun")]
    [InlineData("leaderboard-place/nobody", HttpStatusCode.NotFound, "Unknown zorlun")]
    [InlineData("upgrade/%C3%A9t%C3%A9", HttpStatusCode.BadRequest, "Invalid zorlun id")]
    public async Task Ids_are_checked_before_they_reach_the_store(string path, HttpStatusCode status, string? error)
    {
        await MintAsync("pilot", "Zintra #7");
        // The longest accepted id has to exist, or its row would end in 404 and say nothing about
        // the length limit.
        await MintAsync("abcdefghijklmnopqrstuvwxyz0123456789abcdefghijk", "Quibb #47");

        var answer = await Client.PostAsync(path);

        Assert.Equal(status, answer.Status);
        Assert.Equal(error, answer.Error);
    }

    [Fact]
    public async Task The_first_flight_is_marked_done_and_paid_once()
    {
        await MintAsync("pilot", "Zintra #7");
        // Worked out before the calls with the server's own rule, so the test holds for whatever
        // the balance settings pay.
        var perfect = TouchJudge.PerfectFlightMoney(0, Server.Core.Settings.Balance);

        var first = await Client.PostAsync("tutorial/pilot");
        var second = await Client.PostAsync("tutorial/pilot");

        Assert.True(first.User.GetProperty("tutorial").GetBoolean());
        Assert.Equal(perfect, first.User.GetProperty("balance").GetInt32());
        Assert.Equal(perfect, second.User.GetProperty("balance").GetInt32());
    }

    [Fact]
    public async Task Upgrades_charge_each_price_in_turn_until_all_parts_are_bought()
    {
        await MintAsync("pilot", "Zintra #7");
        var prices = Server.Core.Settings.Balance.PartsPrices;
        var broke = await Client.PostAsync("upgrade/pilot");
        // The five left over after the last part show that the charges add up to exactly the sum
        // of the prices.
        await Server.Store.AddMoneyAsync("pilot", prices.Sum() + 5);

        for (var level = 0; level < prices.Count; level++)
        {
            var bought = await Client.PostAsync("upgrade/pilot");
            Assert.Equal(HttpStatusCode.OK, bought.Status);
            Assert.Equal(level + 1, bought.User.GetProperty("upgrade_level").GetInt32());
        }

        var more = await Client.PostAsync("upgrade/pilot");
        var start = await Client.StartAsync("pilot");

        Assert.Equal(HttpStatusCode.Conflict, broke.Status);
        Assert.Equal("Not enough money", broke.Error);
        Assert.Equal(HttpStatusCode.Conflict, more.Status);
        Assert.Equal("All parts purchased", more.Error);
        Assert.Equal(5, start.Answer.User.GetProperty("balance").GetInt32());
        // With every part bought, a flight has two targets plus one for each price in the list.
        Assert.Equal(2 + prices.Count, start.Targets.Count);
    }

    [Fact]
    public async Task Parallel_purchases_with_money_for_a_few_buy_exactly_that_many()
    {
        await MintAsync("pilot", "Zintra #7");
        var prices = Server.Core.Settings.Balance.PartsPrices;
        // Enough for three parts and one short of the fourth. With prices of 40, 90, 160 and 260
        // this would be 549, and 259 would remain.
        var money = prices[0] + prices[1] + prices[2] + (prices[3] - 1);
        await Server.Store.AddMoneyAsync("pilot", money);

        // `WhenAll` runs through the lazy query first, so the 24 requests are under way together
        // before any answer is awaited.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Client.PostAsync("upgrade/pilot")));
        var after = await Client.PostAsync("zorlun/pilot/device-1");

        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        // A refusal for another reason, such as a clash between writes, would fail here: losing
        // the race may only look like lack of money.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal("Not enough money", a.Error));
        Assert.Equal(prices[3] - 1, after.User.GetProperty("balance").GetInt32());
        Assert.Equal(3, after.User.GetProperty("upgrade_level").GetInt32());
    }
}
