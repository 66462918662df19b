using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_a_new_file_in_missing_folders_without_leftovers()
    {
        string path = Path.Combine(_folder.Dir, "x", "y", "data.txt");

        AtomicFile.WriteAllText(path, "first");

        Assert.Equal("first", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
    }

    [Fact]
    public void Replacing_keeps_the_previous_content_as_backup()
    {
        string path = _folder.File("data.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);

        AtomicFile.WriteAllBytes(path, [9]);

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(AtomicFile.BackupPath(path)));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_write_failing_halfway_leaves_the_old_file_intact()
    {
        string path = _folder.File("save.sav");
        AtomicFile.WriteAllText(path, "last good");

        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, 0, static (stream, _) =>
        {
            stream.Write("half a rec"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("last good", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_temp_file_that_cannot_be_created_leaves_the_old_file_intact()
    {
        string path = _folder.File("save.sav");
        AtomicFile.WriteAllText(path, "last good");
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("last good", File.ReadAllText(path));
        Assert.True(Directory.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void SetAside_renames_to_the_first_free_number_and_never_overwrites()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "one");
        Assert.Equal(path + ".corrupt-1", FileQuarantine.SetAside(path));

        File.WriteAllText(path, "two");
        Assert.Equal(path + ".corrupt-2", FileQuarantine.SetAside(path));

        Assert.False(File.Exists(path));
        Assert.Equal("one", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("two", File.ReadAllText(path + ".corrupt-2"));
    }
}
