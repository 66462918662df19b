/*
 * Runs race purchases against a local HTTP server whose reply each case scripts, with the network
 * switched on. Shop() places the request handler, creates the shop and seeds it with 15 money and
 * no parts, enough for the first part. A case then posts a PurchaseEvent and, where a reply or a
 * timeout is awaited, pumps frames until the result event arrives before it compares money, parts,
 * events and the requests received.
 */
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Tests.Launch;
using ZorlunLaunch.Tests.Net;
using ZorlunLaunch.Tests.Session;
using static Orvane.Engine.Tests.Platform.LoopbackHttpServer;

namespace ZorlunLaunch.Tests.Shop;

/// <summary>Race purchases decided by a loopback server (PlayerRig's balance: parts at 10 and 20).</summary>
public sealed class ShopRaceTests : IDisposable
{
    private readonly NetScope _net = new();
    private GamePosts? _posts;

    public void Dispose()
    {
        _posts?.Dispose();
        _net.Dispose();
    }

    /// <summary>
    /// Null until Shop() has run, so a case must call that first.
    /// </summary>
    private GamePosts Posts => _posts!;

    [Fact]
    public void The_server_decides_a_purchase_and_its_profile_is_taken_before_the_success()
    {
        _net.Server.Respond = _ => Reply.Json(200, """{"user":{"balance":5,"upgrade_level":1}}""");
        // The space in the id is there to show that it is escaped in the request path, as %20.
        Shop("z 1");

        OrvaneEventBus.Post(new PurchaseEvent());
        // Nothing is spent while the request is under way; the numbers change only when the reply
        // is handled during Pump.
        Assert.Equal((15, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        _net.Pump(() => Posts.Count<PurchaseResponseEvent>() == 1, "the purchase");

        var received = Assert.Single(_net.Server.RequestList);
        Assert.Equal(("POST", "/upgrade/z%201"), (received.Method, received.Target));
        Assert.Equal(NetScope.Token, received.Header("x-access-token"));
        // Money is announced twice: once for the profile taken from the reply, and once as part of
        // the same three events that end an offline purchase.
        Assert.Equal(
            [nameof(PurchaseEvent), nameof(UserProfileUpdatedEvent), nameof(MoneyUpdatedEvent), nameof(MoneyUpdatedEvent), nameof(SpaceShipUnlockModuleEvent), nameof(PurchaseResponseEvent)],
            Posts.Names);
        Assert.Equal((5, 1), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Equal(PlayerRig.Balance.PartsUnlockedOnStart + 1, Posts.Single<SpaceShipUnlockModuleEvent>().ModuleIndex);
    }

    /// <summary>
    /// An error text in the reply is shown to the player as it stands; a reply without a body falls
    /// back to the general text.
    /// </summary>
    [Theory]
    [InlineData(400, """{"error":"Not enough money"}""", "Not enough money")]
    [InlineData(500, "", NetworkRequestsHandler.SomethingWentWrongText)]
    public void A_refused_or_failed_purchase_changes_nothing_and_gives_the_button_back(int status, string body, string text)
    {
        _net.Server.Respond = _ => Reply.Json(status, body);
        Shop("z-1");

        OrvaneEventBus.Post(new PurchaseEvent());
        _net.Pump(() => Posts.Count<PurchaseErrorEvent>() == 1, "the failure");

        Assert.Equal((15, 0), (ShopManager.Money, ShopManager.PartsPurchased));
        Assert.Equal([new NetworkErrorEvent(text)], _net.Posts.Of<NetworkErrorEvent>());
        Assert.Empty(Posts.Of<PurchaseResponseEvent>());
        Assert.Contains(text, _net.Launch.Errors);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_ends_the_purchase_as_failed()
    {
        // Set before the shop is created. The limit of 0.2 seconds runs out long before the reply,
        // which is held back for 10.
        ServerSettings.Current = NetScope.Settings(_net.Server.BaseAddress, timeoutSeconds: 0.2);
        _net.Server.Respond = _ => Reply.After(TimeSpan.FromSeconds(10));
        Shop("z-1");

        OrvaneEventBus.Post(new PurchaseEvent());
        _net.Pump(() => Posts.Count<PurchaseErrorEvent>() == 1, "the failure");

        // A purchase is never sent twice: the server would charge twice.
        Assert.Single(_net.Server.Requests);
    }

    [Fact]
    public void A_purchase_without_a_character_fails_at_once()
    {
        Shop("");

        OrvaneEventBus.Post(new PurchaseEvent());

        Assert.Single(Posts.Of<PurchaseErrorEvent>());
        Assert.Contains(ShopManager.NoCharacterText, _net.Launch.Errors);
        // The error has already arrived without a frame being run; these extra frames give a
        // request sent by mistake the chance to show up.
        _net.Host.RunFrames(3);
        Assert.Empty(_net.Server.Requests);
    }

    private void Shop(string id)
    {
        var settings = NetScope.NetworkSettings();
        _net.PlaceHandler(settings);
        new GameObject("ShopManager").AddComponent<ShopManager>(s =>
        {
            s._gameSettings = settings;
            s._balanceSettings = PlayerRig.Balance;
        });
        LaunchScope.SetStatic(typeof(SessionManager), nameof(SessionManager.ZorlunId), id);
        // Posted before the recorder exists, so the seeding leaves no trace in Posts. The upgrade
        // level is not set and stays 0.
        OrvaneEventBus.Post(new UserProfileUpdatedEvent(new UserProfile { Balance = 15 }));
        _posts = new GamePosts();
    }
}
