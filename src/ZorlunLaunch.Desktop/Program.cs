using System.Diagnostics;
using Orvane.Engine.Core;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using Orvane.Engine.Platform;
using ZorlunLaunch.Desktop;

long start = Stopwatch.GetTimestamp();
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

if (options.Autoplay.Enabled)
{
    // Standard output carries the bot's JSON lines alone.
    Log.AllToStandardError = true;
}

if (options.ShowHelp)
{
    Console.Out.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (CommandLineCharacter.Check(options) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

CommandLineCharacter.Install(options);

try
{
    if (options.Headless && options.Autoplay.Enabled)
    {
        int played = AutoplayRunner.RunHeadless(args, Console.Out);
        return CommandLineCharacter.FailureLine() is { } refused ? Fail(refused) : played;
    }

    if (options.Headless)
    {
        int ran = HeadlessRun.Run(options);
        return CommandLineCharacter.FailureLine() is { } failure ? Fail(failure) : ran;
    }

    int closed = new DesktopHost(options, start).Run();
    return options.Autoplay.Enabled && CommandLineCharacter.FailureLine() is { } botFailure ? Fail(botFailure) : closed;
}
catch (StartupException e)
{
    // Something the player can fix: the one line says what; the detail goes to the log file alone.
    Log.WriteToFileOnly(LogLevel.Error, $"Zorlun Launch could not start: {e}");
    Log.Error(e.Message);
    Log.CloseFile();
    return 1;
}
catch (Exception e)
{
    // The log file is open by now unless start-up itself failed; either way the reason is written out.
    GameBoot.LogFatal(e);
    Log.CloseFile();
    return 1;
}

// The scanner refused the character named on the command line: the reason, then a distinct exit code.
static int Fail(string line)
{
    Console.Error.WriteLine(line);
    Log.CloseFile();
    return CommandLineCharacter.FailedExitCode;
}
