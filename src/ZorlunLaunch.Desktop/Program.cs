using System.Diagnostics;
using Orvane.Engine.Core;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Boot;
using Orvane.Engine.Platform;
using ZorlunLaunch.Desktop;

long start = Stopwatch.GetTimestamp();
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

CrashReports.HostOptions = options;

// A crash before the game has started still puts its report in the folder the player chose.
Orvane.Engine.Platform.DataFolder.Configure(options.DataDir);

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

if (options.ShowVersion)
{
    Console.Out.WriteLine($"Zorlun Launch {GameVersion.Text}");
    return 0;
}

if (options.ExportIconPath != null)
{
    try
    {
        Console.Out.WriteLine(ZorlunLaunch.Art.GameIcon.WritePng(options.ExportIconPath));
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"The icon could not be written to {options.ExportIconPath}: {e.Message}");
        return 1;
    }
}

try
{
    if (options.Headless && options.Autoplay.Enabled)
    {
        return AutoplayRunner.RunHeadless(args, Console.Out);
    }

    return options.Headless ? HeadlessRun.Run(options) : new DesktopHost(options, start).Run();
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
    // The log file is open by now unless start-up itself failed; either way the reason is written out,
    // and a crash report beside it. The exit code says it failed.
    GameBoot.ReportCrash(e);
    Log.CloseFile();
    return 1;
}
