/*
 * Starts the built game through dotnet as a child process and judges it by its exit code, its
 * console text and the files it leaves in a data folder. Most tests call the private Run helper,
 * which waits for the process to end and hands back both output streams in a ProcessRun. The test
 * with two copies starts its first process by hand, because that one has to stay alive while Run
 * starts the second. xUnit builds a new instance for each test case, so each works in its own
 * _dataDir, which Dispose deletes afterwards. Several tests start the game repeatedly on that one
 * folder, and there the order of the runs matters.
 */
using System.Diagnostics;
using Orvane.Engine.Raylib;
using ZorlunLaunch.Desktop.Tests.Display;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>The desktop game as a player starts it: its own process, a real window on the test display.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopProcessTests : IDisposable
{
    /// <summary>
    /// Bounds both a whole child run in Run and the wait for the first copy's start-up in the
    /// two-copy test, so a hung game fails the test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorlun-desktop-").FullName;

    public DesktopProcessTests(XvfbDisplay display)
    {
        // The display is not reached through this object: a child finds it by the DISPLAY variable
        // it inherits when Run is given null.
        _ = display;
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [DisplayFact]
    public void TheWindowShowsTheGameAndSavesAScreenshotOnRequest()
    {
        // The test does not create the "shots" folder, so the game has to make it before it can
        // save there.
        string shot = Path.Combine(_dataDir, "shots", "splash.png");

        var run = Run("--screenshot", shot, "--after", "1.5", "--data-dir", _dataDir);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Describe()}");
        var picture = new RaylibImageDecoder().Decode(File.ReadAllBytes(shot), ".png", "shot");
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (picture.Width, picture.Height));

        // A drawn scene, not a cleared screen: many colours, spread over the picture.
        var colours = new HashSet<Orvane.Engine.Rendering.Color32>();
        foreach (var pixel in picture.Pixels)
        {
            colours.Add(pixel);
        }

        // A screen that was only cleared would give a single colour.
        Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours in the screenshot");
        // Both points lie in one column, at y 50 and y 900, so a picture with the same background
        // at the top and the foot fails here even if its middle has many colours.
        Assert.NotEqual(picture.GetPixel(270, 50), picture.GetPixel(270, 900));

        // The log file in the data folder has the run, Raylib's lines included.
        string log = File.ReadAllText(Path.Combine(_dataDir, "logs", "game.log"));
        Assert.Contains("raylib: ", log, StringComparison.Ordinal);
        Assert.Contains(DesktopHost.FirstFrameLine, log, StringComparison.Ordinal);
        Assert.Contains("Screenshot saved to", log, StringComparison.Ordinal);
    }

    [Fact]
    public void TheVersionOptionShowsTheSolutionsVersion()
    {
        var run = Run("--version");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal($"Zorlun Launch {ZorlunLaunch.Boot.GameVersion.Text}", run.Output.Trim());
        // Three groups of digits and nothing more: "1.2.3" passes, "1.2" and "1.2.3-beta" do not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", ZorlunLaunch.Boot.GameVersion.Text);
    }

    [Fact]
    public void TheIconIsWrittenAsAPngOfTheGamesOwnArt()
    {
        string path = Path.Combine(_dataDir, "icons", "zorlun.png");
        // The empty display removes DISPLAY from the child, so the export has to work without
        // opening a window.
        var run = Run(["--export-icon", path], display: string.Empty);

        Assert.True(run.ExitCode == 0, run.Describe());
        byte[] png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG keeps its width as a big-endian integer at byte 16, after the 8-byte signature and
        // the 4-byte length and 4-byte type of the first chunk. The height is not checked.
        Assert.Equal(ZorlunLaunch.Art.GameIcon.DefaultSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
    }

    [Fact]
    public void ACrashWritesAReportSaysWhereAndTheNextStartMentionsItOnce()
    {
        // A build without its font file: the host stops on an exception nobody handles.
        string copy = Directory.CreateTempSubdirectory("zorlun-broken-build-").FullName;
        try
        {
            // The font is deleted from a copy because the other tests run the build in the base
            // directory and need it whole.
            CopyBuild(AppContext.BaseDirectory, copy);
            File.Delete(Path.Combine(copy, DesktopHost.FontPath));

            // The seed is given so that the report's command line has a known option to look for.
            // Run also makes the copy's folder the working directory.
            var crash = Run(["--data-dir", _dataDir, "--seed", "5"], display: null, program: Path.Combine(copy, "ZorlunLaunch.Desktop.dll"));

            Assert.True(crash.ExitCode != 0, crash.Describe());
            // The group takes the path up to the first white space, and the checks below open the
            // report by it.
            var said = System.Text.RegularExpressions.Regex.Match(crash.Error, "the crash report is (\\S+)");
            Assert.True(said.Success, crash.Describe());
            string report = File.ReadAllText(said.Groups[1].Value);
            Assert.Equal(Path.Combine(_dataDir, "crashes"), Path.GetDirectoryName(said.Groups[1].Value));
            Assert.Contains($"Version: {ZorlunLaunch.Boot.GameVersion.Text}", report, StringComparison.Ordinal);
            Assert.Matches(@"Time: \d{4}-\d\d-\d\dT", report);
            Assert.Contains("System.IO.FileNotFoundException", report, StringComparison.Ordinal);
            Assert.Contains("   at ZorlunLaunch.Desktop.DesktopHost.Run", report, StringComparison.Ordinal);
            Assert.Contains("Command line: --data-dir", report, StringComparison.Ordinal);
            Assert.Contains("--seed 5", report, StringComparison.Ordinal);
            Assert.Contains("Last ", report, StringComparison.Ordinal);

            // Both later starts use the intact build, and share only the data folder with the
            // crashed run. The first must mention the report and the second must not, so their
            // order counts.
            var next = Run(["--headless", "--frames", "5", "--data-dir", _dataDir], display: string.Empty);
            var after = Run(["--headless", "--frames", "5", "--data-dir", _dataDir], display: string.Empty);

            Assert.True(next.ExitCode == 0, next.Describe());
            string mention = ZorlunLaunch.Boot.CrashReports.MentionText + said.Groups[1].Value;
            Assert.Contains(mention, next.Output + next.Error, StringComparison.Ordinal);
            Assert.DoesNotContain(ZorlunLaunch.Boot.CrashReports.MentionText, after.Output + after.Error, StringComparison.Ordinal);
            // Split gives one piece more than there are mentions: none gives 1, one gives 2, two
            // give 3. Length 2 therefore means exactly one mention in the log, read after both
            // starts.
            Assert.Equal(2, File.ReadAllText(Path.Combine(_dataDir, "logs", "game.log")).Split(mention).Length);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void AnUnknownOptionIsRefusedWithTheUsage()
    {
        var run = Run("--warp-speed");

        // The tests tell failures apart by exit code: 2 for an option or a code that is refused, 1
        // for a start prevented by the display, the data folder or another copy, 3 for a picture
        // without a code.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown option '--warp-speed'", run.Error, StringComparison.Ordinal);
        Assert.Contains("Usage: ZorlunLaunch.Desktop", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsTheGivenFramesWithNoWindow()
    {
        var run = Run(["--headless", "--frames", "120", "--seed", "7", "--data-dir", _dataDir, "--verbose"], display: string.Empty);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Headless run finished after 120 frames", run.Output, StringComparison.Ordinal);
        Assert.Contains("random seed 7", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutVerboseTheConsoleIsQuietWhileTheLogFileKeepsEveryLine()
    {
        string wav = Path.Combine(_dataDir, "sound.wav");
        // The same frames and seed as the test above but without --verbose, so the lines that test
        // finds on the console must now be in the log file only.
        var run = Run(["--headless", "--frames", "120", "--seed", "7", "--data-dir", _dataDir, "--record-audio", wav], display: string.Empty);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.DoesNotContain("random seed 7", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Headless run finished", run.Output + run.Error, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dataDir, "logs", "game.log"));
        Assert.Contains("random seed 7", log, StringComparison.Ordinal);
        Assert.Contains("Headless run finished after 120 frames", log, StringComparison.Ordinal);

        // Two seconds of game time, recorded as a 16-bit stereo WAV.
        Assert.Contains("Sound recorded to", log, StringComparison.Ordinal);
        long bytes = new FileInfo(wav).Length;
        // A 44-byte header plus 44,100 samples a second, 4 bytes for each stereo pair, for 2
        // seconds makes 352,844 bytes. The 1000 bytes allowed either way are 250 samples, about 6
        // ms.
        Assert.InRange(bytes, 44 + (44_100 * 4 * 2) - 1000, 44 + (44_100 * 4 * 2) + 1000);
    }

    /// <summary>
    /// Each row fails for a different reason: an odd number of digits, an even number that are not
    /// hexadecimal, and 32 good digits (16 bytes) whose padding is wrong.
    /// </summary>
    [Theory]
    [InlineData("0", "hexdata should have even length")]
    [InlineData("ZZ", "Not a hexadecimal digit.")]
    [InlineData("00112233445566778899AABBCCDDEEFF", "Padding is invalid")]
    public void ACodeThatDoesNotDecodeEndsTheRunWithTheDecodersReason(string code, string reason)
    {
        var run = Run(["--headless", "--frames", "10", "--code", code, "--data-dir", _dataDir], display: string.Empty);

        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains("--code: the code does not decode: " + reason, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AGoodCodeIsPastedOnTheScannerScreenInPlaceOfTheStoredCharacter()
    {
        string code = ZorlunLaunch.Identity.QRDecoder.Settings.TestCode.ToLowerInvariant();
        // The expected id comes from the game's own decoder, so this test checks the way from the
        // command line to the stored id, not whether the decoding itself is right.
        string id = ZorlunLaunch.Identity.QRDecoder.Decode(code);

        // --verbose: the console shows warnings and errors only unless asked for every line.
        var run = Run(["--headless", "--frames", "400", "--code", code, "--data-dir", _dataDir, "--verbose"], display: string.Empty);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Pasting the code given on the command line", run.Output, StringComparison.Ordinal);
        Assert.Contains("ZorlunId set to: " + id, run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void AScannedPictureWithoutACodeEndsTheRunWithTheReason()
    {
        string picture = Path.Combine(_dataDir, "sky.png");
        Directory.CreateDirectory(_dataDir);
        File.WriteAllBytes(picture, TestPictures.TwoByTwoPng());

        // One frame: far fewer than the scanner screen and the decoder need, so the run must wait for
        // the verdict rather than end on the frame count with nothing said.
        var run = Run(["--headless", "--frames", "1", "--scan-image", picture, "--data-dir", _dataDir], display: string.Empty);

        Assert.True(run.ExitCode == 3, run.Describe());
        Assert.Contains("--scan-image: Failed to decode code: No QR code was found in the picture", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The empty string removes DISPLAY altogether, while ":1234" names a display that no server is
    /// expected to answer on. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":1234")]
    public void WithNoDisplayTheGameSaysSoAndStops(string display)
    {
        var run = Run(["--data-dir", _dataDir], display);

        Assert.True(run.ExitCode == 1, run.Describe());
        Assert.Contains("no display", run.Error, StringComparison.Ordinal);
        // "   at " opens each frame of a .NET stack trace: the player sees only the message, while
        // the log file below must keep the trace.
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dataDir, "logs", "game.log"));
        Assert.Contains("no display", log, StringComparison.Ordinal);
        Assert.Contains("   at ", log, StringComparison.Ordinal);
    }

    [Fact]
    public void ADataFolderThatCannotBeUsedIsOneLineWithoutATrace()
    {
        // A plain file in place of the parent folder makes creating "data" under it impossible
        // whatever rights the user has; removed permissions would not stop root.
        string blocker = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(blocker, "in the way");

        var run = Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "data")], display: string.Empty);

        Assert.True(run.ExitCode == 1, run.Describe());
        // Single fails on no line as well as on two, and dropping empty entries keeps the final
        // newline from counting as one.
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The data folder cannot be used", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderSaysSoAndStops()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No --frames here: the first copy has to go on running until it is killed below.
        foreach (string arg in new[] { program, "--headless", "--data-dir", _dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        using var first = Process.Start(start)!;
        var firstErrors = first.StandardError.ReadToEndAsync();
        var firstOutput = first.StandardOutput.ReadToEndAsync();
        try
        {
            string log = Path.Combine(_dataDir, "logs", "game.log");
            var waited = Stopwatch.StartNew();
            // The seed line in the log shows that the first copy has started on the folder.
            // Starting the second before that could let it take the folder first.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("random seed", StringComparison.Ordinal)))
            {
                Assert.True(waited.Elapsed < RunLimit && !first.HasExited, "the first copy did not start");
                await Task.Delay(50);
            }

            var second = Run(["--headless", "--frames", "5", "--data-dir", _dataDir], display: string.Empty);

            Assert.True(second.ExitCode == 1, second.Describe());
            string line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Another copy of Zorlun Launch is already using the data folder", line, StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            // This runs after a failed assertion too, or the endless first copy would outlive the
            // test. Waiting for its exit ensures that it is gone before the third start and before
            // Dispose deletes the folder.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
            await Task.WhenAll(firstErrors, firstOutput);
        }

        // Killed, the first copy leaves its lock file behind; the next start takes it over.
        var third = Run(["--headless", "--frames", "5", "--data-dir", _dataDir], display: string.Empty);
        Assert.True(third.ExitCode == 0, third.Describe());
    }

    private static ProcessRun Run(params string[] args) => Run(args, display: null);

    /// <summary>
    /// Relative paths keep the subfolders, and empty folders are not copied. File.Copy does not
    /// overwrite, so the target has to be free of these files.
    /// </summary>
    private static void CopyBuild(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the game; <paramref name="display"/> replaces DISPLAY ("" removes it, null keeps the tests' own).</summary>
    private static ProcessRun Run(string[] args, string? display, string? program = null)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Desktop.dll");
        Assert.True(File.Exists(program), $"the desktop game is not built next to the tests ({program})");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Makes Mesa draw in software, so the windowed runs do not depend on a graphics card.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display == string.Empty)
        {
            start.Environment.Remove("DISPLAY");
        }
        else if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop game did not start");
        // Both streams are read while the game runs: a child that fills a pipe nobody empties
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // Killing the whole tree closes the pipes, so the two reads finish and the message can
            // show what the game said before it hung.
            Assert.Fail($"the desktop game did not exit within {RunLimit.TotalSeconds} s\n{output.Result}\n{error.Result}");
        }

        return new ProcessRun(process.ExitCode, output.Result, error.Result);
    }

    private sealed record ProcessRun(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// Passed as the message of the exit code assertions, so a failure shows what the child
        /// printed.
        /// </summary>
        public string Describe() => $"exit code {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }
}
