using System.Diagnostics;
using Orvane.Engine.Core;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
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

// The console carries warnings and errors; the log file keeps every line.
Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;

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

try
{
    if (options.Headless && options.Autoplay.Enabled)
    {
        return AutoplayRunner.RunHeadless(args, Console.Out, options.RecordAudioPath);
    }

    return options.Headless ? HeadlessRun.Run(options) : new DesktopHost(options, start).Run();
}
catch (Exception e)
{
    // The log file is open by now unless start-up itself failed; either way the reason is written out.
    GameBoot.LogFatal(e);
    Log.CloseFile();
    return 1;
}
