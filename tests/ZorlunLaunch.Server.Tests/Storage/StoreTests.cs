/*
 * Exercises the game store against real databases, then repeats the main races through the HTTP
 * routes in `EngineRouteTests`. Tests that take an engine name run on each engine
 * `TestDatabase.Engines` lists; the others use SQLite. Two stores opened on one database stand for
 * two server processes, and only the first is initialized, since it creates the schema both use.
 * Changes are slipped between a start's checks and its write through the callback that makes the
 * targets. Most tests pass the same fixed `Moment`, so day and week counts depend on its keys and
 * not on the real clock.
 */
using System.Net;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Calendar;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Storage;
using ZorlunLaunch.Server.Tests.Support;

namespace ZorlunLaunch.Server.Tests.Storage;

/// <summary>
/// The store's promises on both engines: one credit per game end, exact money under concurrent
/// purchases and starts, also from two stores on one database (two server processes).
/// </summary>
public sealed class StoreTests
{
    /// <summary>
    /// Its keys are 2026-12-25 for the day and 2026-12-21, the Monday, for the week. The schema
    /// tests below write these dates into SQL as text, so moving `ManualTime.Friday` would break
    /// them.
    /// </summary>
    private static readonly StoreMoment Moment = ServerCore.MomentOf(new GameCalendar(ManualTime.Friday));

    /// <summary>
    /// The price at index n is what a character at upgrade level n pays for the next part: 40 at
    /// level 0, 260 at level 3.
    /// </summary>
    private static readonly IReadOnlyList<int> Prices = [40, 90, 160, 260];

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_new_database_is_created_once_and_keeps_its_rows_when_opened_again(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using (var store = database.OpenStore())
        {
            // True reports that this call created the database; the reopened store below gets
            // false.
            Assert.True(await store.InitializeAsync());
            Assert.True(await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday));
            // The id is taken, though name and number are new. The next line turns it round: a new
            // id with a name and number already in use. Both are refused by the return value and
            // not by an exception.
            Assert.False(await store.CreateCharacterAsync("pilot", "Quibb #2", ZorlunType.Quibb, 2, ManualTime.Friday));
            Assert.False(await store.CreateCharacterAsync("second", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday));
        }

        await using var reopened = database.OpenStore();
        Assert.False(await reopened.InitializeAsync());
        // The name shows that the refused second creation did not overwrite the first row.
        Assert.Equal("Quibb #1", (await reopened.GetProfileAsync("pilot", Moment))!.Name);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Concurrent_ends_of_one_game_credit_it_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var one = database.OpenStore();
        await one.InitializeAsync();
        await using var two = database.OpenStore();
        await one.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        // The game is opened by one store only, so the ends sent through the other one must find
        // it in the database.
        var start = await one.StartGameAsync("pilot", "device", 10, Moment, _ => [new TapInputData(0, 0.75f, 1f, 3f)]);
        // The weekly score grows by the first two numbers together, 100 + 15 = 115, and the
        // balance by the third, 10.
        var result = new GameResult(100, 15, 10);

