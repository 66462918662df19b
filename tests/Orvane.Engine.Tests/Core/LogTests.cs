/*
 * Checks where a log line goes and how it reads there: the file, the console, listeners that get a
 * string and listeners that are lent the text. Log is static, so each test opens or attaches its
 * own file, and listeners and console settings are put back in finally blocks. TempDataFolder
 * supplies the file paths and collects the error lines that the tests examine. Tests that read the
 * file call CloseFile first, so that the whole content is on disk.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Tests.Platform;

namespace Orvane.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose()
    {
        // Closed before the folder is disposed of, so that no file in it is still held open by the
        // log.
        Log.CloseFile();
        _folder.Dispose();
    }

    [Fact]
    public void A_log_file_the_disk_refuses_is_dropped_once_and_logging_goes_on()
    {
        // Twenty lines of at least 13 characters need 260 bytes or more, so the stream is certain
        // to refuse one of them during the loop.
        var disk = new FullDisk(roomBytes: 40);
        Log.AttachFile(disk, "full.log");

        for (int i = 0; i < 20; i++)
        {
            Log.Info("flight line " + i);
        }

        Log.Error("still here");

        Assert.Null(Log.FilePath);
        Assert.True(disk.Closed);
        // Single is the point here: the failure is reported once, not again for each later line.
        string lost = Assert.Single(_folder.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        Assert.Contains("full.log", lost);
        Assert.Contains("still here", _folder.Errors);
    }

    [Fact]
    public void Logging_to_a_device_with_no_space_left_never_throws()
    {
        // /dev/full refuses every write with "No space left on device", like a full disk.
        if (!OperatingSystem.IsLinux())
        {
            // The device exists only on Linux, so elsewhere the test passes without checking
            // anything.
            return;
        }

        Log.OpenFile("/dev/full");

        Log.Info("a touch handler's line");
        Log.Error("the fatal-error path's line");

        Assert.Null(Log.FilePath);
        Assert.Single(_folder.Errors, e => e.Contains("/dev/full could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Line_breaks_and_control_characters_in_a_message_cannot_forge_a_line()
    {
        string path = _folder.File("game.log");
        Log.OpenFile(path);

        // The text after the line feed imitates an error line, "E" first, and the rest tries a
        // carriage return and a terminal colour code.
        Log.Info("stored id: 42\nE Zorlun Launch stopped\r\u001b[31mred");
        Log.CloseFile();

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("I stored id: 42", lines[0]);
        // A continuation line is indented by four spaces, so it can't begin with a level letter
        // the way a real entry does. Other control characters are written out as visible text.
        Assert.Equal("    E Zorlun Launch stopped\\r\\u001B[31mred", lines[1]);
    }

    /// <summary>
    /// Unlike the file, which keeps a line feed as an indented new line, Escape turns it into
    /// visible text too, so its result stays on one line. The separator U+2028 is treated the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("\u001b[2J\u0000\u2028", "\\u001B[2J\\u0000\\u2028")]
    public void Escape_turns_control_characters_into_visible_escapes(string text, string expected) =>
        Assert.Equal(expected, Log.Escape(text));

    // A line formatted into a buffer must read exactly as the same line passed as a string, everywhere
    // a line goes: the file (escapes and indents included), string listeners and lent listeners.
    [Theory]
    [InlineData("success, index: 3, ratio: 0.875")]
    [InlineData("trace\n   at Frame()\r\u001b")]
    [InlineData("")]
    public void A_line_made_in_a_buffer_reads_as_the_same_line_given_as_a_string(string message)
    {
        string path = _folder.File("game.log");
        Log.OpenFile(path);
        var heard = new List<string>();
        var lent = new List<string>();
        Action<LogLevel, string> listener = (level, text) => heard.Add(level + ":" + text);
        // The text is only lent for the length of the call, so a string is made of it before it is
        // stored.
        LineReader reader = (level, text) => lent.Add(level + ":" + text.ToString());
        Log.LineWritten += listener;
        Log.LineLent += reader;
        try
        {
            Log.Info(message);
            Log.Info(message.AsSpan());
            // Four characters are too few for the longer messages, so the line has to outgrow the
            // caller's buffer without losing text.
            Log.Info(System.Globalization.CultureInfo.InvariantCulture, stackalloc char[4], $"{message}");
        }
        finally
        {
            Log.LineWritten -= listener;
            Log.LineLent -= reader;
        }

        Log.CloseFile();
        string[] lines = File.ReadAllLines(path);
        // One message can take several lines in the file. The one with a line feed takes two, so
        // three calls give six lines and each third holds two.
        int perLine = lines.Length / 3;
        Assert.Equal(lines[..perLine], lines[perLine..(2 * perLine)]);
        Assert.Equal(lines[..perLine], lines[(2 * perLine)..]);
        Assert.Equal(Enumerable.Repeat("Info:" + message, 3), heard);
        Assert.Equal(heard, lent);
    }

    // Numbers formatted in place must read exactly as the invariant string of the same line would.
    [Theory]
    [InlineData(0.1f, 3, 12345678901L, -2.5e-7, true)]
    [InlineData(float.NaN, -1, long.MinValue, double.PositiveInfinity, false)]
    [InlineData(1e38f, int.MaxValue, 0L, 0.333333333333, true)]
    public void A_line_with_numbers_reads_as_its_invariant_string(float ratio, int index, long score, double angle, bool success)
    {
        var heard = new List<string>();
        Action<LogLevel, string> listener = (level, text) => heard.Add(text);
        Log.LineWritten += listener;
        try
        {
            // The finished line is much longer than these eight characters, so the numbers are
            // also formatted across the growth of the buffer.
            Log.Info(System.Globalization.CultureInfo.InvariantCulture, stackalloc char[8], $"r: {ratio}, i: {index}, s: {score}, a: {angle}, ok: {success}");
        }
        finally
        {
            Log.LineWritten -= listener;
        }

        string expected = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"r: {ratio}, i: {index}, s: {score}, a: {angle}, ok: {success}");
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void A_file_only_line_reaches_the_file_but_not_the_console()
    {
        string path = _folder.File("game.log");
        Log.OpenFile(path);
        var console = new StringWriter();
        TextWriter previous = Console.Error;
        // Console.Error belongs to the whole process, so the earlier writer is put back in the
        // finally block even when a call throws.
        Console.SetError(console);
        Log.ConsoleOutput = true;
        try
        {
            Log.WriteToFileOnly(LogLevel.Error, "the trace");
            Log.Error("the message");
        }
        finally
        {
            Log.ConsoleOutput = false;
            Console.SetError(previous);
        }

        Log.CloseFile();
        // Compares the whole console text, so any trace of the file-only line would fail the test,
        // while the file must hold both lines in order.
        Assert.Equal("the message" + Environment.NewLine, console.ToString());
        Assert.Equal(["E the trace", "E the message"], File.ReadAllLines(path));
    }

    /// <summary>A stream with room for a few bytes, then "No space left on device".</summary>
    private sealed class FullDisk(int roomBytes) : MemoryStream
    {
        /// <summary>
        /// Set on disposal, which lets the test see that the log lets go of a stream that failed.
        /// </summary>
        public bool Closed { get; private set; }

        /// <summary>
        /// Sends span writes through the array overload, so the limit applies whichever of the two
        /// the writer uses.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that doesn't fit is refused whole: with 32 of 40 bytes used, 16 more would
            // make 48, so it throws and the length stays at 32.
            if (Length + count > roomBytes)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
