/*
 * Carries the server's command line from raw arguments to an exit code. RunAsync has Parse split
 * the arguments into positional words and option values, has Options merge those values with the
 * other configuration sources, then picks a handler by the first word and the number of words.
 * Serving holds the process until the host stops; mint, maintenance and mission go through
 * AdminAsync, which opens and prepares a store around one command, while seed opens its own and
 * demo-codes needs none. Helpers signal bad input by throwing UsageException, which RunAsync turns
 * into a message and an exit code.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using ZorlunLaunch.Server.Contracts;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Storage;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Server.Admin;

/// <summary>
/// The server's verbs: serve (the default), mint, maintenance, mission and seed. Settings come from
/// appsettings.json beside the server, then ZORLUN_SERVER_* variables (ZORLUN_SERVER_DATABASE, ...), then
/// the command line. Admin verbs work on the same store while a server runs.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing derives this text from ValueOptions or the verb switch, so a new option or verb has
    /// to be added here by hand.
    /// </summary>
    private const string Usage = """
        Usage: ZorlunLaunch.Server [serve] [--urls URL] [--data-dir DIR] [--database CONN] [--redis HOST:PORT]
                                   [--no-demo] [--launches-per-day N] [--requests-per-minute N] [--quiet]
               ZorlunLaunch.Server mint "Quibb #24" [--id ID] [--png FILE]
               ZorlunLaunch.Server maintenance start [--minutes M] | maintenance end
               ZorlunLaunch.Server mission send ID --minutes M | mission return ID
               ZorlunLaunch.Server seed --characters N [--games G]
               ZorlunLaunch.Server demo-codes --out DIR     (the demo roster's codes, hex and PNG)
        Admin verbs take the same --data-dir / --database as the server.
        """;

    /// <summary>
    /// Maps each option that takes a value to the key it is stored under. Plain keys are
    /// configuration names and must match those read in Options; "verb:" keys belong to a single
    /// verb and are filtered out before the configuration is built. The lookup is case-sensitive,
    /// so "--ID" is an unknown option.
    /// </summary>
    private static readonly Dictionary<string, string> ValueOptions = new(StringComparer.Ordinal)
    {
        ["--urls"] = "Urls",
        ["--data-dir"] = "DataDir",
        ["--database"] = "Database",
        ["--redis"] = "Redis",
        ["--launches-per-day"] = "LaunchesPerDay",
        ["--requests-per-minute"] = "RequestsPerMinute",
        ["--accepted-versions"] = "AcceptedVersions",
        ["--id"] = "verb:id",
        ["--png"] = "verb:png",
        ["--minutes"] = "verb:minutes",
        ["--characters"] = "verb:characters",
        ["--games"] = "verb:games",
        ["--out"] = "verb:out",
    };

    /// <summary>
    /// Returns 0 on success, 2 for a command line that cannot be understood (with the usage text)
    /// and 1 for the other failures caught here (message only). Exceptions of other kinds pass
    /// through to the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            var (words, values) = Parse(args);
            var options = Options(values);
            var verb = words.Count == 0 ? "serve" : words[0];
            // The word count is part of each match, so a name with a space must be quoted: mint
            // "Quibb #24" is two words, while mint Quibb #24 is three and falls through to the
            // unknown command. The lambdas run inside AdminAsync, so --minutes is read only once
            // the store is prepared.
            return verb switch
            {
                "serve" when words.Count == 1 || words.Count == 0 => await ServeAsync(options),
                "mint" when words.Count == 2 => await AdminAsync(options, admin => MintAsync(admin, words[1], values)),
                "maintenance" when words is [_, "start"] => await AdminAsync(options, admin => admin.StartMaintenanceAsync(Minutes(values, required: false))),
                "maintenance" when words is [_, "end"] => await AdminAsync(options, admin => admin.EndMaintenanceAsync()),
                "mission" when words is [_, "send", var id] => await AdminAsync(options, admin => admin.SendOnMissionAsync(id, Minutes(values, required: true)!.Value)),
                "mission" when words is [_, "return", var id] => await AdminAsync(options, admin => admin.ReturnFromMissionAsync(id)),
                "seed" when words.Count == 1 => await SeedAsync(options, values),
                "demo-codes" when words.Count == 1 => await DemoCodesAsync(options, values),
                "help" or "--help" or "-h" => PrintUsage(0),
                _ => throw new UsageException($"Unknown command: {string.Join(' ', words)}"),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return PrintUsage(2);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or SettingsException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            // A database that does not answer, a folder that cannot be written, a port already taken.
            Console.Error.WriteLine($"{e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Help that was asked for (code 0) goes to standard output; after an error it goes to standard
    /// error, so piped output stays free of it. The code is handed back so callers can return it
    /// directly.
    /// </summary>
    private static int PrintUsage(int code)
    {
        (code == 0 ? Console.Out : Console.Error).WriteLine(Usage);
        return code;
    }

    private static (List<string> Words, Dictionary<string, string?> Values) Parse(string[] args)
    {
        var words = new List<string>();
        // Keys ignore case, as configuration keys do, and an option given twice keeps its last
        // value.
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=');
            // Only the first "=" splits, so --database=Host=db;Port=1 yields the value
            // "Host=db;Port=1". An argument without leading dashes is left whole, which lets a
            // character name contain "=".
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            if (ValueOptions.TryGetValue(name, out var key))
            {
                string value;
                if (eq > 0 && name.Length < arg.Length)
                {
                    value = arg[(eq + 1)..];
                }
                else if (i + 1 < args.Length)
                {
                    // The next argument is consumed whatever it looks like, even one starting with
                    // "--"; advancing i keeps it from being read again as a word.
                    value = args[++i];
                }
                else
                {
                    throw new UsageException($"{name} needs a value.");
                }

                values[key] = value;
            }
            else if (arg == "--no-demo")
            {
                // Stored as text because Flag parses it later like a value from any other source;
                // coming from the command line, it overrides them.
                values["Demo"] = "false";
            }
            else if (arg == "--quiet")
            {
                values["LogRequests"] = "false";
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"Unknown option {arg}.");
            }
            else
            {
                words.Add(arg);
            }
        }

        return (words, values);
    }

    /// <summary>
    /// Later sources win, so the command line goes in last. The variable prefix is stripped and
    /// case is ignored: ZORLUN_SERVER_LAUNCHESPERDAY=5 sets LaunchesPerDay to 5 unless
    /// --launches-per-day is given. Keys found in no source keep the defaults of a fresh
    /// GameServerOptions.
    /// </summary>
    private static GameServerOptions Options(Dictionary<string, string?> commandLine)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ZORLUN_SERVER_")
            .AddInMemoryCollection(commandLine.Where(pair => !pair.Key.StartsWith("verb:", StringComparison.Ordinal)))
            .Build();

        var defaults = new GameServerOptions();
        var versions = configuration["AcceptedVersions"];
        return new GameServerOptions
        {
            Urls = Text(configuration, "Urls") ?? defaults.Urls,
            DataDir = Text(configuration, "DataDir"),
            Database = Text(configuration, "Database"),
            Redis = Text(configuration, "Redis"),
            Demo = Flag(configuration, "Demo", defaults.Demo),
            LogRequests = Flag(configuration, "LogRequests", defaults.LogRequests),
            LaunchesPerDay = Number(configuration, "LaunchesPerDay", defaults.LaunchesPerDay),
            RequestsPerMinute = Number(configuration, "RequestsPerMinute", defaults.RequestsPerMinute),
            AcceptedVersions = string.IsNullOrWhiteSpace(versions)
                ? defaults.AcceptedVersions
                : versions.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        };
    }

    /// <summary>
    /// Blank text counts as unset, so an empty value on the command line also cancels one from a
    /// lower source.
    /// </summary>
    private static string? Text(IConfiguration configuration, string key) =>
        string.IsNullOrWhiteSpace(configuration[key]) ? null : configuration[key];

    /// <summary>
    /// Only an absent key gives the fallback; an empty text, "1" or "yes" is rejected.
    /// </summary>
    private static bool Flag(IConfiguration configuration, string key, bool fallback) =>
        configuration[key] is { } text
            ? bool.TryParse(text, out var value) ? value : throw new UsageException($"{key} must be true or false, not \"{text}\".")
            : fallback;

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "1,000" and an empty text are rejected, as
    /// is a number too big for an int. Zero passes.
    /// </summary>
    private static int Number(IConfiguration configuration, string key, int fallback) =>
        configuration[key] is { } text
            ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : throw new UsageException($"{key} must be a whole number, not \"{text}\".")
            : fallback;

    /// <summary>
    /// Gives null only when the option is absent and not required, which is why the mission verb
    /// can take .Value.
    /// </summary>
    private static TimeSpan? Minutes(Dictionary<string, string?> values, bool required)
    {
        if (!values.TryGetValue("verb:minutes", out var text) || text is null)
        {
            return required ? throw new UsageException("--minutes M is needed.") : null;
        }

        // Fractions are allowed: 1.5 gives 90 seconds. The upper limit is 527,040 minutes, or 366
        // days. NaN would slip past both comparisons, hence the IsFinite test.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !double.IsFinite(minutes) || minutes <= 0 || minutes > 60 * 24 * 366)
        {
            throw new UsageException($"--minutes must be a positive number of minutes, not \"{text}\".");
        }

        return TimeSpan.FromMinutes(minutes);
    }

    private static async Task<int> ServeAsync(GameServerOptions options)
    {
        await using var server = await GameServerHost.StartAsync(options, ownsConsole: true, CancellationToken.None);
        Console.WriteLine($"Listening on {server.BaseAddress.GetLeftPart(UriPartial.Authority)} (mission service at {server.MissionBaseAddress})");

        // Ctrl+C and SIGTERM stop the host; wait for that, then let it finish its requests and close the store.
        var stopping = server.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        // Without asynchronous continuations, the code after the wait, StopAsync included, could
        // run inside the ApplicationStopping callback and hold up the shutdown that raised it. If
        // stopping has already begun, Register calls back at once, so the signal is not missed.
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (stopping.Register(() => stopped.TrySetResult()))
        {
            await stopped.Task;
        }

        await server.StopAsync();
        return 0;
    }

    /// <summary>
    /// The store is disposed as soon as the command's task ends, also on failure, so a command must
    /// await all its work on it.
    /// </summary>
    private static async Task<int> AdminAsync(GameServerOptions options, Func<IServerAdmin, Task> command)
    {
        var settings = ServerSettings.Load(options);
        await using var store = StoreFactory.Create(options);
        await ServerStartup.PrepareAsync(store, settings, NullLogger.Instance, CancellationToken.None);
        await command(new ServerAdmin(store, settings));
        return 0;
    }

    private static async Task MintAsync(IServerAdmin admin, string name, Dictionary<string, string?> values)
    {
        values.TryGetValue("verb:id", out var id);
        // Minting comes first because the picture is drawn from the code it returns; without --id
        // the id is passed as null.
        var minted = await admin.MintAsync(name, id);
        if (values.TryGetValue("verb:png", out var png) && !string.IsNullOrWhiteSpace(png))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(png));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            await File.WriteAllBytesAsync(png, QrCodes.Png(minted.Code));
        }

        // Printed as JSON only after the picture is written, so with --png this line means the
        // file exists.
        Console.WriteLine(JsonSerializer.Serialize(new MintedLine(minted.Id, minted.Name, minted.Code), ServerJsonContext.Default.MintedLine));
    }

    private static async Task<int> SeedAsync(GameServerOptions options, Dictionary<string, string?> values)
    {
        var characters = values.TryGetValue("verb:characters", out var c) && int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException("--characters N (a positive whole number) is needed.");
        var games = 3;
        // Without --games the default of 3 stands. A minus sign already fails to parse, so only
        // the upper bound needs a test, and 0 seeds characters without games. Both options are
        // checked before the store is opened.
        if (values.TryGetValue("verb:games", out var g) && (!int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out games) || games > 1000))
        {
            throw new UsageException("--games G must be a whole number from 0 to 1000.");
        }

        var settings = ServerSettings.Load(options);
        await using var store = StoreFactory.Create(options);
        await ServerStartup.PrepareAsync(store, settings, NullLogger.Instance, CancellationToken.None);
        var added = await Roster.SeedAsync(store, settings, characters, games, CancellationToken.None);
        Console.WriteLine($"Seeded {added} characters with {games} games each this week.");
        return 0;
    }

    /// <summary>
    /// Codes depend only on the id and the configured key and IV, so a repeat run with the same
    /// settings overwrites the text files with identical content.
    /// </summary>
    private static async Task<int> DemoCodesAsync(GameServerOptions options, Dictionary<string, string?> values)
    {
        if (!values.TryGetValue("verb:out", out var folder) || string.IsNullOrWhiteSpace(folder))
        {
            throw new UsageException("--out DIR is needed.");
        }

        var settings = ServerSettings.Load(options);
        Directory.CreateDirectory(folder);
        foreach (var (id, name) in Roster.DemoCharacters)
        {
            var code = QrCodes.Encode(id, settings.QrKey, settings.QrIv);
            await File.WriteAllTextAsync(Path.Combine(folder, id + ".txt"), code + "\n");
            await File.WriteAllBytesAsync(Path.Combine(folder, id + ".png"), QrCodes.Png(code));
            Console.WriteLine(JsonSerializer.Serialize(new MintedLine(id, name, code), ServerJsonContext.Default.MintedLine));
        }

        return 0;
    }

    /// <summary>
    /// Derives straight from Exception, apart from the types that end with code 1, so that bad
    /// input can be told from a failed command.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