        // Even numbers go to one store and odd ones to the other, eight ends each. A lock inside a
        // single store object would not be enough to keep the credit single.
        var ends = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            (i % 2 == 0 ? one : two).EndGameAsync(start.GameId!, Moment, _ => new Verdict(result, null))));
        var profile = await one.GetProfileAsync("pilot", Moment);
        var scores = await one.WeeklyScoresAsync(Moment.WeekKey);

        Assert.Single(ends, e => e.Status == EndStatus.Ended);
        // The fifteen ends that came too late still receive the recorded result, so a repeated
        // request can be answered like the first.
        Assert.All(ends, e => Assert.Equal(result, e.Result));
        Assert.Equal(10, profile!.Balance);
        Assert.Equal(115, profile.WeeklyScore);
        Assert.Equal(115, Assert.Single(scores).Score);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Purchases_from_two_stores_at_once_spend_exactly_the_money_there_is(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var one = database.OpenStore();
        await one.InitializeAsync();
        await using var two = database.OpenStore();
        await one.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        // 390 in total: three parts cost 40 + 90 + 160 = 290, and the 100 that remain do not reach
        // the fourth price of 260.
        await one.AddMoneyAsync("pilot", 40 + 90 + 160 + 100);

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? one : two).UpgradeAsync("pilot", Prices, Moment)));
        var profile = await two.GetProfileAsync("pilot", Moment);

        Assert.Equal(3, outcomes.Count(o => o.Status == PurchaseStatus.Bought));
        // The 27 losers must all be told they lack money. An error from a clash between the two
        // stores would surface in `WhenAll` above.
        Assert.All(outcomes.Where(o => o.Status != PurchaseStatus.Bought), o => Assert.Equal(PurchaseStatus.NotEnoughMoney, o.Status));
        Assert.Equal(100, profile!.Balance);
        Assert.Equal(3, profile.UpgradeLevel);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Starts_from_two_stores_at_once_keep_to_the_days_launches_and_leave_one_game_open(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var one = database.OpenStore();
        await one.InitializeAsync();
        await using var two = database.OpenStore();
        await one.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);

        // The limit is ten launches a day, so of the 25 starts ten go through and fifteen are
        // refused, whichever store they came from.
        var starts = await Task.WhenAll(Enumerable.Range(0, 25).Select(i => (i % 2 == 0 ? one : two).StartGameAsync("pilot", "device", 10, Moment, _ => [])));
        // Every started game is ended, since the test cannot know which start was written last.
        // Each start abandons the game open before it, which leaves just one that can still be
        // ended.
        var ends = await Task.WhenAll(starts.Where(s => s.Status == StartStatus.Started)
            .Select(s => one.EndGameAsync(s.GameId!, Moment, _ => new Verdict(new GameResult(1, 0, 1), null))));

        Assert.Equal(10, starts.Count(s => s.Status == StartStatus.Started));
        Assert.Equal(15, starts.Count(s => s.Status == StartStatus.NoLaunchesLeft));
        Assert.Single(ends, e => e.Status == EndStatus.Ended);
        // Abandoned games have used up their launch: nine of the ten were never finished and still
        // count.
        Assert.Equal(10, (await one.GetProfileAsync("pilot", Moment))!.GamesToday);
    }

    // What may change between a start's checks (made before its write, on SQLite) and the write itself.
    public static TheoryData<string, StartStatus, int> ChangesBeforeTheWrite => new()
    {
        { "purchase", StartStatus.Started, 1 },
        { "mission", StartStatus.OnMission, 0 },
        { "other device", StartStatus.OtherDevice, 0 },
        { "last launch", StartStatus.NoLaunchesLeft, 1 },
    };

    /// <summary>
    /// SQLite only, because the test depends on the targets being made outside the write there; a
    /// change made from the callback could not come in between otherwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBeforeTheWrite))]
    public async Task A_change_between_a_starts_checks_and_its_write_is_decided_again_in_the_write(string change, StartStatus expected, int gamesToday)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        // Exactly the first price, so the purchase case can succeed once and leaves nothing over.
        await store.AddMoneyAsync("pilot", Prices[0]);

        // The targets are made after the checks and before the write: the change comes in right there.
        var levels = new List<int>();
        // The limit of one launch matters for the last case: the start made in the callback uses
        // it up, so the outer start is refused and the day's count of 1 belongs to the inner one.
        var outcome = await store.StartGameAsync("pilot", "device", 1, Moment, level =>
        {
            levels.Add(level);
            // The store may call back a second time when the level has changed, and the change
            // must not be made twice. The list also records which levels the store asked for.
            if (levels.Count == 1)
            {
                Task change = changeOf(store);
                // The callback is synchronous, so it waits here until the change is committed
                // before it hands over the targets.
                change.GetAwaiter().GetResult();
            }

            // One target more than the level: one at level 0, two at level 1. The count therefore
            // tells which level the stored flight was made for.
            return [.. Enumerable.Range(0, level + 1).Select(i => new TapInputData(0, 0.75f, 1f + (4 * i), 3f))];
        });
        var profile = await store.GetProfileAsync("pilot", Moment);

        Assert.Equal(expected, outcome.Status);
        Assert.Equal(gamesToday, profile!.GamesToday);
        if (change == "purchase")
        {
            // The flight is made for the rocket as it stands when the launch is counted.
            Assert.Equal([0, 1], levels);
            Assert.Equal(2, outcome.Targets!.Count);
            Assert.Equal(1, outcome.Profile!.UpgradeLevel);
        }

        // Here `change` is the test's text parameter; the task of the same name exists only inside
        // the callback. In the device case the character is claimed for another device before the
        // start has written its own.
        Task changeOf(IGameStore s) => change switch
        {
            "purchase" => s.UpgradeAsync("pilot", Prices, Moment),
            "mission" => s.SetMissionAsync("pilot", Moment.Now.AddHours(1)),
            "other device" => s.ClaimAsync("pilot", "other", Moment),
            _ => s.StartGameAsync("pilot", "device", 1, Moment, _ => []),
        };
    }

    // The in-between start's moment: the same, or the last second of the week before (its request began
    // first, its write came second) while the character has no launch yet.
    public static TheoryData<int> StartsInBetween => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(StartsInBetween))]
    public async Task A_game_opened_between_a_starts_checks_and_its_write_is_abandoned_by_that_start(int weeksApart)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        // One second past midnight on a Monday. Two seconds earlier is Sunday at 23:59:59, which
        // belongs to another day and another week.
        var monday = new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero);
        var moment = ServerCore.MomentOf(new GameCalendar(monday));
        var sooner = weeksApart == 0 ? moment : ServerCore.MomentOf(new GameCalendar(monday.AddSeconds(-2)));

        StartOutcome? between = null;
        var outcome = await store.StartGameAsync("pilot", "device", 10, moment, _ =>
        {
            // Assigned only once, so a repeated callback does not open a further game. The inner
            // start has its own callback and does not come back here.
            between ??= store.StartGameAsync("pilot", "device", 10, sooner, _ => [new TapInputData(0, 0.75f, 1f, 3f)]).GetAwaiter().GetResult();
            return [new TapInputData(0, 0.75f, 1f, 3f)];
        });

        Assert.Equal(StartStatus.Started, between!.Status);
        Assert.Equal(StartStatus.Started, outcome.Status);
        var result = new Verdict(new GameResult(10, 0, 5), null);
        // The older game must be abandoned even when its day and week keys differ from those of
        // the start that replaces it. Ending both with the later moment leaves only their state to
        // decide.
        Assert.Equal(EndStatus.Abandoned, (await store.EndGameAsync(between.GameId!, moment, _ => result)).Status);
        Assert.Equal(EndStatus.Ended, (await store.EndGameAsync(outcome.GameId!, moment, _ => result)).Status);
    }

    // Changes another process makes to a character between two of its flights here.
    public static TheoryData<string, StartStatus> ChangesElsewhere => new()
    {
        { "money", StartStatus.Started },
        { "tutorial", StartStatus.Started },
        { "purchase", StartStatus.Started },
        { "launch", StartStatus.Started },
        { "mission", StartStatus.OnMission },
    };

    [Theory]
    [MemberData(nameof(ChangesElsewhere))]
    public async Task A_start_after_a_flight_here_sees_what_another_process_changed_since(string change, StartStatus expected)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var here = database.OpenStore();
        await here.InitializeAsync();
        await using var elsewhere = database.OpenStore();
        await here.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        await here.AddMoneyAsync("pilot", Prices[0]);
        var first = await here.StartGameAsync("pilot", "device", 10, Moment, _ => [new TapInputData(0, 0.75f, 1f, 3f)]);
        // Pays 12 and scores 50, which brings the balance to 52. Anything this store might keep in
        // memory from the flight is out of date once the other store writes.
        await here.EndGameAsync(first.GameId!, Moment, _ => new Verdict(new GameResult(30, 20, 12), null));

        // Stays null except in the launch case, where the checks at the end need the id of the
        // game the other store opened.
        StartOutcome? other = null;
        switch (change)
        {
            case "money":
                await elsewhere.AddMoneyAsync("pilot", 25);
                break;
            case "tutorial":
                await elsewhere.CompleteTutorialAsync("pilot", _ => 7, Moment);
                break;
            case "purchase":
                // Costs 40 of the 52 and raises the level to 1, so the next start here has to make
                // two targets.
                await elsewhere.UpgradeAsync("pilot", Prices, Moment);
                break;
            case "launch":
                other = await elsewhere.StartGameAsync("pilot", "device", 10, Moment, _ => [new TapInputData(0, 0.75f, 1f, 3f)]);
                break;
            default:
                await elsewhere.SetMissionAsync("pilot", Moment.Now.AddHours(1));
                break;
        }

        var next = await here.StartGameAsync("pilot", "device", 10, Moment, level => [.. Enumerable.Range(0, level + 1).Select(i => new TapInputData(0, 0.75f, 1f + (4 * i), 3f))]);

        Assert.Equal(expected, next.Status);
        var stored = await here.GetProfileAsync("pilot", Moment);
        if (expected == StartStatus.Started)
        {
            // Compares the whole profile with a fresh read, so a single outdated value such as the
            // balance or the day's count would show.
            Assert.Equal(stored, next.Profile);
            Assert.Equal(stored!.UpgradeLevel + 1, next.Targets!.Count);
        }

        if (other is not null)
        {
            // The first flight, the one started elsewhere and the one just started make three. The
            // line below shows that this store has also abandoned a game it did not open itself.
            Assert.Equal(3, stored!.GamesToday);
            Assert.Equal(EndStatus.Abandoned, (await here.EndGameAsync(other.GameId!, Moment, _ => new Verdict(new GameResult(1, 0, 1), null))).Status);
        }
    }

    // What may change while a flight is in the air, before its end is paid.
    public static TheoryData<string> ChangesInFlight => new() { "nothing", "money", "tutorial", "purchase", "next day" };

    [Theory]
    [MemberData(nameof(ChangesInFlight))]
    public async Task A_game_end_answers_the_profile_as_it_stands_after_its_credit(string change)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        await store.AddMoneyAsync("pilot", Prices[0]);
        var start = await store.StartGameAsync("pilot", "device", 10, Moment, _ => [new TapInputData(0, 0.75f, 1f, 3f)]);
        // Only the next-day case moves it. The end is then paid on Saturday for a flight launched
        // on Friday.
        var endMoment = Moment;
        switch (change)
        {
            case "money":
                await store.AddMoneyAsync("pilot", 25);
                break;
            case "tutorial":
                await store.CompleteTutorialAsync("pilot", _ => 7, Moment);
                break;
            case "purchase":
                // The status is asserted because a refused purchase would leave the profile
                // unchanged and turn this case into the one named "nothing".
                Assert.Equal(PurchaseStatus.Bought, (await store.UpgradeAsync("pilot", Prices, Moment)).Status);
                break;
            case "next day":
                // One day on is still the same week, so the score of 50 is expected in this case
                // as well.
                endMoment = ServerCore.MomentOf(new GameCalendar(ManualTime.Friday.AddDays(1)));
                break;
        }

        var end = await store.EndGameAsync(start.GameId!, endMoment, _ => new Verdict(new GameResult(30, 20, 12), null));

        Assert.Equal(EndStatus.Ended, end.Status);
        // Read at the end's moment, since the day's count depends on the day asked for: on
        // Saturday Friday's launch no longer counts as today's.
        var stored = await store.GetProfileAsync("pilot", endMoment);
        Assert.Equal(stored, end.Profile);
        Assert.Equal(50, stored!.WeeklyScore);
    }

    // Changes between a start's checks and its write that let the start go on but alter the profile it answers.
    public static TheoryData<string> ProfileChangesBeforeTheWrite => new() { "money", "tutorial", "game end", "score only" };

    [Theory]
    [MemberData(nameof(ProfileChangesBeforeTheWrite))]
    public async Task A_start_answers_the_profile_as_it_stands_after_its_write_whatever_changed_since_its_checks(string change)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);
        // Left open on purpose, so that two of the cases have a game they can end while the next
        // start is between its checks and its write.
        var earlier = await store.StartGameAsync("pilot", "device", 10, Moment, _ => [new TapInputData(0, 0.75f, 1f, 3f)]);

        var changes = 0;
        var outcome = await store.StartGameAsync("pilot", "device", 10, Moment, level =>
        {
            // Counts the calls, so that a store asking again for targets does not trigger the
            // change a second time.
            if (changes++ == 0)
            {
                // The variable is typed `Task` because the branches return tasks of different
                // results. The last branch pays no money and adds only 30 to the weekly score, so
                // comparing balances alone would not notice it.
                Task done = change switch
                {
                    "money" => store.AddMoneyAsync("pilot", 25),
                    "tutorial" => store.CompleteTutorialAsync("pilot", _ => 7, Moment),
                    "game end" => store.EndGameAsync(earlier.GameId!, Moment, _ => new Verdict(new GameResult(30, 20, 12), null)),
                    _ => store.EndGameAsync(earlier.GameId!, Moment, _ => new Verdict(new GameResult(30, 0, 0), null)),
                };
                done.GetAwaiter().GetResult();
            }

            return [new TapInputData(0, 0.75f, 1f, 3f)];
        });

        Assert.Equal(StartStatus.Started, outcome.Status);
        var stored = await store.GetProfileAsync("pilot", Moment);
        Assert.Equal(stored, outcome.Profile);
        // The earlier launch and this one, whether or not the earlier game was ended in between.
        Assert.Equal(2, stored!.GamesToday);
    }

    [Theory]
    [InlineData("")]
    [InlineData("device-1")]
    [InlineData("ünïcödé-设备")]
    [InlineData(600)]
    public async Task Texts_come_back_from_the_store_as_they_went_in(object device)
    {
        // The number row stands for a text of that many characters, 600 in all; the parameter is
        // an object so that texts and a length fit in one theory.
        var text = device as string ?? new string('d', (int)device);
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);

        // The device is a text the client supplies, which makes the claim a direct way to send
        // arbitrary text through the store.
        var claim = await store.ClaimAsync("pilot", text, Moment);

        // An empty text stays a text (not NULL), a long one is not cut.
        Assert.Equal(ClaimStatus.Claimed, claim.Status);
        Assert.Equal(text, (await store.GetProfileAsync("pilot", Moment))!.Device);
    }

    [Fact]
    public async Task A_flight_started_by_one_store_is_judged_by_another_from_what_was_stored()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var one = database.OpenStore();
        await one.InitializeAsync();
        await using var two = database.OpenStore();
        await one.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);

        // Enough targets that their stored form is longer than a short text.
        var targets = Enumerable.Range(0, 24).Select(i => new TapInputData(i % 3, 0.75f, 1.25f + (4 * i), 3.5f - (0.1f * i))).ToList();
        var start = await one.StartGameAsync("pilot", "device", 10, Moment, _ => targets);
        GameRow? judged = null;
        // The second store never saw the start and can hand the judging callback only what the
        // database holds. The row is kept so that it can be checked after the call.
        var end = await two.EndGameAsync(start.GameId!, Moment, game =>
        {
            judged = game;
            return new Verdict(new GameResult(10, 0, 5), null);
        });

        Assert.Equal(EndStatus.Ended, end.Status);
        Assert.Equal("pilot", judged!.CharacterId);
        Assert.Equal(Moment.NowMs, judged.StartedAtMs);
        // The stored JSON is read back with the server's own serializer context, and the lists are
        // compared target by target.
        Assert.Equal(targets, System.Text.Json.JsonSerializer.Deserialize(judged.TargetsJson, ZorlunLaunch.Server.Contracts.ServerJsonContext.Default.ListTapInputData));
    }

    [Fact]
    public async Task Game_ids_are_unguessable_and_follow_the_order_of_their_starts()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        await store.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);

        var ids = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Each start comes one millisecond after the one before, while day and week keys stay
            // as they were.
            var moment = Moment with { Now = Moment.Now.AddMilliseconds(i) };
            ids.Add((await store.StartGameAsync("pilot", "device", 10, moment, _ => [])).GameId!);
        }

        // Comparing as plain text works because the time part has a fixed width of 12 hexadecimal
        // digits; with a varying width a longer number could sort before a shorter one.
        Assert.Equal(ids.Order(StringComparer.Ordinal), ids);
        // 44 digits are 12 for the millisecond and 32 for the 128 random bits, at four bits a
        // digit.
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{44}$", id));

        // Behind the millisecond, 128 random bits: two starts in the same millisecond still differ.
        var same = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => store.StartGameAsync("pilot", "device", 10, Moment, _ => [])));
        // Cuts off the 12 time digits, so the difference has to come from the random part.
        Assert.NotEqual(same[0].GameId![12..], same[1].GameId![12..]);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_database_of_the_first_schema_counts_its_launches_into_the_new_columns(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // The old layout is built in two steps: version 2 first, then the launch columns are
        // dropped and the version number is set back to 1.
        await OldSchema.CreateVersion2Async(database);

        // Back to the first schema, with games played before the upgrade: three today, one earlier this
        // week, two last week (whose launches are not this week's).
        await using (var connection = database.NewConnection())
        {
            await connection.OpenAsync();
            // The games have different states on purpose: 2 is ended, 1 abandoned and 0 still
            // open. Each was a launch, so the upgrade has to count them regardless of state.
            foreach (var sql in new[]
            {
                "ALTER TABLE characters DROP COLUMN launch_day",
                "ALTER TABLE characters DROP COLUMN launches_day",
                "ALTER TABLE characters DROP COLUMN launch_week",
                "ALTER TABLE characters DROP COLUMN launches_week",
                "UPDATE schema_version SET version = 1",
                "INSERT INTO characters (id, name, kind, number, device, balance, upgrade_level, tutorial, created_at) VALUES ('pilot', 'Quibb #1', 'Quibb', 1, 'device', 0, 0, 1, 0)",
                "INSERT INTO characters (id, name, kind, number, device, balance, upgrade_level, tutorial, created_at) VALUES ('gone', 'Quibb #2', 'Quibb', 2, 'device', 0, 0, 1, 0)",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g1', 'pilot', 2, '2026-12-25', '2026-12-21', 0, '[]')",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g2', 'pilot', 1, '2026-12-25', '2026-12-21', 0, '[]')",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g3', 'pilot', 0, '2026-12-25', '2026-12-21', 0, '[]')",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g4', 'pilot', 2, '2026-12-22', '2026-12-21', 0, '[]')",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g5', 'pilot', 2, '2026-12-18', '2026-12-14', 0, '[]')",
                "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets) VALUES ('g6', 'gone', 2, '2026-12-18', '2026-12-14', 0, '[]')",
            })
            {
                await using var command = connection.CreateCommand();
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }

        await using var upgraded = database.OpenStore();
        // False although the schema is changed here: the database was already there, and upgrading
        // is not creating.
        Assert.False(await upgraded.InitializeAsync());
        var pilot = (await upgraded.GetProfileAsync("pilot", Moment))!;
        var gone = (await upgraded.GetProfileAsync("gone", Moment))!;
        // Today's g1, g2 and g3 make 3, and g4 from Tuesday makes 4 for the week. g5 belongs to
        // the week of December 14 and is left out.
        Assert.Equal((3, 4), (pilot.GamesToday, pilot.GamesThisWeek));
        Assert.Equal((0, 0), (gone.GamesToday, gone.GamesThisWeek));
        // The leaderboard gets its counts through a separate call, which must agree with the
        // profile after the upgrade.
        Assert.Equal(4, (await upgraded.LeaderRowsAsync(["pilot"], Moment.WeekKey))["pilot"].GamesThisWeek);

        // The counting goes on from there, and a new day starts at zero.
        var start = await upgraded.StartGameAsync("pilot", "device", 10, Moment, _ => []);
        Assert.Equal((4, 5), (start.Profile!.GamesToday, start.Profile.GamesThisWeek));
        // Only the day key changes, and that alone sets today's count back to zero while the week
        // keeps its five.
        var saturday = Moment with { DayKey = "2026-12-26" };
        Assert.Equal((0, 5), ((await upgraded.GetProfileAsync("pilot", saturday))!.GamesToday, (await upgraded.GetProfileAsync("pilot", saturday))!.GamesThisWeek));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_database_of_the_previous_release_keeps_every_balance_weekly_score_and_open_game(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // Both prefixes name their columns, so the rows below must keep this order of values.
        const string Character = "INSERT INTO characters (id, name, kind, number, device, balance, upgrade_level, tutorial, created_at, launch_day, launches_day, launch_week, launches_week) VALUES ";
        const string Game = "INSERT INTO games (id, character_id, state, day_key, week_key, started_at, targets, ended_at, fly_score, landing_score, money) VALUES ";
        // The pilot has three games dated today but a stored day count of 2. The expected 2
        // therefore shows that an upgrade from this version keeps the stored counts and does not
        // count the games again.
        await OldSchema.CreateVersion2Async(
            database,
            Character + "('pilot', 'Quibb #1', 'Quibb', 1, 'device', 500, 1, 1, 0, '2026-12-25', 2, '2026-12-21', 3)",
            Character + "('rival', 'Quibb #2', 'Quibb', 2, 'device', 7, 0, 1, 0, '2026-12-24', 1, '2026-12-21', 1)",
            Character + "('old', 'Quibb #3', 'Quibb', 3, 'device', 60, 0, 1, 0, '2026-12-18', 1, '2026-12-14', 1)",
            Character + "('fresh', 'Quibb #4', 'Quibb', 4, NULL, 0, 0, 0, 0, NULL, 0, NULL, 0)",
            Game + "('g-ended', 'pilot', 2, '2026-12-25', '2026-12-21', 0, '[]', 1, 250, 50, 30)",
            Game + "('g-abandoned', 'pilot', 1, '2026-12-25', '2026-12-21', 0, '[]', NULL, NULL, NULL, NULL)",
            Game + "('g-open', 'pilot', 0, '2026-12-25', '2026-12-21', 0, '[]', NULL, NULL, NULL, NULL)",
            Game + "('g-left', 'rival', 0, '2026-12-24', '2026-12-21', 0, '[]', NULL, NULL, NULL, NULL)",
            "INSERT INTO weekly_scores (week_key, character_id, score, reached_at) VALUES ('2026-12-14', 'pilot', 900, 10)",
            "INSERT INTO weekly_scores (week_key, character_id, score, reached_at) VALUES ('2026-12-21', 'pilot', 300, 1000)",
            "INSERT INTO weekly_scores (week_key, character_id, score, reached_at) VALUES ('2026-12-21', 'rival', 300, 500)",
            "INSERT INTO weekly_scores (week_key, character_id, score, reached_at) VALUES ('2026-12-14', 'old', 50, 20)");

        await using var upgraded = database.OpenStore();
        Assert.False(await upgraded.InitializeAsync());
        // Gathers the values first, so each character is checked below in one line as balance,
        // weekly score, launches today and launches this week.
        var profiles = new Dictionary<string, (long Balance, long Score, int Today, int Week)>();
        foreach (var id in new[] { "pilot", "rival", "old", "fresh" })
        {
            var profile = (await upgraded.GetProfileAsync(id, Moment))!;
            profiles[id] = (profile.Balance, profile.WeeklyScore, profile.GamesToday, profile.GamesThisWeek);
        }

        Assert.Equal((500L, 300L, 2, 3), profiles["pilot"]);
        // The last launch was on the 24th, so the stored count of 1 is not today's but still
        // belongs to this week.
        Assert.Equal((7L, 300L, 0, 1), profiles["rival"]);
        // Both stored keys and the score of 50 are from the week before, so only the balance
        // carries over.
        Assert.Equal((60L, 0L, 0, 0), profiles["old"]);
        Assert.Equal((0L, 0L, 0, 0), profiles["fresh"]);

        // This week's scores with the moments they were reached (the tie goes to the rival, who got there first).
        var week = (await upgraded.WeeklyScoresAsync(Moment.WeekKey)).OrderBy(e => e.CharacterId, StringComparer.Ordinal)
            .Select(e => (e.CharacterId, e.Score, e.ReachedAt.ToUnixTimeMilliseconds())).ToList();
        // Sorted by id only to make the comparison steady; the list itself is no ranking.
        Assert.Equal([("pilot", 300L, 1000L), ("rival", 300L, 500L)], week);

        // The open game ends once and pays once; the one left open is abandoned by the next start.
        var result = new GameResult(100, 20, 40);
        var ended = await upgraded.EndGameAsync("g-open", Moment, _ => new Verdict(result, null));
        var again = await upgraded.EndGameAsync("g-open", Moment, _ => new Verdict(result, null));
        Assert.Equal((EndStatus.Ended, EndStatus.AlreadyEnded), (ended.Status, again.Status));
        // One payment only: 500 + 40 = 540 and 300 + 100 + 20 = 420. A second credit would have
        // given 580 and 540.
        Assert.Equal((540L, 420L), (again.Profile!.Balance, again.Profile.WeeklyScore));
        Assert.Equal(EndStatus.AlreadyEnded, (await upgraded.EndGameAsync("g-ended", Moment, _ => new Verdict(result, null))).Status);

        // Nobody ended this game before the upgrade, so the new start has to find and abandon it
        // from the old rows. The balance of 7 below shows that an abandoned game pays nothing.
        Assert.Equal(StartStatus.Started, (await upgraded.StartGameAsync("rival", "device", 10, Moment, _ => [])).Status);
        Assert.Equal(EndStatus.Abandoned, (await upgraded.EndGameAsync("g-left", Moment, _ => new Verdict(result, null))).Status);
        Assert.Equal(7, (await upgraded.GetProfileAsync("rival", Moment))!.Balance);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_write_that_fails_leaves_nothing_behind_and_takes_no_other_write_with_it(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var store = database.OpenStore();
        await store.InitializeAsync();
        // Separate characters, so the good and the failing starts have no row in common and can
        // disturb each other only through the store's own handling of writes.
        for (var i = 0; i < 20; i++)
        {
            await store.CreateCharacterAsync($"c{i}", $"Quibb #{i}", ZorlunType.Quibb, i, ManualTime.Friday);
        }

        var open = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => store.StartGameAsync($"c{i}", "device", 10, Moment, _ => [])));

        // Every odd start fails half-way, after it has abandoned the open game and before it stores its own.
        var starts = Enumerable.Range(0, 20).Select(i => store.StartGameAsync($"c{i}", "device", 10, Moment, _ =>
            i % 2 == 1 ? throw new InvalidOperationException("no targets") : [])).ToList();
        // Waits for every start and swallows only the failure thrown above. Any other exception
        // would still fail the test.
        await Task.WhenAll(starts.Select(async t =>
        {
            try
            {
                await t;
            }
            catch (InvalidOperationException)
            {
            }
        }));
        // Tries to end the twenty first games, which tells from the outside whether their
        // abandoning was kept or undone.
        var ends = await Task.WhenAll(open.Select(o => store.EndGameAsync(o.GameId!, Moment, _ => new Verdict(new GameResult(0, 0, 1), null))));

        for (var i = 0; i < 20; i++)
        {
            var profile = await store.GetProfileAsync($"c{i}", Moment);
            Assert.Equal(i % 2 == 1, starts[i].IsFaulted);
            // An odd character keeps only its first launch, since the count was rolled back along
            // with the failed start; an even one has two.
            Assert.Equal(i % 2 == 1 ? 1 : 2, profile!.GamesToday);

            // The failed start's abandoning of the first game was rolled back with it.
            Assert.Equal(i % 2 == 1 ? EndStatus.Ended : EndStatus.Abandoned, ends[i].Status);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task The_first_flight_pays_once_even_when_asked_from_two_stores_at_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var one = database.OpenStore();
        await one.InitializeAsync();
        await using var two = database.OpenStore();
        await one.CreateCharacterAsync("pilot", "Quibb #1", ZorlunType.Quibb, 1, ManualTime.Friday);

        // The callback names the payment, 22 each time. Twelve calls that all paid would give 264,
        // so the balance shows as clearly as the single credit that only one did.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? one : two).CompleteTutorialAsync("pilot", _ => 22, Moment)));

        Assert.Single(outcomes, o => o.Credited);
        Assert.Equal(22, (await one.GetProfileAsync("pilot", Moment))!.Balance);
    }
}

