/*
 * Pins down how command line arguments become DesktopOptions: the defaults, the value of each
 * option, which options need or exclude one another, and the text of each refusal. The tests pass
 * an argument array to Parse and read the result, and some go on to ToBootOptions to see which
 * settings carry over. Bad input surfaces as a DesktopOptionsException whose message names the
 * trouble. The last test checks the screenshot path that DesktopHost builds.
 */
namespace ZorlunLaunch.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void NoArgumentsRunTheWindowUntilItCloses()
    {
        var options = DesktopOptions.Parse([]);

        // The two are separate instances, so this relies on options comparing by value, and it
        // catches a changed default that the checks below do not name.
        Assert.Equal(new DesktopOptions(), options);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = DesktopOptions.Parse(
            ["--data-dir", "/tmp/z", "--seed", "-42", "--practice", "--screenshot", "shot.png", "--after", "1.5", "--frames", "90"]);

        Assert.Equal("/tmp/z", options.DataDir);
        // A leading dash does not rule out a value: -42 is read as the seed, whereas "--practice"
        // after "--data-dir" counts as a missing value in the refusals below.
        Assert.Equal(-42, options.Seed);
        Assert.True(options.Practice);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(1.5, options.ScreenshotAfterSeconds);
        Assert.Equal(90, options.Frames);

        // Parsing alone is not enough: these settings must also survive the step to the boot
        // options.
        var boot = options.ToBootOptions();
        Assert.Equal("/tmp/z", boot.DataDir);
        Assert.Equal(-42, boot.Seed);
        Assert.True(boot.Practice);
    }

    [Fact]
    public void HeadlessWithFrames()
    {
        var options = DesktopOptions.Parse(["--headless", "--frames", "10"]);

        Assert.True(options.Headless);
        Assert.Equal(10, options.Frames);
    }

    [Fact]
    public void AutoplayIsReadWithTheBotsOptions()
    {
        var options = DesktopOptions.Parse(["--headless", "--autoplay", "3", "--bot-quality", "0.5", "--bot-miss", "2", "--bot-tilt", "-12.5", "--bot-no-buy"]);

        Assert.Equal(3, options.Autoplay.Flights);
        // 0.5 and -12.5 have exact binary forms, so the floats can be compared without a
        // tolerance.
        Assert.Equal(0.5f, options.Autoplay.Quality);
        Assert.Equal(2, options.Autoplay.MissAt);
        Assert.Equal(-12.5f, options.Autoplay.Tilt);
        Assert.True(options.Autoplay.NoBuy);

        // Race or practice is decided from the character once the data folder is known.
        Assert.False(options.ToBootOptions().Practice);
        // Without --autoplay the bot is off, and with it buying stays allowed until --bot-no-buy
        // is given.
        Assert.False(DesktopOptions.Parse([]).Autoplay.Enabled);
        Assert.False(DesktopOptions.Parse(["--autoplay", "1"]).Autoplay.NoBuy);
    }

    [Fact]
    public void ServerAndOfflineAreRead()
    {
        Assert.Equal(new Uri("http://10.0.0.5:9000/"), DesktopOptions.Parse(["--server", "http://10.0.0.5:9000/"]).Server);
        Assert.Null(DesktopOptions.Parse([]).Server);
        var offline = DesktopOptions.Parse(["--offline"]);
        Assert.True(offline.Offline);
        Assert.True(offline.ToBootOptions().Offline);
    }

    [Fact]
    public void ACharacterOnTheCommandLineKeepsAutoplayInRaceMode()
    {
        var code = DesktopOptions.Parse(["--headless", "--autoplay", "1", "--code", "ABCD"]);
        // Accepted without --autoplay or --headless. Like --code, it leaves Practice false, and
        // the refusals below include the pair --practice with --scan-image.
        var picture = DesktopOptions.Parse(["--scan-image", "code.png"]);

        Assert.Equal("ABCD", code.Code);
        Assert.False(code.ToBootOptions().Practice);
        Assert.Equal("code.png", picture.ScanImage);
        Assert.False(picture.ToBootOptions().Practice);
    }

    [Fact]
    public void ScreenshotWithoutAfterIsTakenOnTheFirstFrame()
    {
        // The delay reads 0.0 seconds when --after is left out. The reverse, --after without
        // --screenshot, is refused.
        Assert.Equal(0.0, DesktopOptions.Parse(["--screenshot", "a.png"]).ScreenshotAfterSeconds);
    }

    /// <summary>
    /// Parse returns normally with the flag set instead of throwing, which leaves showing the help
    /// to the caller.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAsked(string flag) => Assert.True(DesktopOptions.Parse([flag]).ShowHelp);

    [Theory]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--practice" }, "--data-dir needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs a whole number, got 'abc'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of 1 or more, got '0'")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--screenshot", "a.png", "--after", "-1" }, "--after needs a number of seconds")]
    [InlineData(new[] { "--screenshot", "a.png", "--after", "soon" }, "--after needs a number of seconds")]
    [InlineData(new[] { "--after", "2" }, "--after only goes with --screenshot")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--autoplay", "0" }, "--autoplay needs a number of flights of 1 or more")]
    [InlineData(new[] { "--autoplay", "2", "--bot-quality", "1.5" }, "--bot-quality needs a fraction")]
    [InlineData(new[] { "--bot-miss", "2" }, "give --autoplay N too")]
    [InlineData(new[] { "--bot-tilt", "5" }, "give --autoplay N too")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "level" }, "--bot-tilt needs an angle in degrees")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt", "120" }, "--bot-tilt needs an angle in degrees")]
    [InlineData(new[] { "--autoplay", "1", "--bot-tilt" }, "--bot-tilt needs a value")]
    [InlineData(new[] { "--bot-no-buy" }, "give --autoplay N too")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    [InlineData(new[] { "--server", "127.0.0.1:8000" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "ftp://host/" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "http://host/?a=1" }, "--server needs an http or https address")]
    [InlineData(new[] { "--offline", "--server", "http://host" }, "--offline and --server cannot go together")]
    [InlineData(new[] { "--code" }, "--code needs a value")]
    [InlineData(new[] { "--code", "AB", "--scan-image", "a.png" }, "give one of them")]
    [InlineData(new[] { "--practice", "--scan-image", "a.png" }, "it cannot go with --scan-image")]
    public void BadCommandLinesAreRefusedSayingWhy(string[] args, string expected)
    {
        // Only this exact type passes, so a FormatException or OverflowException escaping from
        // number parsing would fail the row.
        var error = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));

        // A row may give just the telling part of the message, so wording around it can change
        // without touching the row.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        // The list is kept by hand: a new option must be added here too, or its absence from the
        // usage text goes unnoticed.
        foreach (string option in new[] { "--data-dir", "--seed", "--practice", "--screenshot", "--after", "--frames", "--headless", "--autoplay", "--bot-quality", "--bot-miss", "--bot-tilt", "--bot-no-buy", "--server", "--offline", "--code", "--scan-image" })
        {
            Assert.Contains(option, DesktopOptions.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void F12ScreenshotsGoIntoTheDataFolderByFrame()
    {
        // Path.Combine keeps the expected separators right on each platform. The frame number goes
        // into the name as it is, so 1234 gives "zorlun-1234.png" and another frame gives another
        // file.
        Assert.Equal(
            Path.Combine("/data", "screenshots", "zorlun-1234.png"),
            DesktopHost.ScreenshotPathFor("/data", 1234));
    }
}
