/*
 * Checks what is kept for a crash report, that one run writes one report, and that a later start
 * mentions it. CrashReports and DataFolder are static, so the constructor resets the first, starts
 * keeping log lines and points the second at a temporary folder. Dispose undoes both before it
 * deletes that folder.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Boot;

namespace ZorlunLaunch.Tests.Flow;

public sealed class CrashReportsTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorlun-crash-").FullName;

    public CrashReportsTests()
    {
        CrashReports.ResetForTests();
        CrashReports.KeepLogLines();
        DataFolder.Configure(_dataDir);
    }

    public void Dispose()
    {
        CrashReports.ResetForTests();
        DataFolder.Configure(null);
        _scope.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void A_report_carries_the_last_200_log_lines_and_only_the_first_crash_of_a_run_is_written()
    {
        for (int i = 1; i <= 250; i++)
        {
            Log.Info($"line {i:000}");
        }

        Log.Error("two\nlines");
        CrashReports.CommandLine = ["--data-dir", "a folder"];
        string path = CrashReports.Write(new InvalidOperationException("boom"))!;
        string report = File.ReadAllText(path);

        Assert.Equal(Path.Combine(DataFolder.Path, CrashReports.FolderName), Path.GetDirectoryName(path));
        Assert.Contains("System.InvalidOperationException: boom", report);
        Assert.Contains("Command line: --data-dir 'a folder'", report);
        Assert.Contains($"Last {CrashReports.LogLinesKept} log lines:\nI line 052\n", report);
        Assert.DoesNotContain("line 051", report);
        // The two-line error counts as one kept entry, and its second line is indented by four
        // spaces so that it does not look like a new entry.
        Assert.EndsWith("I line 250\nE two\n    lines\n", report);
        Assert.Null(CrashReports.Write(new InvalidOperationException("and again")));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "crash-*.txt"));
    }

    // Kept lines share buffers with the lines before them: a long line must be kept whole, and a short
    // one written where it was must not carry any of it.
    [Fact]
    public void Kept_lines_come_back_whole_whatever_was_kept_in_their_place_before()
    {
        // This makes one message of 760 characters with 40 line breaks, and each break, the last
        // included, gains the four-space indent.
        string longLine = string.Concat(Enumerable.Repeat("a long stack frame\n", 40));
        Log.Warning(longLine);
        Assert.Equal("W " + longLine.Replace("\n", "\n    ", StringComparison.Ordinal), CrashReports.RecentLogLines()[^1]);

        // Exactly as many short lines as are kept push the long one out, so any of its text left
        // in a reused buffer would show in the comparison.
        for (int i = 1; i <= CrashReports.LogLinesKept; i++)
        {
            Log.Info($"short {i}");
        }

        IReadOnlyList<string> kept = CrashReports.RecentLogLines();
        Assert.Equal(CrashReports.LogLinesKept, kept.Count);
        Assert.Equal(Enumerable.Range(1, CrashReports.LogLinesKept).Select(i => $"I short {i}"), kept);
    }

    [Fact]
    public void A_start_mentions_each_report_left_once_and_skips_names_that_lead_elsewhere()
    {
        string path = CrashReports.Write(new InvalidOperationException("boom"))!;
        string folder = Path.GetDirectoryName(path)!;
        // One added name climbs out of the folder and the other has no file. Only the real report
        // may be mentioned.
        File.AppendAllText(Path.Combine(folder, CrashReports.UnreportedFileName), "../../../etc/passwd\nmissing.txt\n");
        _scope.Lines.Clear();

        CrashReports.MentionUnreported();
        // The second call must add nothing, while the report file itself stays on disk.
        CrashReports.MentionUnreported();

        Assert.Equal([CrashReports.MentionText + path], _scope.Ordinary);
        Assert.True(File.Exists(path));
    }
}