/// <summary>A whole race flight and a purchase race through the HTTP routes, on either engine.</summary>
public sealed class EngineRouteTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_flight_and_a_purchase_race_through_the_routes(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        var time = new ManualTime(ManualTime.Friday);
        await using var server = new ServerFactory(database.Options(time));
        using var client = server.Game();
        await server.Admin.MintAsync("Pellam #5", "pilot");

        var game = await client.StartAsync("pilot");
        // The server shares this clock, so advancing it lets the flight be over before the end is
        // sent.
        time.Advance(TimeSpan.FromSeconds(game.LastEnd + 2));
        var taps = GameClient.Taps(game.Targets, 1f, 1f);
        // Six copies of one end race each other. Their bodies must be identical, so a late copy
        // answers the recorded result and not an error.
        var ends = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => client.EndAsync(game.Id, taps)));
        var money = ends[0].Int("money_earned");
        var prices = server.Core.Settings.Balance.PartsPrices;
        // Takes the flight's payment into account, so the balance becomes the first two prices
        // plus 5 whatever the flight earned. Had the racing ends paid twice, more than 5 would be
        // left after the two purchases.
        await server.Store.AddMoneyAsync("pilot", prices[0] + prices[1] + 5 - money);
        var buys = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => client.PostAsync("upgrade/pilot")));
        var place = await client.PostAsync("leaderboard-place/pilot");

        Assert.All(ends, e => Assert.Equal(ends[0].Body, e.Body));
        Assert.Equal(2, buys.Count(b => b.Status == HttpStatusCode.OK));
        Assert.Equal(5, place.User.GetProperty("balance").GetInt32());
        Assert.Equal(2, place.User.GetProperty("upgrade_level").GetInt32());
        Assert.Equal(1, place.Int("place_in_leader"));
    }
}
