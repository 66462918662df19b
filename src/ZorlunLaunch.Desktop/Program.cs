using System.Diagnostics;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Desktop;

long start = Stopwatch.GetTimestamp();
StartupTimeline.Begin(start);
NativeHeap.ReturnLargeBlocks();
CrashReports.CommandLine = args;
GameBoot.InstallCrashLogging();

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (DesktopOptionsException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine();
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

// The console carries warnings and errors; the log file keeps every line.
Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;

CrashReports.HostOptions = options;

// A crash before the game has started still puts its report in the folder the player chose.
DataFolder.Configure(options.DataDir);

TextWriter botOutput = Console.Out;
if (options.Autoplay.Enabled)
{
    // Standard output carries the bot's JSON lines alone: the log and anything else that writes to the
    // console (the embedded server's own log) go to standard error.
    Log.AllToStandardError = true;
    Console.SetOut(Console.Error);
}

if (options.ShowHelp)
{
    botOutput.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (options.ShowVersion)
{
    botOutput.WriteLine($"Zorlun Launch {GameVersion.Text}");
    return 0;
}

if (options.ExportIconPath != null)
{
    try
    {
        botOutput.WriteLine(ZorlunLaunch.Art.GameIcon.WritePng(options.ExportIconPath));
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"The icon could not be written to {options.ExportIconPath}: {e.Message}");
        return 1;
    }
}

if (CommandLineCharacter.Check(options) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

CommandLineCharacter.Install(options);

StartedServer? server = null;
Lazy<Task<StartedServer?>>? serverStart = null;

// A session begun in practice needs no server until race mode asks for one: the server starts then,
// so a player who only practises never pays for it.
bool serverOnFirstUse = options.Practice;
try
{
    // The server is chosen (and started here when it has to be) before the game reads its addresses;
    // the log file is opened first so what was decided is in it.
    DataFolder.Configure(options.DataDir);
    GameBoot.CheckDataFolder();
    TryOpenLogFile();
    Log.WriteToFileOnly(LogLevel.Info, $"Zorlun Launch {GameVersion.Text}");
    if (!options.Headless)
    {
        // In a window the server starts while the window opens; the game waits for it before it starts.
        StartupTimeline.Mark("options read, log file open");
        serverStart = new(
            () => Task.Run(() =>
            {
                var prepared = EmbeddedGameServer.Prepare(options);
                StartupTimeline.Mark(prepared != null ? "game server started in the game" : "game server chosen");
                return prepared;
            }),
            LazyThreadSafetyMode.ExecutionAndPublication);
        int closed = new DesktopHost(options, start, botOutput).Run(() => serverStart.Value, serverOnFirstUse);
        return options.Autoplay.Enabled && CommandLineCharacter.FailureLine() is { } botFailure ? Fail(botFailure) : closed;
    }

    // Without a window too the server is chosen (or started) while the game starts (in practice, on the
    // first request that needs it); the game's first request waits for it. A server that could not start
    // ends the run as before, once the game has stopped.
    serverStart = new(() => Task.Run(() => EmbeddedGameServer.Prepare(options)), LazyThreadSafetyMode.ExecutionAndPublication);
    if (serverOnFirstUse)
    {
        ZorlunLaunch.Net.ServerSettings.StartHostOnFirstUse(() => serverStart.Value);
    }
    else
    {
        ZorlunLaunch.Net.ServerSettings.WaitForHost(serverStart.Value);
    }

    if (options.Autoplay.Enabled)
    {
        int played = AutoplayRunner.RunHeadless(options.ToBootOptions(), options.Autoplay, botOutput, characterGiven: options.Code != null || options.ScanImage != null, recordAudioPath: options.RecordAudioPath);
        server = serverStart.IsValueCreated ? serverStart.Value.GetAwaiter().GetResult() : null;
        return CommandLineCharacter.FailureLine() is { } refused ? Fail(refused) : played;
    }

    int ran = HeadlessRun.Run(options);
    server = serverStart.IsValueCreated ? serverStart.Value.GetAwaiter().GetResult() : null;
    return CommandLineCharacter.FailureLine() is { } failure ? Fail(failure) : ran;
}
catch (StartupException e)
{
    // Something the player can fix: the one line says what; the detail goes to the log file alone.
    Log.WriteToFileOnly(LogLevel.Error, $"Zorlun Launch could not start: {e}");
    Log.Error(e.Message);
    return 1;
}
catch (Exception e)
{
    // The log file is open by now unless start-up itself failed; either way the reason is written out,
    // and a crash report beside it. The exit code says it failed.
    GameBoot.ReportCrash(e);
    return 1;
}
finally
{
    if (server == null && serverStart is { IsValueCreated: true })
    {
        // The window gave up before the game started: a server started meanwhile is stopped all the same.
        try
        {
            server = serverStart.Value.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The game server did not start: {e.Message}");
        }
    }

    if (server != null)
    {
        try
        {
            server.Stop().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The game server did not stop cleanly: {e.Message}");
        }
    }

    Log.CloseFile();
}

// A data folder that cannot be used is reported by the game's start, with the way out.
static void TryOpenLogFile()
{
    try
    {
        LogFile.Open();
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
    }
}

// The scanner refused the character named on the command line: the reason, then a distinct exit code.
static int Fail(string line)
{
    Console.Error.WriteLine(line);
    Log.CloseFile();
    return CommandLineCharacter.FailedExitCode;
}
