/*
 * Checks where LogFile opens the game's log, how it moves a log that has grown too large out of
 * the way, and that it refuses to write through symbolic links. LogFile.Open connects the file to
 * the static Log, Log then writes the lines, and Log.CloseFile lets go of it again. Each test
 * works in its own temporary data folder, and the log has to be closed before that folder is
 * removed.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class LogFileTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose()
    {
        // Closed first, because Windows does not normally delete a file that is still open.
        Log.CloseFile();
        _folder.Dispose();
    }

    [Fact]
    public void Lines_go_to_the_log_file_in_the_data_folder()
    {
        string path = LogFile.Open();
        Log.Info("engine started");
        Log.Error("boom");
        // Closing finishes the writing and frees the file before the test reads it.
        Log.CloseFile();

        Assert.Equal(Path.Combine(_folder.Dir, "logs", "game.log"), path);
        string text = File.ReadAllText(path);
        Assert.Contains("engine started", text);
        Assert.Contains("boom", text);
    }

    [Fact]
    public void An_oversized_log_is_moved_aside_before_opening()
    {
        string path = LogFile.DefaultPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = File.Create(path))
        {
            // Setting the length gives a file one byte over the limit without writing that much
            // data.
            stream.SetLength(LogFile.MaxBytes + 1);
        }

        LogFile.Open();
        Log.CloseFile();

        // A length of zero shows that opening starts a new file and writes no line of its own.
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(LogFile.MaxBytes + 1, new FileInfo(Path.Combine(_folder.Dir, "logs", LogFile.PreviousFileName)).Length);
    }
}

public sealed class LogFileLinkTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose()
    {
        Log.CloseFile();
        _folder.Dispose();
    }

    [Fact]
    public void A_link_planted_at_the_log_file_is_refused_and_its_target_untouched()
    {
        // The target lies outside the data folder, so Dispose does not remove it and the test has
        // to.
        string target = Path.Combine(Path.GetTempPath(), "orvane-target-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(target, "someone else's file\n");
        try
        {
            Directory.CreateDirectory(Path.Combine(_folder.Dir, LogFile.FolderName));
            File.CreateSymbolicLink(LogFile.DefaultPath, target);

            Assert.Throws<IOException>(() => LogFile.Open());
            // Logging must keep working without a file after the refusal; this line would change
            // the target if the link had been opened after all.
            Log.Info("a line");

            Assert.Null(Log.FilePath);
            Assert.Equal("someone else's file\n", File.ReadAllText(target));
        }
        finally
        {
            File.Delete(target);
        }
    }

    [Fact]
    public void A_linked_logs_folder_is_refused()
    {
        string elsewhere = Path.Combine(Path.GetTempPath(), "orvane-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            // Here the folder is the link and the log file does not exist yet, so checking only
            // the file would miss it.
            Directory.CreateSymbolicLink(Path.Combine(_folder.Dir, LogFile.FolderName), elsewhere);

            Assert.Throws<IOException>(() => LogFile.Open());

            // The refusal must come before a log file is created behind the link.
            Assert.Empty(Directory.GetFiles(elsewhere));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }
}
