using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.UI;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Net;
using ZorlunLaunch.Server;
using ZorlunLaunch.Testing;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.Tests.Race;

/// <summary>What a race game of the end-to-end tests starts with.</summary>
public sealed record RaceSetup
{
    public int Seed { get; init; } = 7;

    public int LaunchesPerDay { get; init; } = 10;

    /// <summary>App versions the server accepts; null for its default.</summary>
    public IReadOnlyList<string>? AcceptedVersions { get; init; }

    /// <summary>The token the game sends; null for the shipped one the server also uses.</summary>
    public string? GameAccessToken { get; init; }

    /// <summary>A returning player on this device: the first-run introduction has been seen.</summary>
    public bool IntroductionSeen { get; init; } = true;

    /// <summary>The character's name as minted; its first word is its kind.</summary>
    public string CharacterName { get; init; } = "Quibb #7";
}

/// <summary>
/// The whole game headless against the real game server started in this process on a free loopback
/// port, whose clock follows the game's and can be moved on by the test. A character is minted on the server and stored on
/// the device as a returning player's would be, so the menu asks the server for it at start.
/// Frames run as fast as they go; the waits give up after a wall-clock limit, naming what they waited for.
/// </summary>
public sealed class RaceGame : IDisposable
{
    /// <summary>Wednesday noon, UTC: mid-week and mid-day, far from both restarts.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private static readonly string[] Variables = [GameServerVariable, MissionVariable, TokenVariable];
    private const string GameServerVariable = "ZORLUN_SERVER";
    private const string MissionVariable = "ZORLUN_MISSION_SERVER";
    private const string TokenVariable = "ZORLUN_ACCESS_TOKEN";

    private readonly Dictionary<string, string?> _savedVariables = new();
    private readonly string _root;
    private readonly HttpClient _http = new();
    private bool _serverStopped;

    public RaceGame(RaceSetup? setup = null)
    {
        Setup = setup ?? new RaceSetup();
        foreach (string name in Variables)
        {
            _savedVariables[name] = Environment.GetEnvironmentVariable(name);
        }

        _root = Path.Combine(Path.GetTempPath(), "zorlun-race-" + Guid.NewGuid().ToString("N"));
        // The server sees the game's time pass (frames run faster than real time), from a clean engine clock.
        GameLoop.ResetForTests();
        Clock = new GameTimeProvider(Start);
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = Path.Combine(_root, "server"),
            Demo = false,
            LaunchesPerDay = Setup.LaunchesPerDay,
            Time = Clock,
            LogRequests = false,
            RequestsPerMinute = 0,
        };
        if (Setup.AcceptedVersions != null)
        {
            options = options with { AcceptedVersions = Setup.AcceptedVersions };
        }

        Server = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
        Character = Server.Admin.MintAsync(Setup.CharacterName).GetAwaiter().GetResult();

        // The server has read its token; what the game reads from here on is the game's alone.
        Environment.SetEnvironmentVariable(GameServerVariable, Server.BaseAddress.ToString().TrimEnd('/'));
        Environment.SetEnvironmentVariable(MissionVariable, Server.MissionBaseAddress.ToString());
        if (Setup.GameAccessToken != null)
        {
            Environment.SetEnvironmentVariable(TokenVariable, Setup.GameAccessToken);
        }

