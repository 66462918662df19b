using System.Security.Cryptography;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Calendar;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Admin;

/// <summary>
/// Characters made for play and for load: the demo roster of a new database (one character of each kind
/// with fixed ids, whose codes are committed under assets/demo-codes, and rivals with this week's scores
/// so the leaderboard is alive) and the seeded roster of the `seed` verb.
/// </summary>
public static class Roster
{
    /// <summary>The demo characters' ids and names, one per kind; numbers 1 to 7.</summary>
    public static IReadOnlyList<(string Id, string Name)> DemoCharacters { get; } =
        Enum.GetValues<ZorlunType>().Select(kind => ("demo-" + kind.ToString().ToLowerInvariant(), ZorlunName.Format(kind, (int)kind + 1))).ToArray();

    private const int Rivals = 12;
    private const int SeedBatch = 500;

    public static async Task CreateDemoAsync(IGameStore store, ServerSettings settings, CancellationToken ct)
    {
        var now = settings.Time.GetUtcNow();
        foreach (var (id, name) in DemoCharacters)
        {
            ZorlunName.TryParse(name, out var kind, out var number);
            await store.CreateCharacterAsync(id, name, kind, number, now, ct);
        }

        // Rivals at fixed numbers from 100, with scores a new player can reach within the week.
        var rivals = new List<SeedCharacter>(Rivals);
        for (var i = 0; i < Rivals; i++)
        {
            var kind = (ZorlunType)(i % 7);
            var games = new List<GameResult>();
            for (var g = 0; g <= i % 5; g++)
            {
                games.Add(Game(settings, 2 + (i % 4), 0.35f + (0.05f * ((i + g) % 10))));
            }

            rivals.Add(new SeedCharacter($"rival-{i + 1:00}", ZorlunName.Format(kind, 100 + i), kind.ToString(), 100 + i, 0, i % 4, games));
        }

        await store.SeedAsync(rivals, ServerCore.MomentOf(new GameCalendar(now)), ct);
    }

    /// <summary>Adds <paramref name="characters"/> random characters with <paramref name="games"/> games each this week.</summary>
    public static async Task<int> SeedAsync(IGameStore store, ServerSettings settings, int characters, int games, CancellationToken ct)
    {
        var moment = ServerCore.MomentOf(new GameCalendar(settings.Time.GetUtcNow()));
        var number = await store.MaxNumberAsync(ct) + 1;
        var prefix = "s" + RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 6) + "-";
        var added = 0;
        var maxLevel = settings.Balance.PartsPrices.Count;
        for (var start = 0; start < characters; start += SeedBatch)
        {
            var batch = new List<SeedCharacter>(Math.Min(SeedBatch, characters - start));
            for (var i = start; i < characters && i < start + SeedBatch; i++, number++)
            {
                var kind = (ZorlunType)RandomNumberGenerator.GetInt32(7);
                var level = RandomNumberGenerator.GetInt32(maxLevel + 1);
                var played = new List<GameResult>(games);
                for (var g = 0; g < games; g++)
                {
                    played.Add(Game(settings, TapTargets.Count(level, settings.Balance), RandomNumberGenerator.GetInt32(1000) / 1000f));
                }

                batch.Add(new SeedCharacter(prefix + i, ZorlunName.Format(kind, number), kind.ToString(), number, RandomNumberGenerator.GetInt32(500), level, played));
            }

            added += await store.SeedAsync(batch, moment, ct);
        }

        return added;
    }

    // A whole flight of that many targets, every touch at that quality, landed half upright.
    private static GameResult Game(ServerSettings settings, int targets, float quality)
    {
        var balance = settings.Balance;
        targets = Math.Min(targets, Math.Min(balance.PartsScore.Count, balance.PartsMoneyGain.Count));
        var fly = 0;
        var money = 0;
        for (var i = 0; i < targets; i++)
        {
            fly += TapScoreCurve.Score(balance.PartsScore[i], quality, balance.TapScoreExpPower);
            money += balance.PartsMoneyGain[i];
        }

        var landing = LandingScore.Score(0.5f, LandingScore.Max(fly, balance.LandingScoreMultiplier));
        return new GameResult(fly, landing, money);
    }
}