        // The request layer keeps the addresses it read first; this game's server is a new one.
        ServerSettings.Current = ServerSettings.Load();
        Scene = new MainSceneGame(practice: false, seed: Setup.Seed, dataDir: Path.Combine(_root, "game"), beforeStart: () =>
        {
            Preferences.SetString(SessionManager.ZorlunIdKey, Character.Id);
            if (Setup.IntroductionSeen)
            {
                Preferences.SetInt("InitTextShown", 1);
            }
        });
    }

    public RaceSetup Setup { get; }

    public GameTimeProvider Clock { get; }

    public RunningGameServer Server { get; }

    public MintedCharacter Character { get; }

    public MainSceneGame Scene { get; }

    public PostRecorder Posts => Scene.Posts;

    public AutoplayBot? Bot { get; private set; }

    public StringWriter BotOutput { get; } = new();

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="wallSeconds"/> of real time saying what was awaited.</summary>
    public void RunUntil(Func<bool> condition, string what, double wallSeconds = 60)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > wallSeconds)
            {
                string lines;
                lock (Scene.Lines)
                {
                    lines = string.Join("\n", Scene.Lines.TakeLast(25).Select(l => $"{l.Level}: {l.Text}"));
                }

                throw new TimeoutException($"Waited {wallSeconds} s for {what} (scene '{HeadlessGame.ActiveSceneName}', {Time.TimeSinceStartAsDouble:0} game s); last log lines:\n{lines}");
            }

            Scene.Game.RunFrame();

            // While the server works, frames would race ahead and the game's own timers with them.
            if (NetworkRequestsHandler.RequestsInFlight > 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Runs frames for <paramref name="gameSeconds"/> of game time.</summary>
    public void RunSeconds(double gameSeconds) => Scene.Game.RunSeconds(gameSeconds);

    public void RunUntilPosted<T>(int from = 0, double wallSeconds = 60) =>
        RunUntil(() => Posts.IndexOf<T>(from) >= 0, typeof(T).Name + " being posted", wallSeconds);

    /// <summary>Runs until the race menu stands with the character's session set up.</summary>
    public void RunToRaceMenu()
    {
        RunUntil(() => SessionManager.IsSessionReady && !SessionManager.IsPracticeMode && Posts.Count<ZorlunLaunch.Core.Events.CameraCenteredOnPlayerEvent>() > 0, "the race menu with the character's session");
    }

    /// <summary>Has the bot play <paramref name="flights"/> more flights and runs until it has; then it stands still at the menu.</summary>
    public List<JsonElement> PlayFlights(int flights, bool buy = false, double wallSeconds = 60, float quality = AutoplayOptions.DefaultQuality)
    {
        AutoplayBot bot = StartBot(flights, buy, quality);
        int target = bot.FlightsDone + flights;
        RunUntil(() => bot.FlightsDone >= target, $"{flights} flights by the bot", wallSeconds);
        return Lines().TakeLast(flights).ToList();
    }

    /// <summary>Has the bot play <paramref name="flights"/> more flights; frames run by the test move it on.</summary>
    public AutoplayBot StartBot(int flights = 1, bool buy = false, float quality = AutoplayOptions.DefaultQuality)
    {
        if (Bot == null)
        {
            Bot = AutoplayBot.Create(new AutoplayOptions { Flights = flights, NoBuy = !buy, Quality = quality }, BotOutput);
        }
        else
        {
            Bot.PlayMore(flights);
        }

        return Bot;
    }

    /// <summary>The bot's JSON lines so far.</summary>
    public List<JsonElement> Lines() =>
        BotOutput.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .ToList();

    /// <summary>Whether the popup component's content shows.</summary>
    public static bool PopupShown<T>(Func<T, GameObject> content)
        where T : Component
    {
        T? popup = GameObject.FindFirstObjectByType<T>(includeInactive: true);
        return popup != null && content(popup).ActiveInHierarchy;
    }

    /// <summary>Whether the race launch button can be pressed now.</summary>
    public static bool RaceLaunchUsable() =>
        GameObject.Find(ZorlunLaunch.Scenes.Spaceship.MainSceneBuilder.LaunchButtonName)?.GetComponentInChildren<Button>()?.IsUsable == true;

    /// <summary>Presses the race launch button once it can be pressed.</summary>
    public void PressRaceLaunch()
    {
        RunUntil(RaceLaunchUsable, "the race launch button being usable");
        Button button = GameObject.Find(ZorlunLaunch.Scenes.Spaceship.MainSceneBuilder.LaunchButtonName)!.GetComponentInChildren<Button>()!;
        Scene.Game.Tap(MainSceneGame.ScreenCentre((RectTransform)button.Transform));
    }

    /// <summary>A POST to the server as the game makes it (token and version), for what a test does behind the game's back.</summary>
    public (int Status, string Body) Post(string path, IEnumerable<KeyValuePair<string, string>>? form = null, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Server.BaseAddress, path));
        request.Headers.Add("x-access-token", token ?? "zl-dev-access-token1");
        request.Headers.Add("App-Version", "android/1");
        request.Content = new FormUrlEncodedContent(form ?? []);
        using HttpResponseMessage response = _http.Send(request);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return ((int)response.StatusCode, reader.ReadToEnd());
    }

    /// <summary>The player's profile as the server holds it now (the "user" of a character answer).</summary>
    public JsonElement ServerProfile()
    {
        (int status, string body) = Post($"zorlun/{Uri.EscapeDataString(Character.Id)}/{Uri.EscapeDataString(SessionManager.DeviceId)}");
        Assert.True(status == 200, $"character answer {status}: {body}");
        return JsonDocument.Parse(body).RootElement.GetProperty("user").Clone();
    }

    /// <summary>
    /// Rivals made on the server behind the game's back: each minted, then <paramref name="games"/> whole
    /// flights with every touch at the end of its window (<paramref name="quality"/> of it) and an upright
    /// landing, played through the game's own start and end requests. The server's clock is moved on past
    /// each flight so it judges the touches as in time.
    /// </summary>
    public void SeedRivals(int count, float quality, int games = 2)
    {
        for (int i = 0; i < count; i++)
        {
            string device = $"rival-device-{_rivals}";
            MintedCharacter rival = Server.Admin.MintAsync($"Trosk #{1000 + _rivals}").GetAwaiter().GetResult();
            _rivals++;
            for (int g = 0; g < games; g++)
            {
                (int status, string body) = Post($"start/{rival.Id}/{device}");
                Assert.True(status == 200, $"rival start {status}: {body}");
                using JsonDocument start = JsonDocument.Parse(body);
                var taps = new List<object>();
                foreach (JsonElement target in start.RootElement.GetProperty("game_settings").EnumerateArray())
                {
                    float time = target.GetProperty("time_to_show").GetSingle() + (quality * target.GetProperty("duration").GetSingle());
                    taps.Add(new Dictionary<string, object> { ["Success"] = true, ["TapPercente"] = quality, ["time"] = time });
                }

                Clock.Advance(TimeSpan.FromMinutes(1));
                (status, body) = Post($"end/{start.RootElement.GetProperty("game_id").GetString()}", [new("taps", JsonSerializer.Serialize(taps)), new("landing_angle", "1.0")]);
                Assert.True(status == 200, $"rival end {status}: {body}");
            }
        }
    }

    private int _rivals;

    /// <summary>An operator's command, as the admin verbs give it.</summary>
    public void Admin(Func<IServerAdmin, Task> command) => command(Server.Admin).GetAwaiter().GetResult();

    public void StopServer()
    {
        Server.StopAsync().GetAwaiter().GetResult();
        _serverStopped = true;
    }

    public void Dispose()
    {
        Scene.Dispose();
        if (!_serverStopped)
        {
            Server.StopAsync().GetAwaiter().GetResult();
        }

        _http.Dispose();
        foreach ((string name, string? value) in _savedVariables)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        ServerSettings.ResetForTests();

        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
